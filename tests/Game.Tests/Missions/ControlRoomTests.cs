/*
 * Drives ControlRoom through its public handlers and checks the paging, the mission choice, the
 * stools, the helicopter switches, the alarm and the weather. BuildRoom lays out the objects and
 * fills the component's fields, Scenes adds the destinations it can load, and Enter loads the
 * room, runs one frame and hands back a Room. Two numbers must be kept apart: the static accNum
 * survives a reload, while GetNum belongs to the instance and starts again at zero. The helicopter
 * tests reuse Scenes and BuildRoom, so a change to the layout reaches them too.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>The control room built in code as its scene file builds it: nine screens, four indicators, two stools, the helicopter.</summary>
public class ControlRoomTests : GameTestBase
{
    /// <summary>
    /// Screens and Indicators are new arrays made in Enter that hold the same objects as the
    /// controller's; giving the controller another array later does not change them.
    /// </summary>
    internal sealed record Room(GameRuntime Rt, ControlRoom Control, SceneObject[] Screens, SceneObject[] Indicators);

    /// <summary>The room's scene, with the three mission scenes it can load (each with an ad service, as every scene has).</summary>
    internal static CodeSceneSource Scenes(Action<Scene>? extra = null)
    {
        // The extra step runs after BuildRoom, so it can find the finished component and change
        // its fields within the same build.
        var scenes = new CodeSceneSource().Add("ControlRoom", s => { BuildRoom(s); extra?.Invoke(s); });
        // Corridor is no mission: it is the neutral place tests go to when the room has to be
        // unloaded.
        foreach (var name in new[] { "DriveScene", "DriveScene 1", "HelicopterScene", "Corridor" })
            scenes.Add(name, s => ShellFixtures.AddPacer(s));
        return scenes;
    }

    internal static ControlRoom BuildRoom(Scene s)
    {
        ShellFixtures.AddSoundManager(s);
        ShellFixtures.AddPacer(s);
        var overlay = ShellFixtures.AddOverlay(s, "Corridor", wait: 0);
        SceneObject Obj(string name, bool active = true, SceneObject? parent = null)
        {
            var o = s.CreateObjectUnwoken(name, parent);
            o.SetActive(active);
            return o;
        }
        // The screens start hidden, so a fresh room reads as nine zeros until the first Next.
        var screens = Enumerable.Range(0, 9).Select(i => Obj($"Screen{i}", active: false)).ToArray();
        // The indicators stay active and start fully transparent, because a switch shows its state
        // through the image's alpha and not through the active flag.
        var indicators = Enumerable.Range(0, 4).Select(i =>
        {
            var o = Obj($"On{i}");
            o.AddComponentDeferred(new UiImage { Color = Color.White.WithAlpha(0) });
            return o;
        }).ToArray();
        // Each seat hangs under its own holder and its height is a local position, so the same two
        // height constants serve both stools.
        SceneObject Stool(string holder)
        {
            var seat = Obj("stoolup", parent: Obj(holder));
            seat.LocalPosition = new Vector3(ControlRoom.StoolX, ControlRoom.StoolLoweredY, 0);
            seat.Size = new Vector2(160, 64);
            seat.AddComponentDeferred(new BoxCollider2D());
            return seat;
        }
        // Rotor and fan are active objects with disabled components; the switches turn the
        // component on, so the tests read Enabled and not ActiveSelf.
        var wings = Obj("Rotor");
        wings.AddComponentDeferred(new StateAnimator { Enabled = false });
        var fan = Obj("TailFan");
        fan.AddComponentDeferred(new Rotator { _speed = 90, Enabled = false });
        // The collider starts disabled to match the closed door; opening the door enables it.
        var heliCol = Obj("heicopter");
        heliCol.Size = new Vector2(100, 100);
        heliCol.AddComponentDeferred(new BoxCollider2D { Enabled = false });
        Obj("SeatAnchor", parent: heliCol);
        var skyImg = new UiImage { Sprite = Sprite.Named("scene") };
        Obj("Sky").AddComponentDeferred(skyImg);
        // The order of the sky array is part of the contract: plain, rainy, sunny is what the
        // weather test expects for Day, RainyDay and SunnyDay. The image itself starts with the
        // sprite named scene, so a weather that leaves the sky alone can be recognised.
        var room = new ControlRoom
        {
            loading = overlay, screenObj = screens, UIObj = indicators,
            prev = Obj("Prev", active: false), accidentBtn = Obj("Rescue", active: false),
            stool = Stool("Stool0"), stool1 = Stool("Stool1"),
            lightObj = Obj("AlarmLit", active: false), lightObj1 = Obj("HeliLights", active: false),
            wings = wings, fan = fan, doorOpen = Obj("DoorOpen", active: false), doorClose = Obj("DoorClosed"), heliCol = heliCol,
            skyImg = skyImg, sky = new[] { Sprite.Named("plain"), Sprite.Named("rainy"), Sprite.Named("sunny") },
            sun = Obj("Sun", active: false), night = Obj("NightVeil", active: false), moon = Obj("Moon", active: false), rain = Obj("Rain", active: false),
        };
        // The component is attached after its fields are filled, so it has its references when it
        // wakes.
        Obj("ControlRoom").AddComponentDeferred(room);
        return room;
    }

    /// <summary>
    /// Takes the room from the static instance and not from BuildRoom, so each test that enters
    /// also relies on the room having published itself while waking.
    /// </summary>
    private Room Enter(CodeSceneSource? scenes = null)
    {
        var rt = NewRuntime(scenes ?? Scenes());
        rt.LoadSceneNow("ControlRoom");
        rt.StepFrames(1);
        var room = ControlRoom.instance!;
        return new Room(rt, room, room.screenObj!.Select(o => o!).ToArray(), room.UIObj!.Select(o => o!).ToArray());
    }

    /// <summary>
    /// Entering the room already plays the button sound once, so tests that count presses note the
    /// number first and compare the difference.
    /// </summary>
    private static int Plays(GameRuntime rt, string clip) => ((SilentSoundBackend)rt.Device.Sound).Plays.Count(p => p.Clip == clip);

    /// <summary>
    /// Digit i stands for screen i, so 001000000 means that the third screen alone is shown.
    /// </summary>
    private static string Shown(Room r) => string.Concat(r.Screens.Select(s => s.ActiveSelf ? '1' : '0'));

    /// <summary>
    /// GetNum counts from 1 and accNum is the index of the shown screen, one less: three Next
    /// presses give 3 and 2. A tenth Next leaves GetNum at 9, so one Prev after it goes to 8 and
    /// accNum 7. Prev stops at 1, and before the first Next it changes neither number.
    /// </summary>
    [Theory]
    [InlineData("", "000000000", 0, 0)]
    [InlineData("N", "100000000", 0, 1)]
    [InlineData("N,N,P", "100000000", 0, 1)]
    [InlineData("P", "000000000", 0, 0)]
    [InlineData("N,P", "100000000", 0, 1)]
    [InlineData("N,N,N", "001000000", 2, 3)]
    [InlineData("N,N,N,N,N,N,N,N,N", "000000001", 8, 9)]
    [InlineData("N,N,N,N,N,N,N,N,N,N", "000000001", 8, 9)]
    [InlineData("N,N,N,N,N,N,N,N,N,N,P", "000000010", 7, 8)]
    [InlineData("N,N,N,P,P,P,P", "100000000", 0, 1)]
    public void Paging_shows_one_screen_records_it_and_stops_at_both_ends_with_a_sound_at_every_press(string presses, string shown, int accNum, int getNum)
    {
        var r = Enter();
        // Read after Enter, so the sound of entering is not counted as a press.
        var before = Plays(r.Rt, "test-home");
        var list = presses.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var p in list)
        {
            if (p == "N") r.Control.NextClick();
            else r.Control.PrevClick();
        }
        Assert.Equal(shown, Shown(r));
        Assert.Equal(accNum, ControlRoom.accNum);
        Assert.Equal(getNum, r.Control.GetNum);
        Assert.Equal(list.Length, Plays(r.Rt, "test-home") - before);
        // Next shows both buttons; Prev never does.
        var anyNext = list.Contains("N");
        Assert.Equal(anyNext, r.Control.prev!.ActiveSelf);
        Assert.Equal(anyNext, r.Control.accidentBtn!.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on both sides of each boundary: up to 3 presses send the ambulance, 4 to 7 the
    /// fire truck, 8 and 9 the helicopter. The helicopter leaves the vehicle name as it was, which
    /// the placeholder name makes visible.
    /// </summary>
    [Theory]
    [InlineData(0, "DriveScene", "Ambulance")]
    [InlineData(1, "DriveScene", "Ambulance")]
    [InlineData(3, "DriveScene", "Ambulance")]
    [InlineData(4, "DriveScene 1", "FireFighter")]
    [InlineData(7, "DriveScene 1", "FireFighter")]
    [InlineData(8, "HelicopterScene", "untouched")]
    [InlineData(9, "HelicopterScene", "untouched")]
    public void The_rescue_loads_the_mission_of_the_screen_counter_directly(int nextPresses, string scene, string vehicle)
    {
        GarageOutdoor.vehicleName = "untouched";
        var r = Enter();
        for (var i = 0; i < nextPresses; i++) r.Control.NextClick();
        // The alarm is started before the rescue so that the checks after the load have a running
        // loop to look at.
        r.Control.EmergencyAlert();
        Assert.True(SoundManager.instance.alertAlarm!.IsPlaying);

        r.Control.RescuePatient();
        Assert.Equal(vehicle, GarageOutdoor.vehicleName); // written in the same call
        // The call only requests the load; the room stays the active scene until the next frame.
        Assert.Equal("ControlRoom", r.Rt.ActiveScene.Name);
        r.Rt.StepFrames(1);
        Assert.Equal(scene, r.Rt.ActiveScene.Name);
        // Leaving the room may have destroyed the overlay, so IsAlive is asked before its active
        // flag is read.
        Assert.False(r.Control.loading!.Owner.IsAlive() && r.Control.loading.Owner.ActiveSelf); // no overlay on the way
        Assert.True(SoundManager.instance.alertAlarm!.IsPlaying); // a direct load stops no loop
        Assert.False(ControlRoom.instance.IsAlive());
    }

    /// <summary>
    /// Six Next presses give GetNum 6 and accNum 5, which would be a fire truck mission. After the
    /// reload accNum is still 5 but GetNum is 0, and the rescue goes by GetNum, so the ambulance is
    /// sent.
    /// </summary>
    [Fact]
    public void Coming_back_keeps_the_accident_but_counts_the_screens_from_zero_so_an_early_rescue_sends_the_ambulance()
    {
        // Starting from the other vehicle proves that the final name was written by the rescue and
        // is not left over.
        GarageOutdoor.vehicleName = "FireFighter";
        var r = Enter();
        for (var i = 0; i < 6; i++) r.Control.NextClick();
        Assert.Equal(5, ControlRoom.accNum);
        r.Control.ReplaceScene("Corridor");
        // ReplaceScene takes its time, unlike the rescue's load on the next frame, so the test
        // steps well past the change.
        r.Rt.Step(2.5);
        Assert.Equal("Corridor", r.Rt.ActiveScene.Name);

        r.Rt.LoadSceneNow("ControlRoom");
        r.Rt.StepFrames(1);
        var again = ControlRoom.instance!;
        Assert.Equal(5, ControlRoom.accNum);
        Assert.Equal(0, again.GetNum);
        Assert.All(again.screenObj!, s => Assert.False(s!.ActiveSelf));
        again.RescuePatient();
        r.Rt.StepFrames(1);
        Assert.Equal("DriveScene", r.Rt.ActiveScene.Name);
        Assert.Equal("Ambulance", GarageOutdoor.vehicleName);
        Assert.Equal(5, ControlRoom.accNum);
    }

    /// <summary>
    /// A press only records its stool and starts a wait; the stool to move is looked up when the
    /// wait ends. Presses at 0 s for stool 0 and at 0.2 s for stool 1 end their waits at 0.5 s and
    /// 0.7 s, and both then find stool 1.
    /// </summary>
    [Theory]
    // presses as (time, stool); the expected heights of both stools after everything has run
    [InlineData("0:0", "raised", "lowered")]
    [InlineData("0:0,1.2:0", "lowered", "lowered")]
    [InlineData("0:1", "lowered", "raised")]
    [InlineData("0:0,0.2:0", "lowered", "lowered")] // two moves: up, then down again
    [InlineData("0:0,0.2:1", "lowered", "lowered")] // both waits end with curNum 1: stool1 goes up and down
    [InlineData("0:2", "lowered", "lowered")]
    public void A_stool_moves_half_a_second_after_its_press_for_the_stool_of_the_latest_press(string presses, string stool0, string stool1)
    {
        var r = Enter();
        var sounds = Plays(r.Rt, "test-chairlift");
        var t = 0.0;
        // Turns "0:0,1.2:0" into (0, 0) and (1.2, 0). The invariant culture keeps the dot a
        // decimal point on machines that use a comma.
        var list = presses.Split(',').Select(p => p.Split(':')).Select(p => (At: double.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Num: int.Parse(p[1]))).ToList();
        foreach (var (at, num) in list)
        {
            // Steps only the gap since the previous press, so the presses in a case must be listed
            // in rising time.
            r.Rt.Step(at - t);
            t = at;
            r.Control.StoolHandle(num);
        }
        // Two seconds cover the wait and the move of the last press.
        r.Rt.Step(2);
        // The sound belongs to the press and not to the move: number 2 matches no stool, yet it is
        // counted too.
        Assert.Equal(list.Count, Plays(r.Rt, "test-chairlift") - sounds);
        // The patterns compare exactly, so a stool stopped halfway matches neither height and the
        // failure message shows its position instead.
        static string Height(SceneObject s) => s.LocalPosition switch
        {
            { X: ControlRoom.StoolX, Y: ControlRoom.StoolRaisedY } => "raised",
            { X: ControlRoom.StoolX, Y: ControlRoom.StoolLoweredY } => "lowered",
            var p => p.ToString(),
        };
        Assert.Equal(stool0, Height(r.Control.stool!));
        Assert.Equal(stool1, Height(r.Control.stool1!));
    }

    [Fact]
    public void The_stool_waits_half_a_second_then_rises_over_half_a_second()
    {
        var r = Enter();
        r.Control.StoolHandle(0);
        // The checks fall at 0.45 s, still waiting; at 0.75 s, about halfway through the move; and
        // at 1.05 s, just after its end.
        r.Rt.Step(0.45);
        Assert.Equal(ControlRoom.StoolLoweredY, r.Control.stool!.LocalPosition.Y);
        r.Rt.Step(0.3);
        Assert.InRange(r.Control.stool.LocalPosition.Y, ControlRoom.StoolLoweredY + 1, ControlRoom.StoolRaisedY - 1);
        r.Rt.Step(0.3);
        Assert.Equal(ControlRoom.StoolRaisedY, r.Control.stool.LocalPosition.Y);
    }

    [Theory]
    [InlineData("Fan", 0)]
    [InlineData("Wings", 1)]
    [InlineData("HelicopterDoor", 2)]
    [InlineData("heliLightsOn", 3)]
    public void Each_helicopter_switch_turns_its_feature_and_indicator_on_then_off(string handler, int indicator)
    {
        var r = Enter();
        var c = r.Control;
        // The handler is looked up by name, so it must stay public, without parameters and spelled
        // as in the cases; a renamed one is found only when the test runs.
        var press = typeof(ControlRoom).GetMethod(handler)!;
        // One string holds the state of all the features, so a switch that also disturbs a
        // neighbour fails the comparison.
        string State() =>
            $"fan={c.fan!.GetComponent<Rotator>()!.Enabled} rotor={c.wings!.GetComponent<StateAnimator>()!.Enabled} " +
            $"rotorSound={SoundManager.instance.helicopter!.IsPlaying} door={c.door} open={c.doorOpen!.ActiveSelf} closed={c.doorClose!.ActiveSelf} " +
            $"seat={c.heliCol!.GetComponent<Collider2D>()!.Enabled} lights={c.lightObj1!.ActiveSelf}";
        var off = State();
        var doorSounds = Plays(r.Rt, "test-doorHeli");

        press.Invoke(c, null);
        // The expected text is the off state with only this switch's fields replaced; the fields
        // it leaves alone must stay as they were. The rotor also brings its sound, and the door
        // also its seat collider.
        var expectedOn = handler switch
        {
            "Fan" => off.Replace("fan=False", "fan=True"),
            "Wings" => off.Replace("rotor=False", "rotor=True").Replace("rotorSound=False", "rotorSound=True"),
            "HelicopterDoor" => off.Replace("door=False", "door=True").Replace("open=False", "open=True").Replace("closed=True", "closed=False").Replace("seat=False", "seat=True"),
            _ => off.Replace("lights=False", "lights=True"),
        };
        Assert.Equal(expectedOn, State());
        Assert.Equal(Color.White, r.Indicators[indicator].GetComponent<UiImage>()!.Color);
        Assert.All(r.Indicators.Where((_, i) => i != indicator), o => Assert.Equal(0f, o.GetComponent<UiImage>()!.Alpha));

        press.Invoke(c, null);
        Assert.Equal(off, State());
        Assert.Equal(Color.White.WithAlpha(0), r.Indicators[indicator].GetComponent<UiImage>()!.Color);
        // The door sounds on opening and again on closing, hence 2; the other switches never play
        // this clip.
        Assert.Equal(handler == "HelicopterDoor" ? 2 : 0, Plays(r.Rt, "test-doorHeli") - doorSounds);
    }

    /// <summary>
    /// One handler does both: the first call lights and sounds the alarm, the second ends it. Both
    /// take effect within the call, so no frame is stepped.
    /// </summary>
    [Fact]
    public void The_alarm_lights_and_sounds_then_goes_quiet()
    {
        var r = Enter();
        r.Control.EmergencyAlert();
        Assert.True(r.Control.lightObj!.ActiveSelf);
        Assert.True(SoundManager.instance.alertAlarm!.IsPlaying);
        r.Control.EmergencyAlert();
        Assert.False(r.Control.lightObj.ActiveSelf);
        Assert.False(SoundManager.instance.alertAlarm.IsPlaying);
    }

    [Theory]
    [InlineData("Default", "sky=scene sun=0 night=0 moon=0 rain=0")]
    [InlineData("Day", "sky=plain sun=0 night=0 moon=0 rain=0")]
    [InlineData("SunnyDay", "sky=sunny sun=1 night=0 moon=0 rain=0")]
    [InlineData("RainyDay", "sky=rainy sun=0 night=1 moon=0 rain=1")]
    [InlineData("Night", "sky=scene sun=0 night=1 moon=1 rain=0")]
    public void Entering_publishes_the_room_dresses_the_sky_plays_the_button_sound_and_asks_for_the_banner(string weather, string expected)
    {
        // The weather is static and is read when the room starts, so it has to be set before
        // Enter.
        WeatherController.currentWeather = weather;
        var r = Enter();
        var c = r.Control;
        static char B(SceneObject? o) => o!.ActiveSelf ? '1' : '0';
        Assert.Equal(expected, $"sky={c.skyImg!.Sprite?.Name} sun={B(c.sun)} night={B(c.night)} moon={B(c.moon)} rain={B(c.rain)}");
        Assert.Equal(1, Plays(r.Rt, "test-home"));
        Assert.NotNull(AdManager.bannerView);
    }

    [Fact]
    public void A_short_indicator_array_ends_the_switch_before_it_acts()
    {
        // With two indicators left, indexes 0 and 1 exist and the lights' index 3 does not. The
        // indicator is touched before the lamp and the flag, so the exception leaves both
        // unchanged. Had the flag been flipped, the second press would have taken the other way.
        var scenes = Scenes(s =>
        {
            // The builder callback gets only the scene, so the room is found by searching its
            // objects for the component.
            var room = s.AllObjects().Select(o => o.GetComponent<ControlRoom>()).First(c => c is not null)!;
            room.UIObj = room.UIObj![..2];
        });
        var r = Enter(scenes);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => r.Control.heliLightsOn());
        Assert.False(r.Control.lightObj1!.ActiveSelf);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => r.Control.heliLightsOn()); // the flag was never flipped
        r.Control.Fan(); // the indicators that exist still work
        Assert.True(r.Control.fan!.GetComponent<Rotator>()!.Enabled);
    }
}
