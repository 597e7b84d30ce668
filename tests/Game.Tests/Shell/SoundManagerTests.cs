/*
 * Checks that the first sound manager outlives scene changes and that each operation reaches its
 * own clips or sources. Runtime starts scene A with one manager, and scene B brings a second for
 * the tests that change scenes. The Operations table feeds a theory that calls the methods by
 * name, and another test holds the table against the class, so a new operation needs a row.
 * Results are read from the silent backend, where Plays lists what was started and Voices shows
 * what still sounds.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

public class SoundManagerTests : GameTestBase
{
    /// <summary>
    /// The manager comes out of scene A's builder, which runs during the load, so it can be handed
    /// back only afterwards. Scene B's manager is not kept, as it removes itself.
    /// </summary>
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

    private static SilentSoundBackend Backend(GameRuntime rt) => (SilentSoundBackend)rt.Device.Sound;

    [Fact]
    public void A_later_scenes_sound_manager_removes_itself_still_asks_for_the_display_and_sounds_keep_coming_from_the_first()
    {
        var rt = Runtime(out var first);
        var display = (RecordingDisplay)rt.Device.Display;
        Assert.Equal(1, display.RequestCount);
        Assert.Equal((1440, 720, true), (display.LastWidth, display.LastHeight, display.LastFullScreen));

        // The alarm is started before the change of scene, so the last check shows that a running
        // loop is not cut off by the load.
        first.PlayAlarmSound();
        rt.LoadSceneNow("B");
        rt.StepFrames(1);
        // The second manager makes its display request before it goes, which brings the count from
        // one to two.
        Assert.Equal(2, display.RequestCount);
        Assert.Same(first, SoundManager.instance);
        // One frame after the load the newcomer is gone from the runtime, leaving the first as the
        // only one.
        Assert.Single(rt.FindAll<SoundManager>());
        Assert.True(first.alertAlarm!.IsPlaying);
    }

    [Fact]
    public void A_call_bound_to_a_later_scenes_own_manager_plays_on_the_kept_one()
    {
        Binding? bound = null;
        // The binding points at scene B's own manager, as a button in that scene would.
        var scenes = new CodeSceneSource()
            .Add("A", s => ShellFixtures.AddSoundManager(s))
            .Add("B", s => bound = new Binding(ShellFixtures.AddSoundManager(s), nameof(SoundManager.PlayDrumBeatSound)));
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("A");
        rt.StepFrames(1);
        var kept = SoundManager.instance;
        rt.LoadSceneNow("B");
        // By now the bound manager has removed itself, so the call below goes through an object
        // that is no longer in use.
        rt.StepFrames(2);
        Assert.Same(kept, SoundManager.instance);

        bound!.Invoke();
        // The sound must come from the kept manager's source; the check on Plays alone would not
        // tell which manager had made it.
        Assert.Equal(1, kept.Owner.GetComponent<SoundSource>()!.OneShotsPlaying);
        Assert.Contains(Backend(rt).Plays, p => p.Clip == "test-drum");
    }

    [Fact]
    public void The_accessor_adopts_the_first_live_manager_when_none_has_woken()
    {
        var rt = NewRuntime();
        var o = rt.CreateObject("late");
        // Turned off first, so that adding the component does not wake it yet.
        o.SetActive(false);
        var mgr = o.AddComponent<SoundManager>();
        SoundManager.ResetStatics();
        o.SetActive(true);
        // Turning the object on lets the manager register itself, and this second reset makes the
        // class forget it again. The accessor then has to find the live manager by searching.
        SoundManager.ResetStatics();
        Assert.Same(mgr, SoundManager.instance);
        // The adopted manager must sit in the persistent scene, or the next load would take it
        // away.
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
        // Loops holds the names of the manager's looping source fields, so reflection can start
        // them all without a list of its own here.
        foreach (var name in ShellFixtures.Loops)
            ((SoundSource)typeof(SoundManager).GetField(name)!.GetValue(mgr)!).Play();
        // Started before the stop, so that it is sounding when StopAllSound runs and must be
        // spared by it.
        mgr.PlayhomeSound();
        mgr.StopAllSound();
        foreach (var name in ShellFixtures.Loops)
            Assert.False(((SoundSource)typeof(SoundManager).GetField(name)!.GetValue(mgr)!).IsPlaying, name);
        Assert.True(Backend(rt).IsSounding("test-home"));
        // A second is enough for the short clip to end by itself, which shows it was neither cut
        // off nor looped.
        rt.Step(1);
        Assert.False(Backend(rt).IsSounding("test-home"));
    }

    [Fact]
    public void Two_short_effects_in_quick_succession_sound_together()
    {
        var rt = Runtime(out var mgr);
        mgr.PlayhomeSound();
        // Two frames is far less than the clip's length, so the first sound is still going. The
        // second needs a voice of its own; restarting the first would leave just one playing.
        rt.StepFrames(2);
        mgr.PlayhomeSound();
        Assert.Equal(2, Backend(rt).Voices.Count(v => v.Clip.Name == "test-home" && v.IsPlaying));
    }

    /// <summary>Every sound operation: play once (a clip field), start or stop (source fields).</summary>
    public static readonly TheoryData<string, string, string> Operations = new()
    {
        { "PlayTableTennisSound", "once", "tennis" },
        { "PlayTvRemoteSound", "once", "tvRemote" },
        { "PlaySwitchSound", "once", "lightSwitch" },
        { "PlayCloseDoorSound", "once", "doorClose" },
        { "PlayOpenDoorSound", "once", "doorOpen" },
        { "PlayChairliftSound", "once", "chairlift" },
        { "PlayClickSound", "once", "play" },
        { "PlayCurtainSound", "once", "curtain" },
        { "PlayDrumBeatSound", "once", "drum" },
        { "PlayIndoorGarageDoorSound", "once", "grageDoorIndoor" },
        { "PlayhomeSound", "once", "home" },
        { "PlayBagPunchSound", "once", "punchingBag" },
        { "PlaySmashSound", "once", "smash" },
        { "PlayOutdoorGarageOpenSound", "once", "grageDoorOutdoor" },
        { "PlayOutdoorGarageCloseSound", "once", "grageDoorCloseOutdoor" },
        { "PlayDoorAmbSound", "once", "doorAmb" },
        { "PlayDoorHeliSound", "once", "doorHeli" },
        { "PlaygridSound", "once", "grid" },
        { "PlayFridgeCloseSound", "once", "fridgeClose" },
        { "PlayFridgeOpenSound", "once", "fridgeOpen" },
        { "PlayFlushSound", "once", "flush" },
        { "PlayFartingSound", "once", "fart" },
        { "PlaylabSound", "once", "lab" },
        { "Playlab1Sound", "once", "lab1" },
        { "Playlab2Sound", "once", "lab2" },
        { "PlayAlarmSound", "start", "alertAlarm alertAlarmbell" },
        { "StopAlarmSound", "stop", "alertAlarm alertAlarmbell" },
        { "PlayTredmilSound", "start", "tredmil" },
        { "StopTredmilSound", "stop", "tredmil" },
        { "PlayHydrantSound", "start", "hydrant" },
        { "StopHydrantSound", "stop", "hydrant" },
        { "PlaySinkWaterSound", "start", "waterSink" },
        { "StopSinkWaterSound", "stop", "waterSink" },
        { "PlayShowerWaterSound", "start", "waterShower" },
        { "StopShowerWaterSound", "stop", "waterShower" },
        { "PlayhelicopterSound", "start", "helicopter" },
        { "StophelicopterSound", "stop", "helicopter" },
        { "PlayfireRemoveSound", "start", "fireSplash" },
        { "StopfireRemoveSound", "stop", "fireSplash" },
        { "StopAllSound", "stop", string.Join(' ', ShellFixtures.Loops) },
    };

    [Fact]
    public void The_table_names_every_sound_operation_of_the_manager()
    {
        // Takes the public instance methods that the class itself declares, with no parameters and
        // no result. Property accessors drop out, since a getter returns a value and a setter
        // takes one.
        var ops = typeof(SoundManager).GetMethods()
            .Where(m => m.DeclaringType == typeof(SoundManager) && !m.IsStatic && m.GetParameters().Length == 0 && m.ReturnType == typeof(void))
            .Select(m => m.Name).Order().ToArray();
        // Both sides are sorted, so the order of rows is free, but a missing, extra or doubled row
        // fails.
        Assert.Equal(Operations.Select(row => (string)row[0]).Order().ToArray(), ops);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_or_stops_exactly_its_own_clip_or_sources(string operation, string kind, string fields)
    {
        var rt = Runtime(out var mgr);
        var named = fields.Split(' ');
        var sources = ShellFixtures.Loops.ToDictionary(n => n, n => (SoundSource)typeof(SoundManager).GetField(n)!.GetValue(mgr)!);
        // For a stop, every loop is started first, so the test can see that the named ones end and
        // the others go on.
        if (kind == "stop") foreach (var src in sources.Values) src.Play();
        var oneShots = mgr.Owner.GetComponent<SoundSource>()!;
        // Counted after those starts, so that Skip leaves only what the operation itself played.
        var before = Backend(rt).Plays.Count;

        typeof(SoundManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(mgr, null);

        var plays = Backend(rt).Plays.Skip(before).ToList();
        switch (kind)
        {
            case "once":
                var play = Assert.Single(plays);
                // The fixture names each clip after its field: the row for PlayTvRemoteSound
                // expects "test-tvRemote".
                Assert.Equal("test-" + named[0], play.Clip);
                Assert.False(play.Loop);
                Assert.Equal(1, oneShots.OneShotsPlaying);
                Assert.All(sources.Values, src => Assert.False(src.IsPlaying));
                break;
            case "start":
                // Compares the order as well: the alarm must start "test-loop-alertAlarm" before
                // "test-loop-alertAlarmbell", as its row lists them.
                Assert.Equal(named.Select(n => "test-loop-" + n), plays.Select(p => p.Clip));
                foreach (var (name, src) in sources) Assert.Equal(named.Contains(name), src.IsPlaying);
                break;
            default:
                Assert.Empty(plays);
                // The opposite of the start case: the named sources are silent and the rest still
                // play. For StopAllSound the row names every loop, so none may be left.
                foreach (var (name, src) in sources) Assert.Equal(!named.Contains(name), src.IsPlaying);
                break;
        }
        Assert.Empty(Log.Errors);
    }
}
