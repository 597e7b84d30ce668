using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

public class SoundManagerTests : GameTestBase
{
    private GameRuntime Runtime(out SoundManager first)
    {
        SoundManager? made = null;
        var scenes = new CodeSceneSource()
            .Add("A", s => made = ShellFixtures.AddSoundManager(s))
            .Add("B", s => ShellFixtures.AddSoundManager(s));
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("A");
        rt.StepFrames(1);
        first = made!;
        return rt;
    }

    private static SilentSoundBackend Backend(GameRuntime rt) => (SilentSoundBackend)rt.Sound;

    [Fact]
    public void A_later_scenes_sound_manager_removes_itself_still_asks_for_the_display_and_sounds_keep_coming_from_the_first()
    {
        var rt = Runtime(out var first);
        var display = (RecordingDisplay)rt.Display;
        Assert.Equal(1, display.RequestCount);
        Assert.Equal((1440, 720, true), (display.LastWidth, display.LastHeight, display.LastFullScreen));

        first.PlayAlarmSound();
        rt.LoadSceneNow("B");
        rt.StepFrames(1);
        Assert.Equal(2, display.RequestCount);
        Assert.Same(first, SoundManager.instance);
        Assert.Single(rt.FindAll<SoundManager>());
        Assert.True(first.alertAlarm!.IsPlaying);
    }

    [Fact]
    public void The_accessor_adopts_the_first_live_manager_when_none_has_woken()
    {
        var rt = NewRuntime();
        var o = rt.CreateObject("late");
        o.SetActive(false);
        var mgr = o.AddComponent<SoundManager>();
        SoundManager.ResetStatics();
        o.SetActive(true);
        SoundManager.ResetStatics();
        Assert.Same(mgr, SoundManager.instance);
        Assert.Same(rt.PersistentScene, o.Scene);
    }

    [Fact]
    public void The_alarm_starts_and_stops_the_siren_and_the_bell_together()
    {
        var rt = Runtime(out var mgr);
        mgr.PlayAlarmSound();
        Assert.True(mgr.alertAlarm!.IsPlaying && mgr.alertAlarmbell!.IsPlaying);
        mgr.StopAlarmSound();
        Assert.False(mgr.alertAlarm.IsPlaying || mgr.alertAlarmbell!.IsPlaying);
    }

    [Fact]
    public void Stopping_all_sound_stops_every_loop_and_lets_a_short_effect_finish()
    {
        var rt = Runtime(out var mgr);
        foreach (var name in ShellFixtures.Loops)
            ((SoundSource)typeof(SoundManager).GetField(name)!.GetValue(mgr)!).Play();
        mgr.PlayhomeSound();
        mgr.StopAllSound();
        foreach (var name in ShellFixtures.Loops)
            Assert.False(((SoundSource)typeof(SoundManager).GetField(name)!.GetValue(mgr)!).IsPlaying, name);
        Assert.True(Backend(rt).IsSounding("test-home"));
        rt.Step(1);
        Assert.False(Backend(rt).IsSounding("test-home"));
    }

    [Fact]
    public void Two_short_effects_in_quick_succession_sound_together()
    {
        var rt = Runtime(out var mgr);
        mgr.PlayhomeSound();
        rt.StepFrames(2);
        mgr.PlayhomeSound();
        Assert.Equal(2, Backend(rt).Voices.Count(v => v.Clip.Name == "test-home" && v.IsPlaying));
    }

    [Fact]
    public void Every_named_operation_plays_its_own_clip_or_source()
    {
        var rt = Runtime(out var mgr);
        var ops = typeof(SoundManager).GetMethods().Where(m => m.DeclaringType == typeof(SoundManager) && m.GetParameters().Length == 0 && m.Name.StartsWith("Play", StringComparison.Ordinal));
        foreach (var op in ops)
        {
            var before = Backend(rt).Plays.Count;
            op.Invoke(mgr, null);
            Assert.True(Backend(rt).Plays.Count > before, op.Name + " played nothing");
        }
        Assert.Empty(Log.Errors);
    }
}
