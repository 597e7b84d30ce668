using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Shows <see cref="target"/> only in the weathers it names (values of <see cref="WeatherController.currentWeather"/>, "Default"
/// included): set when the scene starts, and with <see cref="follow"/> on, again whenever the weather changes (the
/// chooser's own scene). It sits on an object that stays shown (a hidden object runs nothing), beside or above the
/// target. So a scene holds one sky at a time: the morning sun that the scene shows on a fresh start hides
/// when a stored rain, night or sunshine comes in; a lamp's glow or a night view through a door comes with the night.
/// </summary>
public sealed class ShowForWeather : Component, ISceneDataCheck
{
    /// <summary>The object shown or hidden.</summary>
    public SceneObject? target;

    /// <summary>The weathers the target is shown in.</summary>
    public string[] weathers = System.Array.Empty<string>();

    /// <summary>True: follow later changes of the weather each frame; false: only when the scene starts.</summary>
    public bool follow;

    private static readonly string[] Known = { "Default", WeatherController.Day, WeatherController.SunnyDay, WeatherController.RainyDay, WeatherController.Night };
    private string? _applied;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (follow && !ReferenceEquals(_applied, WeatherController.currentWeather)) Apply();
    }

    private void Apply()
    {
        _applied = WeatherController.currentWeather;
        target.Need(nameof(target)).SetActive(System.Array.IndexOf(weathers, _applied) >= 0);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (target is null) context.Report(Owner, "ShowForWeather.target", "needs the object it shows and hides");
        else if (target == Owner) context.Report(Owner, "ShowForWeather.target", "cannot be its own object: once hidden it would run no more");
        if (weathers.Length == 0) context.Report(Owner, "ShowForWeather.weathers", "names no weather: the object would never show");
        foreach (var w in weathers)
            if (System.Array.IndexOf(Known, w) < 0)
                context.Report(Owner, "ShowForWeather.weathers", $"\"{w}\" is no weather (one of {string.Join(", ", Known)})");
    }
}
