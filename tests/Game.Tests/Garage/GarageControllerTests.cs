/*
 * Sets up an indoor garage with both vehicles, the dust, the door and a loading overlay, then
 * checks what a visit shows and when each step of the drive out happens. The choice of vehicle and
 * its state travel in static fields, which a test sets before NewGarage loads the scene; the base
 * class resets them for each test. OpenGarage starts a timed sequence, and the tests step the
 * clock to just before and just after its marks: engine at about 0.5 s, movement by 1 s, overlay
 * at about 6 s. The overlay then waits and loads the scene named in its sceneToLoad.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Garage;

/// <summary>The indoor garage: which vehicle, dust and washing set a visit shows, and the timed drive out.</summary>
public class GarageControllerTests : GameTestBase
{
    private sealed record Garage(GameRuntime Rt, GarageController Controller, LoadingScene Overlay, SoundManager Sounds)
    {
        public SceneObject Ambulance => Controller.ambulance!;
        public SceneObject FireTruck => Controller.fireTruck!;
        public SceneObject Vehicle(bool ambulance) => ambulance ? Ambulance : FireTruck;
        public SceneObject Flashers(bool ambulance) => ambulance ? Controller.lightsAmb! : Controller.lightsFire!;
        /// <summary>
        /// Plays counts all starts so far, while Playing tells whether the clip is sounding at this
        /// moment; a restart shows only in the count.
        /// </summary>
        public int Plays(string clip) => ((SilentSoundBackend)Rt.Device.Sound).Plays.Count(p => p.Clip == clip);
        public bool Playing(string clip) => ((SilentSoundBackend)Rt.Device.Sound).IsSounding(clip);
    }

    /// <summary>
    /// The garage as the scene data sets it up: both vehicles hidden, both dust patches and the washing set shown, the
    /// overlay hidden (it waits <paramref name="overlayWait"/> before filling). A vehicle has its sound, its drive-out
    /// tween and four children: 0 and 3 with tweens, 1 and 2 wheels with disabled rotators.
    /// </summary>
    private Garage NewGarage(float overlayWait = 0.5f, int vehicleChildren = 4)
    {
        // Filled in by the scene builder, so they are null until it has run.
        GarageController? controller = null;
        LoadingScene? overlay = null;
        SoundManager? sounds = null;
        // The drive scenes and the corridor are registered empty at the end of this chain, so that
        // a load can succeed and be recognised by the active scene's name.
        var scenes = new CodeSceneSource().Add("IndoorGarage", s =>
        {
            sounds = ShellFixtures.AddSoundManager(s);
            ShellFixtures.AddPacer(s);
            overlay = ShellFixtures.AddOverlay(s, "Corridor", wait: overlayWait);
            SceneObject Obj(string name, bool shown = true, SceneObject? parent = null)
            {
                var o = s.CreateObjectUnwoken(name, parent);
                o.SetActive(shown);
                return o;
            }
            PresetTween Move(SceneObject o, float seconds = 1f)
            {
                var t = new PresetTween { Property = TweenProperty.LocalPosition, From = Vector3.Zero, To = new Vector3(5, 0, 0), Duration = seconds };
                o.AddComponentDeferred(t);
                return t;
            }
            SceneObject Vehicle(string name)
            {
                var v = Obj(name, shown: false);
                // The clip carries the vehicle's name, such as test-engine-FireTruck, so a test
                // can tell which engine started.
                v.AddComponentDeferred(new SoundSource { Clip = SoundClip.Named("test-engine-" + name) });
                Move(v, 4f);
                string[] parts = ["Lamps", "WheelBack", "WheelFront", "Mirror"];
                // Children are added in order, so a smaller count drops them from the end: with 1
                // only Lamps is left and there are no wheels at indexes 1 and 2.
                for (var i = 0; i < vehicleChildren; i++)
                {
                    var c = Obj(parts[i], parent: v);
                    // The wheels start disabled, so an enabled rotator later on is the drive's
                    // doing.
                    if (i is 1 or 2) c.AddComponentDeferred(new Rotator { _speed = 360, Enabled = false });
                    else Move(c, 0.5f);
                }
                return v;
            }
            var door = Obj("GarageDoor");
            Move(door);
            var bell = Obj("Bell");
            bell.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalRotation, FromValue = -20, ToValue = 20, Duration = 0.5f, Loops = -1, LoopType = LoopType.Yoyo });
            var panel = new StateAnimator();
            panel.States.Add(new AnimatorState { Name = "gridOpen", Length = 0.3f });
            panel.States.Add(new AnimatorState { Name = "gridClose", Length = 0.3f });
            Obj("Panel").AddComponentDeferred(panel);
            controller = new GarageController
            {
                loading = overlay, garageDoor = door, lights = Obj("AlarmLights", shown: false), alarmbell = bell,
                ambulance = Vehicle("Ambulance"), fireTruck = Vehicle("FireTruck"),
                lightsAmb = Obj("FlashersAmb", shown: false), lightsFire = Obj("FlashersFire", shown: false),
                dustFiretruck = Obj("DustFire"), dustAmb = Obj("DustAmb"), washingObj = Obj("WashingSet"), grid = panel,
            };
            Obj("Garage").AddComponentDeferred(controller);
        }).Add("DriveScene", _ => { }).Add("DriveScene 1", _ => { }).Add("Corridor", _ => { });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("IndoorGarage");
        rt.StepFrames(1);
        return new Garage(rt, controller!, overlay!, sounds!);
    }

    /// <summary>
    /// Only the exact name Ambulance picks the ambulance; other names here give the fire truck.
    /// Only the state Default hides the dust and the washing set, and it hides all three. In the
    /// other rows they stay as the scene has them, which is why both dust patches are shown
    /// together.
    /// </summary>
    [Theory]
    //          vehicleName    vehicleState   ambulance fireTruck dustAmb dustFire washing
    [InlineData("", "Default", false, true, false, false, false)]          // a fresh start: the fire truck, clean
    [InlineData("FireFighter", "Default", false, true, false, false, false)]
    [InlineData("Ambulance", "Default", true, false, false, false, false)]
    [InlineData("Ambulance", "Amb", true, false, true, true, true)]        // dust shown; the other dust as the scene has it
    [InlineData("FireFighter", "Amb", false, true, true, true, true)]      // the dust follows vehicleState alone
    [InlineData("FireFighter", "FireTruck", false, true, true, true, true)]
    [InlineData("ambulance", "amb", false, true, true, true, true)]        // exact, case-sensitive: neither matches
    public void A_visit_shows_the_chosen_vehicle_and_hides_dust_and_washing_set_only_when_clean(
        string name, string state, bool amb, bool fire, bool dustAmb, bool dustFire, bool washing)
    {
        // Set before NewGarage, because the visit is decided while the scene loads and runs its
        // first frame; the checks follow with no further step.
        GarageOutdoor.vehicleName = name;
        GarageController.vehicleState = state;
        var g = NewGarage();
        var c = g.Controller;
        Assert.Equal([amb, fire, dustAmb, dustFire, washing],
            new[] { g.Ambulance, g.FireTruck, c.dustAmb!, c.dustFiretruck!, c.washingObj! }.Select(o => o.ActiveSelf));
        // The visit reads the state without changing it.
        Assert.Equal(state, GarageController.vehicleState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_door_button_drives_the_shown_vehicle_out_and_shows_the_overlay_six_seconds_later(bool ambulance)
    {
        GarageOutdoor.vehicleName = ambulance ? "Ambulance" : "FireFighter";
        var g = NewGarage(overlayWait: 0.5f);
        var v = g.Vehicle(ambulance);
        var engine = "test-engine-" + v.Name;
        var door = g.Controller.garageDoor!.GetComponent<PresetTween>()!;
        var wheel = v.GetChild(1);

        g.Controller.OpenGarage();
        Assert.Equal(1, g.Plays("test-grageDoorIndoor"));   // at the press itself

        // The checks at 0.45 s and 0.55 s enclose the half-second mark at which the engine, the
        // lamp and mirror tweens and the flashers start together.
        g.Rt.Step(0.45);
        Assert.False(g.Playing(engine));
        Assert.False(g.Flashers(ambulance).ActiveSelf);
        g.Rt.Step(0.1);
        Assert.True(g.Playing(engine));
        Assert.True(v.GetChild(0).GetComponent<PresetTween>()!.IsPlaying);
        Assert.True(v.GetChild(3).GetComponent<PresetTween>()!.IsPlaying);
        Assert.True(g.Flashers(ambulance).ActiveSelf);
        // Still 0.55 s: the garage door and the vehicle must not move yet.
        Assert.False(door.IsPlaying);
        Assert.False(v.GetComponent<PresetTween>()!.IsPlaying);

        // Now 1.0 s after the press, when the door, the drive-out tween and both wheels must be
        // running.
        g.Rt.Step(0.45);
        Assert.True(door.IsPlaying);
        Assert.True(v.GetComponent<PresetTween>()!.IsPlaying);
        Assert.True(wheel.GetComponent<Rotator>()!.Enabled);
        Assert.True(v.GetChild(2).GetComponent<Rotator>()!.Enabled);
        // An enabled rotator does not by itself prove that the wheel turns, so the angle is
        // compared across a tenth of a second.
        var angle = wheel.LocalRotation;
        g.Rt.Step(0.1);
        Assert.NotEqual(angle, wheel.LocalRotation);

        g.Rt.Step(4.85);                                     // 5.95 s after the press
        Assert.False(g.Overlay.Owner.ActiveSelf);
        // 6.05 s after the press, just past the six-second mark.
        g.Rt.Step(0.1);
        Assert.True(g.Overlay.Owner.ActiveSelf);
        Assert.Equal(ambulance ? "DriveScene" : "DriveScene 1", g.Overlay.sceneToLoad);

        // 8.65 s after the press; the overlay appeared at about 6 s and needs 0.5 + 2 s, so its
        // load is due at about 8.5 s.
        g.Rt.Step(2.6);                                      // the overlay's wait + 2 s
        Assert.Equal(ambulance ? "DriveScene" : "DriveScene 1", g.Rt.ActiveScene.Name);
    }

    [Fact]
    public void A_second_press_starts_the_engine_again_and_a_room_change_meanwhile_is_overtaken_by_the_drive()
    {
        // The long wait keeps the overlay's load behind the drive's write. With the default 0.5 s
        // the load would come at 2.5 + 0.5 + 2 = 5 s, before the write at 6 s, and the corridor
        // would win.
        var g = NewGarage(overlayWait: 3f);
        g.Controller.OpenGarage();
        g.Rt.Step(1.5);
        g.Controller.OpenGarage();
        Assert.Equal(2, g.Plays("test-grageDoorIndoor"));
        // 2.1 s in: the first press started the engine at about 0.5 s and the second, made at 1.5
        // s, at about 2 s.
        g.Rt.Step(0.6);
        Assert.Equal(2, g.Plays("test-engine-FireTruck"));

        // A room button at 2.5 s: the overlay starts at once with the room's target; the drive's write at 6 s comes
        // before the overlay's load at 2.5 + 3 + 2 s, so the drive scene is loaded.
        g.Rt.Step(0.4);
        g.Controller.ReplaceScene("Corridor");
        Assert.True(g.Overlay.Owner.ActiveSelf);
        // 6.1 s in, just after the first press's sequence has replaced Corridor as the target.
        g.Rt.Step(3.6);
        Assert.Equal("DriveScene 1", g.Overlay.sceneToLoad);
        // 8.1 s in, past the overlay's load at about 7.5 s.
        g.Rt.Step(2);
        Assert.Equal("DriveScene 1", g.Rt.ActiveScene.Name);
    }

    [Fact]
    public void A_vehicle_missing_its_wheels_stops_the_drive_where_it_fails_and_never_shows_the_overlay()
    {
        // No vehicle is chosen here, so the fire truck is shown; its single child leaves the drive
        // without a child at index 1.
        var g = NewGarage(vehicleChildren: 1);
        g.Controller.OpenGarage();
        // Runs past the six-second mark, so an overlay that was only late would have appeared.
        g.Rt.Step(7);
        Assert.Equal(1, g.Plays("test-engine-FireTruck"));                              // before the fault
        Assert.True(g.FireTruck.GetChild(0).GetComponent<PresetTween>()!.IsComplete);
        Assert.False(g.Controller.lightsFire!.ActiveSelf);                               // after it
        Assert.False(g.Overlay.Owner.ActiveSelf);
        // The exception does not come out of Step; it ends the sequence and is found in the log
        // that the base class hands to the runtime.
        Assert.Contains(Log.Errors, e => e.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
    }
}
