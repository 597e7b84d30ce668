/*
 * Builds one scene holding an ambulance handler and a fire truck handler, whose sliding fittings
 * are one-second tweens from x 0 to x 1, and presses the handlers' public methods directly. Time
 * moves only when a test steps the runtime, so a door's position, a collider or a sound can be
 * read at a chosen moment of its movement. NewVehicles must come first, since the handlers and
 * doors exist only once its scene has been built; Fitting then turns a theory's text into a door
 * and its press. The rotator test needs no vehicle and loads a small scene of its own.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Garage;

/// <summary>The vehicles' doors, windows, compartments and water pipe, and the wheel rotator.</summary>
public class FittingsTests : GameTestBase
{
    private sealed record Vehicles(GameRuntime Rt, AmbulanceHandler Amb, FirefighterHandler Fire, SoundManager Sounds)
    {
        /// <summary>
        /// Counts the starts recorded so far, not the sounds playing now, so the number only grows
        /// within a test.
        /// </summary>
        public int Plays(string clip) => ((SilentSoundBackend)Rt.Device.Sound).Plays.Count(p => p.Clip == clip);
    }

    /// <summary>Both vehicles' fittings; every tween opens over one second.</summary>
    private Vehicles NewVehicles()
    {
        // Assigned inside the scene builder below, so they stay null until it has run; the
        // null-forgiving return relies on the load having happened.
        AmbulanceHandler? amb = null;
        FirefighterHandler? fire = null;
        SoundManager? sounds = null;
        var scenes = new CodeSceneSource().Add("Vehicles", s =>
        {
            sounds = ShellFixtures.AddSoundManager(s);
            SceneObject Obj(string name, bool shown = true, SceneObject? parent = null)
            {
                var o = s.CreateObjectUnwoken(name, parent);
                o.SetActive(shown);
                return o;
            }
            // With this tween local x reads as how far a fitting is open: 0 is closed, 1 is fully
            // open.
            SceneObject Fitting(string name)
            {
                var o = Obj(name);
                o.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalPosition, From = Vector3.Zero, To = new Vector3(1, 0, 0), Duration = 1f });
                return o;
            }
            var patient = Obj("Patient");
            // Starts disabled, so the patient test's first check can pass only if the press itself
            // enabled it.
            patient.AddComponentDeferred(new BoxCollider2D { Enabled = false });
            amb = new AmbulanceHandler
            {
                driverDoorOpen = Obj("AmbDoorOpen", shown: false), driverDoorClose = Obj("AmbDoorClosed"),
                driverDoorGlass = Fitting("AmbWindow"), driverDoorGlass1 = Fitting("AmbWindow1"),
                patientDoor = Fitting("AmbRearDoor"), patient = patient, medDoor = Fitting("AmbMedDoor"),
            };
            Obj("Ambulance").AddComponentDeferred(amb);
            var pipe = Obj("Pipe");
            pipe.AddComponentDeferred(new UiImage());
            // The pipe's only child, which makes it the GetChild(0) that the water pipe test
            // reads.
            Obj("Spray", shown: false, parent: pipe);
            fire = new FirefighterHandler
            {
                driverDoorOpen = Obj("FireDoorOpen", shown: false), driverDoorClose = Obj("FireDoorClosed"),
                driverDoorGlass = Fitting("FireWindow"), driverDoorGlass1 = Fitting("FireWindow1"),
                patientDoor = Fitting("FireRearDoor"), medDoor = Fitting("FireBox"), medDoor1 = Fitting("FireBox1"),
                medDoor2 = Fitting("FireBox2"), waterPipe = pipe,
            };
            Obj("FireTruck").AddComponentDeferred(fire);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Vehicles");
        rt.StepFrames(1);
        return new Vehicles(rt, amb!, fire!, sounds!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_driver_door_swaps_its_pictures_at_each_press_with_the_door_sound_both_ways(bool ambulance)
    {
        var v = NewVehicles();
        Action press = ambulance ? v.Amb.OpenDriverDoor : v.Fire.OpenDriverDoor;
        var open = ambulance ? v.Amb.driverDoorOpen! : v.Fire.driverDoorOpen!;
        var closed = ambulance ? v.Amb.driverDoorClose! : v.Fire.driverDoorClose!;
        // Odd presses open and even ones close: press 1 shows the open picture, press 2 the closed
        // one, press 3 the open one again. The sound count must equal i, so a press that played it
        // twice, or a silent closing, fails.
        for (var i = 1; i <= 3; i++)
        {
            press();
            var isOpen = i % 2 == 1;
            Assert.Equal(isOpen, open.ActiveSelf);
            Assert.Equal(!isOpen, closed.ActiveSelf);
            Assert.Equal(i, v.Plays("test-doorAmb"));
        }
    }

    /// <summary>A one-tween fitting by its handler and operation: the door object and the press.</summary>
    private static readonly string[] FittingNames =
    [
        "Amb.OpenPatientDoor", "Amb.OpenMediBlockDoor",
        "Fire.OpenPatientDoor", "Fire.OpenMediBlockDoor", "Fire.OpenMediBlockDoor1", "Fire.OpenMediBlockDoor2",
    ];

    /// <summary>
    /// The cases are text because the doors do not exist until a test has called NewVehicles;
    /// Fitting looks them up afterwards.
    /// </summary>
    public static TheoryData<string> Fittings() => new(FittingNames);

    /// <summary>
    /// Each entry in FittingNames needs an arm here; a name without one throws instead of testing
    /// the wrong door.
    /// </summary>
    private static (SceneObject door, Action press) Fitting(Vehicles v, string which) => which switch
    {
        "Amb.OpenPatientDoor" => (v.Amb.patientDoor!, v.Amb.OpenPatientDoor),
        "Amb.OpenMediBlockDoor" => (v.Amb.medDoor!, v.Amb.OpenMediBlockDoor),
        "Fire.OpenPatientDoor" => (v.Fire.patientDoor!, v.Fire.OpenPatientDoor),
        "Fire.OpenMediBlockDoor" => (v.Fire.medDoor!, v.Fire.OpenMediBlockDoor),
        "Fire.OpenMediBlockDoor1" => (v.Fire.medDoor1!, v.Fire.OpenMediBlockDoor1),
        "Fire.OpenMediBlockDoor2" => (v.Fire.medDoor2!, v.Fire.OpenMediBlockDoor2),
        _ => throw new ArgumentOutOfRangeException(nameof(which)),
    };

    [Theory]
    [MemberData(nameof(Fittings))]
    public void Closing_halfway_turns_the_door_back_from_there_and_opening_again_runs_from_the_start(string which)
    {
        var v = NewVehicles();
        var (door, press) = Fitting(v, which);
        // The five remaining doors, of both vehicles, which must still be at 0 at the end.
        var others = FittingNames.Select(f => Fitting(v, f).door).Where(d => d != door).ToList();
        press();
        v.Rt.Step(0.5);
        var halfway = door.LocalPosition.X;
        Assert.InRange(halfway, 0.4f, 0.6f);

        // A quarter second back from about 0.5 should leave x near 0.25. A door that first jumped
        // to fully open would be near 0.75, and one that snapped shut would be at 0; both fall
        // outside the range.
        press();                                     // closing from halfway
        v.Rt.Step(0.25);
        Assert.InRange(door.LocalPosition.X, 0.15f, halfway - 0.15f);
        // One frame later x must be at most 0.05, which a door resuming from about 0.25 would
        // miss.
        press();                                     // opening again: from the start, not from where it is
        v.Rt.StepFrames(1);
        Assert.InRange(door.LocalPosition.X, 0f, 0.05f);
        // Just over the tween's one second, so the door has come to rest at its end value.
        v.Rt.Step(1.1);
        Assert.Equal(1f, door.LocalPosition.X, 3);
        Assert.All(others, d => Assert.Equal(0f, d.LocalPosition.X));   // the flags are independent
        // The door sound belongs to the driver door; three presses on these fittings must not
        // start it.
        Assert.Equal(0, v.Plays("test-doorAmb"));
    }

    [Fact]
    public void The_patient_can_be_reached_only_while_the_rear_door_is_open_whatever_the_door_has_reached()
    {
        var v = NewVehicles();
        var patient = v.Amb.patient!.GetComponent<Collider2D>()!;
        v.Amb.OpenPatientDoor();
        Assert.True(patient.Enabled);        // at the press, before the door has moved
        v.Rt.Step(0.3);
        v.Amb.OpenPatientDoor();
        Assert.False(patient.Enabled);       // at the closing press, the door still partly open
        // No time is stepped between the closing press and this one, so the collider has to follow
        // the press and not the end of a tween.
        v.Amb.OpenPatientDoor();
        Assert.True(patient.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_two_windows_always_move_together(bool ambulance)
    {
        var v = NewVehicles();
        Action press = ambulance ? v.Amb.OpenGlass : v.Fire.OpenGlass;
        var a = ambulance ? v.Amb.driverDoorGlass! : v.Fire.driverDoorGlass!;
        var b = ambulance ? v.Amb.driverDoorGlass1! : v.Fire.driverDoorGlass1!;
        press();
        v.Rt.Step(0.6);
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        // Equal positions alone would also hold if neither window had moved.
        Assert.True(a.LocalPosition.X > 0.5f);
        press();
        v.Rt.Step(0.3);
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        // Both tweens must be running in reverse, which shows that the second press turned them
        // round and did not restart them.
        Assert.True(a.GetComponent<PresetTween>()!.IsBackwards && b.GetComponent<PresetTween>()!.IsBackwards);
    }

    [Fact]
    public void The_water_pipe_sprays_with_the_hose_sound_and_stops_both()
    {
        var v = NewVehicles();
        var pipe = v.Fire.waterPipe!;
        var hose = v.Sounds.fireSplash!;
        v.Fire.WaterPipe();
        Assert.True(pipe.GetChild(0).ActiveSelf);
        // The pipe's own picture is switched off while the spray child is shown, and comes back
        // when the spray stops.
        Assert.False(pipe.GetComponent<UiImage>()!.Enabled);
        Assert.True(hose.IsPlaying);
        v.Rt.Step(3);
        Assert.True(hose.IsPlaying);          // it loops until stopped
        v.Fire.WaterPipe();
        Assert.False(pipe.GetChild(0).ActiveSelf);
        Assert.True(pipe.GetComponent<UiImage>()!.Enabled);
        Assert.False(hose.IsPlaying);
    }

    /// <summary>
    /// One second is stepped at each rate: at 30 frames a second a speed of 90 means 3 degrees a
    /// frame, at 60 it means 1.5, and the total is 90 either way. The negative speed turns the
    /// other way.
    /// </summary>
    [Theory]
    [InlineData(90f, 30)]
    [InlineData(90f, 60)]
    [InlineData(90f, 144)]
    [InlineData(-90f, 60)]
    public void A_rotator_turns_its_speed_in_degrees_a_second_clockwise_whatever_the_frame_rate(float speed, int fps)
    {
        SceneObject? wheel = null;
        Rotator? rotator = null;
        var rt = NewRuntime(new CodeSceneSource().Add("Wheel", s =>
        {
            wheel = s.CreateObjectUnwoken("Wheel");
            wheel.LocalRotation = 10f;
            rotator = new Rotator { _speed = speed };
            wheel.AddComponentDeferred(rotator);
        }));
        rt.LoadSceneNow("Wheel");
        rt.StepFrames(1, 1.0 / fps);
        // Read after the first frame, so whatever that frame turned is left out of the measured
        // second.
        var start = wheel!.LocalRotation;
        rt.StepFrames(fps, 1.0 / fps);
        // Clockwise lowers the angle, hence start minus speed. Both sides are normalized because
        // the turn can carry the angle past the wrap, as from about 10 down to about -80.
        Assert.Equal(SceneObject.NormalizeAngle(start - speed), SceneObject.NormalizeAngle(wheel.LocalRotation), 2);

        // A disabled rotator must leave the angle exactly as it was, so this comparison has no
        // tolerance.
        rotator!.Enabled = false;
        var stopped = wheel.LocalRotation;
        rt.Step(1);
        Assert.Equal(stopped, wheel.LocalRotation);
    }
}
