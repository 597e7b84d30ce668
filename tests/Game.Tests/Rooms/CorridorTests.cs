/*
 * Checks the corridor's manager in a scene assembled in code: its static instance, the ad banner,
 * the panel and alarm toggles, and the treadmill belt. Enter builds and loads the scene, runs one
 * frame and returns the live objects in a Corridor record. The tests then call the manager's
 * button methods directly and read object state, or count clips in the silent sound backend
 * through Plays. The small Gym scene gives them somewhere to leave for.
 */
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Rooms;

public class CorridorTests : GameTestBase
{
    private sealed record Corridor(GameRuntime Rt, CorridorManager Manager, SoundManager Sounds, PresetTween Belt);

    private Corridor Enter(bool beltPlaysFromStart = false)
    {
        // Filled by the scene builder when the scene loads, so they are null until LoadSceneNow
        // below. Loading Corridor again builds fresh objects, while the returned record keeps
        // those of the first load.
        CorridorManager? manager = null;
        SoundManager? sounds = null;
        PresetTween? belt = null;
        var scenes = new CodeSceneSource().Add("Corridor", s =>
        {
            sounds = ShellFixtures.AddSoundManager(s);
            var overlay = ShellFixtures.AddOverlay(s, "", wait: 0);
            ShellFixtures.AddPacer(s);
            var panel = new StateAnimator();
            panel.States.Add(new AnimatorState { Name = "gridOpen", Length = 0.3f });
            panel.States.Add(new AnimatorState { Name = "gridClose", Length = 0.3f });
            s.CreateObjectUnwoken("Panel").AddComponentDeferred(panel);
            var lights = s.CreateObjectUnwoken("AlarmLights");
            lights.SetActive(false);
            var bell = s.CreateObjectUnwoken("Bell");
            bell.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalRotation, FromValue = -20, ToValue = 20, Duration = 0.5f, Loops = -1, LoopType = LoopType.Yoyo });
            var treadmill = s.CreateObjectUnwoken("Treadmill");
            var beltObj = s.CreateObjectUnwoken("tredmil", s.CreateObjectUnwoken("BeltHolder", treadmill));
            belt = new PresetTween { Property = TweenProperty.LocalPosition, To = new System.Numerics.Vector3(-1, 0, 0), Duration = 0.4f, Loops = -1, PlayOnStart = beltPlaysFromStart };
            beltObj.AddComponentDeferred(belt);
            // Disabled, which is how the scene represents a treadmill with nobody on it; the belt
            // test expects it to stay so.
            beltObj.AddComponentDeferred(new Tredmil { duration = 10, runText = new TextLabel(), Enabled = false });
            manager = new CorridorManager { loading = overlay, lights = lights, alarmbell = bell, grid = panel, tredmil = beltObj };
            s.CreateObjectUnwoken("CorridorManager").AddComponentDeferred(manager);
        }).Add("Gym", s => ShellFixtures.AddPacer(s));
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Corridor");
        rt.StepFrames(1);
        return new Corridor(rt, manager!, sounds!, belt!);
    }

    private static int Plays(GameRuntime rt, string clip) => ((SilentSoundBackend)rt.Device.Sound).Plays.Count(p => p.Clip == clip);

    [Fact]
    public void Entering_the_corridor_publishes_it_and_shows_the_banner_every_time()
    {
        var c = Enter();
        Assert.Same(c.Manager, CorridorManager.instance);
        var banner = AdManager.bannerView;
        Assert.NotNull(banner);
        c.Rt.Step(0.5);
        Assert.True(banner.IsOnScreen);
        // Hidden by hand so that the check after the second entry can pass only if entering shows
        // the banner again.
        banner.Hide();

        c.Manager.ReplaceScene("Gym");
        c.Rt.Step(2.5);
        Assert.Equal("Gym", c.Rt.ActiveScene.Name);
        Assert.False(CorridorManager.instance.IsAlive()); // a left corridor counts as absent

        c.Rt.LoadSceneNow("Corridor");
        c.Rt.StepFrames(1);
        Assert.True(CorridorManager.instance.IsAlive());
        Assert.NotSame(c.Manager, CorridorManager.instance);
        // The second entry reuses the first banner: same object, and still one load after two
        // visits.
        Assert.Same(banner, AdManager.bannerView);
        Assert.True(banner.IsOnScreen);
        Assert.Equal(1, c.Rt.StandIns.Ads.BannerLoads);
    }

    [Fact]
    public void The_corridor_buttons_leave_toggle_the_panel_and_the_alarm_with_their_sounds()
    {
        var c = Enter();
        c.Manager.OnCharacterIcon();
        Assert.Equal("gridOpen", c.Manager.grid!.CurrentState);
        c.Manager.OnCharacterIcon();
        Assert.Equal("gridClose", c.Manager.grid.CurrentState);
        // Opening and closing the panel play the same clip, hence two. The alarm presses add none,
        // so ReplaceScene brings the count to three below.
        Assert.Equal(2, Plays(c.Rt, "test-home"));

        c.Manager.PressAlarm();
        Assert.True(c.Manager.lights!.ActiveSelf);
        Assert.True(c.Sounds.alertAlarm!.IsPlaying && c.Sounds.alertAlarmbell!.IsPlaying);
        c.Manager.PressAlarm();
        Assert.False(c.Manager.lights.ActiveSelf);
        Assert.False(c.Sounds.alertAlarm.IsPlaying || c.Sounds.alertAlarmbell!.IsPlaying);

        c.Manager.ReplaceScene("Gym");
        // No frame has run since ReplaceScene, so the corridor's objects are still there to read;
        // the overlay is up and holds the target's name.
        Assert.True(c.Manager.loading!.Owner.ActiveSelf);
        Assert.Equal("Gym", c.Manager.loading.sceneToLoad);
        Assert.Equal(3, Plays(c.Rt, "test-home"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nobody_on_the_treadmill_the_belt_stays_as_the_scene_placed_it(bool playsFromStart)
    {
        var c = Enter(playsFromStart);
        c.Manager.OnCharacterIcon();
        c.Manager.PressAlarm();
        // The second press leaves the alarm off again, so the belt is judged after a full on and
        // off cycle.
        c.Manager.PressAlarm();
        c.Rt.Step(1);
        // The expected state is the one the scene set: an idle belt stays idle and a running one
        // keeps running.
        Assert.Equal(playsFromStart, c.Belt.IsPlaying);
        Assert.False(c.Manager.tredmil!.GetComponent<Tredmil>()!.Enabled);
    }
}
