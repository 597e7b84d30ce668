using System.Collections;
using System.Globalization;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The treadmill's display. Each time the component is enabled it starts the countdown routine "_Timer": every frame,
/// from the frame it starts in, while less than <see cref="duration"/> seconds have passed, it takes the frame's length
/// off the remaining time and writes the remaining fraction (remaining / duration) into <see cref="runText"/>, so the
/// label counts from just under 1 towards 0 and then keeps its last value. The fraction is written with at most three
/// decimals (<see cref="DisplayFormat"/>), so the float's rounding remainder at the end of the count ("6.642006E-06")
/// shows as "0" and never spills out of the small screen. A duration of 0 or less writes nothing.
/// Disabling stops the count and shows "0". The figures switch it on and off as they step on and off the treadmill.
/// </summary>
public sealed class Tredmil : Component, ISceneDataCheck
{
    /// <summary>The name the countdown routine runs under.</summary>
    public const string TimerRoutine = "_Timer";

    /// <summary>How the remaining fraction is written on the display.</summary>
    public const string DisplayFormat = "0.###";

    /// <summary>Length of the countdown in seconds (scene data).</summary>
    public int duration;

    /// <summary>The display (scene data).</summary>
    public TextLabel? runText;

    /// <summary>Starts the countdown from the top.</summary>
    protected override void OnEnable() => StartRoutine(Timer(), TimerRoutine);

    /// <summary>Stops the countdown and shows "0".</summary>
    protected override void OnDisable()
    {
        StopRoutine(TimerRoutine);
        runText.Need(nameof(runText)).Text = "0";
    }

    private IEnumerator Timer()
    {
        var startTime = Time.Now;
        var timeRemaining = (float)duration;
        while (Time.Now - startTime < duration)
        {
            timeRemaining -= Time.DeltaTime;
            runText.Need(nameof(runText)).Text = (timeRemaining / duration).ToString(DisplayFormat, CultureInfo.InvariantCulture);
            yield return null;
        }
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (runText is null) context.Report(Owner, "runText", "the treadmill needs its display label");
    }
}
