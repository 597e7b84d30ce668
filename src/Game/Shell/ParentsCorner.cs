using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The parents' corner, behind the <see cref="ParentalGate"/>: two sound switches (music and ambience; sound effects),
/// kept in the preferences across runs (<see cref="SoundMix"/>), a button that leaves full screen (shown only while the
/// game fills the screen) and one that quits the game. The host's mute key still silences everything on top of the
/// switches. Each switch shows its state with the on and off sprites whenever the corner opens and after each press.
/// </summary>
public sealed class ParentsCorner : Component, ISceneDataCheck
{
    /// <summary>The music and ambience switch's image.</summary>
    public UiImage? musicSwitch;

    /// <summary>The sound effects switch's image.</summary>
    public UiImage? effectsSwitch;

    /// <summary>A switch that is on.</summary>
    public Sprite? switchOn;

    /// <summary>A switch that is off.</summary>
    public Sprite? switchOff;

    /// <summary>The leave-full-screen button; hidden while the game is in a window.</summary>
    public SceneObject? fullScreenButton;

    protected override void OnEnable() => Refresh();

    /// <summary>Bound to the music and ambience switch.</summary>
    public void ToggleMusic()
    {
        Runtime.Mix.AmbienceOn = !Runtime.Mix.AmbienceOn;
        Refresh();
    }

    /// <summary>Bound to the sound effects switch.</summary>
    public void ToggleEffects()
    {
        Runtime.Mix.EffectsOn = !Runtime.Mix.EffectsOn;
        Refresh();
        SoundManager.instance.PlayhomeSound(); // heard only when effects are on: a parent hears the choice
    }

    /// <summary>Bound to the leave-full-screen button.</summary>
    public void LeaveFullScreen()
    {
        Runtime.Device.Display.LeaveFullScreen();
        Refresh();
    }

    /// <summary>Bound to the quit button: the game ends after this frame.</summary>
    public void Quit() => Runtime.RequestQuit();

    private void Refresh()
    {
        if (musicSwitch is not null) musicSwitch.Sprite = Runtime.Mix.AmbienceOn ? switchOn : switchOff;
        if (effectsSwitch is not null) effectsSwitch.Sprite = Runtime.Mix.EffectsOn ? switchOn : switchOff;
        fullScreenButton?.SetActive(Runtime.Device.Display.IsFullScreen);
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (musicSwitch is null) context.Report(Owner, nameof(musicSwitch), "the corner has no music switch");
        if (effectsSwitch is null) context.Report(Owner, nameof(effectsSwitch), "the corner has no sound effects switch");
        if (switchOn is null || switchOff is null) context.Report(Owner, nameof(switchOn), "the switches need an on and an off sprite");
    }
}
