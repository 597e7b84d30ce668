using RescueStation.Game.Tests.Content;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

/// <summary>The parents' corner behind the grown-ups' gate on the real title scene.</summary>
public class ParentsCornerTests : GameTestBase
{
    private GameRuntime Title(IPreferences? preferences = null)
    {
        var rt = NewRuntime(standIns: "consent=notrequired;delay=0.1");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        if (preferences is not null) rt.Device.Preferences = preferences;
        Assert.True(rt.LoadSceneNow("MainScene"));
        rt.Step(2.0); // the start overlay goes
        return rt;
    }

    private static SceneObject Find(GameRuntime rt, string path) => rt.Find(path) ?? throw new InvalidOperationException($"no {path}");

    private static ParentalGate OpenGate(GameRuntime rt)
    {
        rt.Tap(Find(rt, "/UI/ParentsButton"));
        var gate = Find(rt, "/UI/ParentsGate").GetComponent<ParentalGate>()!;
        Assert.True(gate.Owner.IsShown);
        return gate;
    }

    /// <summary>A grown-up holds each number asked for, in turn.</summary>
    private static void PassGate(GameRuntime rt)
    {
        var gate = OpenGate(rt);
        var q = gate.Question!;
        for (var step = 0; step < q.Digits.Count; step++)
        {
            rt.Press(rt.ScreenCenterOf(gate.choices[q.TileOf(step)]));
            rt.Hold(gate.holdSeconds + 0.05);
            rt.Release();
        }
        Assert.True(Find(rt, "/UI/ParentsPanel").IsShown);
    }

    [Fact]
    public void The_sound_switches_silence_their_kind_at_once_and_are_remembered_by_the_next_run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rs-prefs-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "preferences.json");
        try
        {
            var rt = Title(new FilePreferences(file, Log));
            PassGate(rt);
            var ambience = rt.CreateObject("Weather").AddComponent<SoundSource>();
            ambience.Kind = SoundKind.Ambience;
            ambience.Clip = SoundClip.Named("rain");
            ambience.Loop = true;
            ambience.Volume = 0.5f;
            ambience.Play();
            var sound = (SilentSoundBackend)rt.Device.Sound;
            var rain = sound.Voices.Last();
            Assert.Equal(0.5f, rain.Volume);

            var corner = Find(rt, "/UI/ParentsPanel").GetComponent<ParentsCorner>()!;
            rt.Tap(Find(rt, "/UI/ParentsPanel/MusicSwitch"));
            Assert.Equal(0f, rain.Volume); // still running, silent
            Assert.True(rain.IsPlaying);
            Assert.Equal(corner.switchOff, corner.musicSwitch!.Sprite);
            Assert.Equal(corner.switchOn, corner.effectsSwitch!.Sprite);

            rt.Tap(Find(rt, "/UI/ParentsPanel/EffectsSwitch"));
            var clicks = sound.Voices.Count;
            SoundManager.instance.PlayhomeSound();
            Assert.Equal(0f, sound.Voices[clicks].Volume);

            // The next run: the same file, a fresh game.
            GameStatics.ResetAll();
            var next = Title(new FilePreferences(file, Log));
            Assert.False(next.Mix.AmbienceOn);
            Assert.False(next.Mix.EffectsOn);
            PassGate(next);
            var nextCorner = Find(next, "/UI/ParentsPanel").GetComponent<ParentsCorner>()!;
            Assert.Equal(nextCorner.switchOff, nextCorner.musicSwitch!.Sprite);
            next.Tap(Find(next, "/UI/ParentsPanel/MusicSwitch"));
            Assert.True(new FilePreferences(file, Log).GetInt(SoundMix.AmbienceKey) == 1);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Leaving_full_screen_and_quitting_are_in_the_corner()
    {
        var rt = Title();
        var display = (RecordingDisplay)rt.Device.Display;
        Assert.True(display.IsFullScreen); // the sound manager asked for it
        PassGate(rt);
        var leave = Find(rt, "/UI/ParentsPanel/LeaveFullScreen");
        Assert.True(leave.IsShown);
        rt.Tap(leave);
        Assert.Equal(1, display.LeaveFullScreenCount);
        Assert.False(leave.IsShown);

        Assert.False(rt.QuitRequested);
        rt.Tap(Find(rt, "/UI/ParentsPanel/QuitGame"));
        Assert.True(rt.QuitRequested);
    }

    [Fact]
    public void The_switch_access_choice_cycles_off_two_switches_one_switch_and_is_kept_for_the_next_start()
    {
        var prefs = new MemoryPreferences();
        var rt = Title(prefs);
        var corner = Find(rt, "/UI/ParentsPanel").GetComponent<ParentsCorner>()!;
        var label = rt.CreateObject("ScanLabel").AddComponent<TextLabel>();
        corner.scanningLabel = label;
        Assert.False(rt.Access.Enabled);

        var seen = new List<(int Setting, int Pref, string Text)>();
        for (var i = 0; i < 3; i++)
        {
            corner.ToggleScanning();
            seen.Add((rt.Access.Setting, prefs.GetInt(SwitchAccess.PreferenceKey), label.Text));
        }
        Assert.Equal(
            [(1, 1, "two switches"), (2, 2, "one, every 1.5 s"), (0, 0, "off")],
            seen);

        corner.ToggleScanning();
        corner.ToggleScanning();
        corner.NextScanPace();
        Assert.Equal("one, every 2 s", label.Text);
        Assert.Equal(20, prefs.GetInt(SwitchAccess.PaceKey));

        var next = Title(prefs);
        Assert.True(next.Access.Enabled);
        Assert.Equal(ScanMode.OneSwitch, next.Access.Mode);
        Assert.Equal(2.0, next.Access.StepSeconds);
    }

    [Fact]
    public void With_two_switches_the_gate_opens_when_Enter_is_held_on_each_asked_tile_in_turn()
    {
        var rt = Title();
        rt.Access.Enabled = true;
        rt.StepFrames(2);
        void Key(string k, int frames = 1)
        {
            rt.SetKeyDown(k, true);
            rt.StepFrames(frames);
            rt.SetKeyDown(k, false);
            rt.StepFrames(1);
        }
        Assert.Equal("ParentsButton", rt.Access.Current?.Object.Name);
        Key("Enter");
        rt.StepFrames(30);
        var gate = Find(rt, "/UI/ParentsGate").GetComponent<ParentalGate>()!;
        Assert.True(gate.Owner.IsShown);
        var digits = gate.Question!.Digits.Count;

        for (var d = 0; d < digits; d++)
        {
            var right = gate.choices[gate.AnswerTile];
            for (var i = 0; i < 60 && rt.Access.Current?.Object != right; i++) Key("Tab");
            Assert.Equal(right, rt.Access.Current?.Object);
            Assert.Equal(TouchKind.Hold, rt.Access.Current?.Kind);
            if (d == 0)
            {
                Key("Enter", 30); // half the hold is not enough: the same tile is still asked
                Assert.Equal(right, gate.choices[gate.AnswerTile]);
            }
            Key("Enter", (int)((gate.holdSeconds + 0.05) * 60));
        }
        rt.StepFrames(2);
        Assert.True(Find(rt, "/UI/ParentsPanel").IsShown);
    }

    [Theory]
    [InlineData("de-DE", "de", "Erwachsene: haltet ", "", "Für Erwachsene")]
    [InlineData("fr-CA", "fr", "Adultes : maintenez ", "", "Pour les grands")]
    [InlineData("pl-PL", "pl", "Dorośli: ", "", "Dla dorosłych")]
    [InlineData("nl-BE", "nl", "Volwassenen, houd: ", "", "Voor volwassenen")]
    [InlineData("ja-JP", "en", "Grown-ups: hold ", "", "For grown-ups")] // a language the corner lacks: English
    public void The_gate_and_the_corner_speak_the_systems_language(string culture, string language, string ask, string end, string heading)
    {
        var before = System.Globalization.CultureInfo.CurrentUICulture;
        System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo(culture);
        try
        {
            var rt = Title();
            var gate = OpenGate(rt);
            var words = CornerText.Of(language);
            Assert.Equal(ask + string.Join(", ", gate.Question!.Digits.Select(words.NumberWord)) + end, gate.prompt!.Text);
            Find(rt, "/UI/ParentsPanel").SetActive(true);
            rt.StepFrames(1);
            Assert.Equal(heading, Find(rt, "/UI/ParentsPanel/Heading").GetComponent<TextLabel>()!.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void The_language_switch_steps_through_every_language_and_is_kept()
    {
        var prefs = new MemoryPreferences();
        var rt = Title(prefs);
        var panel = Find(rt, "/UI/ParentsPanel");
        panel.SetActive(true);
        var corner = panel.GetComponent<ParentsCorner>()!;
        var heading = Find(rt, "/UI/ParentsPanel/Heading").GetComponent<TextLabel>()!;
        var music = Find(rt, "/UI/ParentsPanel/MusicLabel").GetComponent<TextLabel>()!;
        var seen = new List<string>();
        for (var i = 0; i < CornerText.Languages.Count; i++)
        {
            corner.NextLanguage();
            seen.Add(music.Text);
        }
        Assert.Equal(CornerText.Languages.Count, seen.Distinct().Count());
        Assert.Equal("Music and ambience", seen[^1]); // round to English again
        corner.NextLanguage();
        Assert.Equal(2, prefs.GetInt(CornerText.PreferenceKey));
        Assert.Equal("Für Erwachsene", heading.Text);
        // The gate asks in the chosen language too.
        panel.SetActive(false);
        var gate = OpenGate(rt);
        Assert.StartsWith("Erwachsene:", gate.prompt!.Text);
    }
}
