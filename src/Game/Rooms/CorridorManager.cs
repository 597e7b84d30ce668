using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The corridor's controller: the ways out, the station alarm and the character panel, and the treadmill belt that
/// the figures use. Start: publishes <see cref="instance"/>, then asks the ad service for the bottom banner.
/// Nothing runs each frame; the controller never touches the treadmill itself.
/// </summary>
public sealed class CorridorManager : Component, ISceneDataCheck
{
    /// <summary>The scene's hidden loading overlay.</summary>
    public LoadingScene? loading;

    /// <summary>The alarm lights, shown while the alarm sounds.</summary>
    public SceneObject? lights;

    /// <summary>The alarm bell; its <see cref="PresetTween"/> swings it while the alarm sounds.</summary>
    public SceneObject? alarmbell;

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    /// <summary>The treadmill's belt, with a <see cref="PresetTween"/> and a <see cref="Tredmil"/>; child 2 of its grandparent is the screen the figures run on.</summary>
    public SceneObject? tredmil;

    private bool gridOn;
    private bool isAlarm;

    /// <summary>The corridor controller that started last; test it with the liveness check (a left corridor counts as absent).</summary>
    public static CorridorManager? instance;

    /// <summary>Publishes the controller and asks for the banner, every time the corridor is entered.</summary>
    protected override void Start()
    {
        instance = this;
        AdManager.instance.Need("the ad service").bannerShow();
    }

    /// <summary>Leaves for the scene <paramref name="name"/> through the loading overlay.</summary>
    public void ReplaceScene([SceneName] string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the corridor counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Raises the alarm when silent, silences it when sounding.</summary>
    public void PressAlarm() => RoomBehaviours.PressAlarm(lights, alarmbell, ref isAlarm);

    /// <summary>The belt with its tween and counter, the screen beside it (child 2 of the belt's grandparent, one child
    /// and a collider), the alarm bell's tween and the character panel's two states.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        if (alarmbell?.GetComponent<PresetTween>() is null) context.Report(o, "alarmbell", "the alarm bell needs its PresetTween");
        if (grid is null || !grid.HasState("gridOpen") || !grid.HasState("gridClose"))
            context.Report(o, "grid", "the character panel needs \"gridOpen\" and \"gridClose\"");
        var belt = tredmil;
        if (belt is null) { context.Report(o, "tredmil", "the corridor needs its treadmill belt"); return; }
        if (belt.GetComponent<PresetTween>() is null || belt.GetComponent<Tredmil>() is null)
            context.Report(belt, null, "the treadmill belt carries a PresetTween and a Tredmil");
        var screen = belt.Parent?.Parent is { ChildCount: > 2 } g ? g.GetChild(2) : null;
        if (screen is null || screen.Name != "tredmilScreen")
            context.Report(belt, null, "child 2 of the belt's grandparent is the treadmill screen \"tredmilScreen\"");
        else if (screen.ChildCount != 1 || screen.GetComponent<Collider2D>() is null)
            context.Report(screen, null, "the treadmill screen has a collider and exactly one child of its own");
    }
}
