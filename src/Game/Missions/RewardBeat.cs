using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The moment of joy at a mission's end, before the loading bar: the goal shows this object instead of the overlay, and
/// for <see cref="seconds"/> the rescued one waves, sparkles pop and a cheer sounds; then <see cref="next"/> (the scene's
/// loading overlay) is shown. When its object is first shown: shows every object of <see cref="show"/>, restarts every
/// tween of <see cref="tweens"/>, plays <see cref="cheer"/> from the start, waits, shows <see cref="next"/>. Showing it
/// again (a goal keeps showing it while it is reached) changes nothing. Scene data only: the goals stay as they are.
/// </summary>
public sealed class RewardBeat : Component, ISceneDataCheck
{
    /// <summary>The shortest and the longest beat a child waits through.</summary>
    public const float MinSeconds = 2f, MaxSeconds = 3f;

    /// <summary>What comes after the beat: the scene's loading overlay.</summary>
    public SceneObject? next;

    /// <summary>How long the beat lasts before <see cref="next"/> shows.</summary>
    public float seconds = 2.5f;

    /// <summary>The cheer (the mission's success sound).</summary>
    public SoundSource? cheer;

    /// <summary>Shown when the beat begins (sparkles, the rescued one's wave, a banner).</summary>
    public SceneObject[] show = System.Array.Empty<SceneObject>();

    /// <summary>Restarted when the beat begins (a wave, a hop, sparkles popping).</summary>
    public PresetTween[] tweens = System.Array.Empty<PresetTween>();

    private bool _begun;

    /// <summary>True once the beat has begun.</summary>
    public bool HasBegun => _begun;

    protected override void OnEnable()
    {
        if (_begun) return;
        _begun = true;
        StartRoutine(Beat(), nameof(Beat));
    }

    private IEnumerator Beat()
    {
        foreach (var o in show) o?.SetActive(true);
        foreach (var t in tweens) t?.Restart();
        cheer?.Play();
        yield return Wait.Seconds(seconds);
        next.Need(nameof(next)).SetActive(true);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (next?.GetComponent<LoadingScene>() is null)
            context.Report(Owner, "RewardBeat.next", "the beat leads to the scene's loading overlay (an object with a LoadingScene)");
        if (seconds is < MinSeconds or > MaxSeconds)
            context.Report(Owner, "RewardBeat.seconds", $"a reward beat lasts {MinSeconds}-{MaxSeconds} s, not {seconds}");
        if (cheer?.Clip is null)
            context.Report(Owner, "RewardBeat.cheer", "the beat needs its cheer (a SoundSource with a clip)");
        if (Owner.ActiveSelf)
            context.Report(Owner, null, "a reward beat starts hidden (the goal shows it)");
    }
}
