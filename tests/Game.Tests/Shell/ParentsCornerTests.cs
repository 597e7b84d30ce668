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
}
