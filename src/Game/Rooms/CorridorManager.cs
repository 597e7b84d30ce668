using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The corridor's controller: the ways out, the station alarm and the character panel, and the treadmill belt that
/// the figures use. Start: publishes <see cref="instance"/>, then asks the ad service for the bottom banner.
/// Nothing runs each frame; the controller never touches the treadmill itself.
/// </summary>
public sealed class CorridorManager : Component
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
    public void ReplaceScene(string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the corridor counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Raises the alarm when silent, silences it when sounding.</summary>
    public void PressAlarm() => RoomBehaviours.PressAlarm(lights, alarmbell, ref isAlarm);
}
