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

    /// <summary>The switch access choice's row label (optional): "Switch access".</summary>
    public TextLabel? scanningTitle;

    /// <summary>The switch access choice's value (optional, on its button): "off", "two switches" or "one, every 1.5 s".</summary>
    public TextLabel? scanningLabel;

    /// <summary>The play-time limit's row label (optional): "Play time a day".</summary>
    public TextLabel? playLimitTitle;

    /// <summary>The play-time limit's value (optional, on its button): "no limit", "15 minutes", ...</summary>
    public TextLabel? playLimitLabel;

    /// <summary>The switch access choice's image (optional): the on sprite while the scanning is on.</summary>
    public UiImage? scanningSwitch;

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

    /// <summary>Bound to the switch access switch: off, two switches (Space moves, Enter chooses), one switch (the highlight
    /// moves by itself, any key chooses), off again. Kept in the preferences.</summary>
    public void ToggleScanning()
    {
        Runtime.Access.SetSetting((Runtime.Access.Setting + 1) % 3);
        Refresh();
    }

    /// <summary>
    /// Bound to the corner's switch access button: one button through every choice in turn, off, two switches, then one
    /// switch at each pace (1, 1.5, 2, 3 s), and off again; kept in the preferences.
    /// </summary>
    public void NextScanChoice()
    {
        var access = Runtime.Access;
        var paces = SwitchAccess.Paces;
        switch (access.Setting)
        {
            case 0:
                access.SetSetting(1);
                break;
            case 1:
                access.SetPace(paces[0]);
                access.SetSetting(2);
                break;
            default:
                var i = 0;
                while (i < paces.Count && paces[i] <= access.StepSeconds + 1e-6) i++;
                if (i < paces.Count) access.SetPace(paces[i]);
                else access.SetSetting(0);
                break;
        }
        Refresh();
    }

    /// <summary>Bound to the one-switch pace button: the next of the paces (1, 1.5, 2, 3 s), kept in the preferences.</summary>
    public void NextScanPace()
    {
        var paces = SwitchAccess.Paces;
        var i = 0;
        while (i < paces.Count && paces[i] <= Runtime.Access.StepSeconds + 1e-6) i++;
        Runtime.Access.SetPace(paces[i % paces.Count]);
        Refresh();
    }

    /// <summary>Bound to the play-time button: the next limit (off, 15, 30, 45, 60 minutes a day), kept in the preferences.</summary>
    public void NextPlayLimit()
    {
        var limits = PlayTime.Limits;
        var i = 0;
        while (i < limits.Count && limits[i] <= PlayTime.LimitMinutes) i++;
        PlayTime.LimitMinutes = limits[i % limits.Count];
        Refresh();
    }

    /// <summary>The language switch's row label (optional): "Language".</summary>
    public TextLabel? languageTitle;

    /// <summary>The language switch's value (optional, on its button): "English", "Deutsch", ...</summary>
    public TextLabel? languageLabel;

    /// <summary>Bound to the language switch: the next of the grown-ups' languages, kept in the preferences.</summary>
    public void NextLanguage()
    {
        var current = CornerText.Current(Runtime.Device.Preferences).Language;
        var i = 0;
        while (i < CornerText.Languages.Count && CornerText.Languages[i] != current) i++;
        Runtime.Device.Preferences.SetInt(CornerText.PreferenceKey, (i + 1) % CornerText.Languages.Count + 1);
        Refresh();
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
        var words = CornerText.Current(Runtime.Device.Preferences);
        foreach (var (path, key) in CornerText.PanelLabels)
            if (Owner.Find(path)?.GetComponent<TextLabel>() is { } label) label.Text = words[key];
        if (languageTitle is not null) languageTitle.Text = words.LanguageTitle;
        if (languageLabel is not null) languageLabel.Text = words.Name;
        if (playLimitTitle is not null) playLimitTitle.Text = words.PlayTitle;
        if (playLimitLabel is not null) playLimitLabel.Text = words.PlayLimit(PlayTime.LimitMinutes);
        var access = Runtime.Access;
        if (scanningSwitch is not null) scanningSwitch.Sprite = access.Enabled ? switchOn : switchOff;
        if (scanningTitle is not null) scanningTitle.Text = words.ScanTitle;
        if (scanningLabel is not null) scanningLabel.Text = words.Scan(access.Setting, access.StepSeconds);
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (musicSwitch is null) context.Report(Owner, nameof(musicSwitch), "the corner has no music switch");
        if (effectsSwitch is null) context.Report(Owner, nameof(effectsSwitch), "the corner has no sound effects switch");
        if (switchOn is null || switchOff is null) context.Report(Owner, nameof(switchOn), "the switches need an on and an off sprite");
    }
}
