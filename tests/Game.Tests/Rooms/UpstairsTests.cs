/*
 * Exercises the upstairs room through its manager's button methods: television, fridge doors and
 * sink tap, water glass, ice, doors and cabinets. Enter builds the scene in code, loads it, runs
 * one frame and takes the manager from its static instance. Tests press by calling a method,
 * advance time with Step where a tween or delay matters, then read object state or the log of
 * played clips. That log belongs to the runtime, so it keeps growing when the scene is loaded
 * again within one test.
 */
using System.Numerics;
using RescueStation.Platform;
using static RescueStation.Game.Tests.Rooms.RoomFixtures;

namespace RescueStation.Game.Tests.Rooms;

public class UpstairsTests : GameTestBase
{
    private sealed record Room(GameRuntime Rt, UpstairManager U, SoundManager Sounds);

    private Room Enter(int channels = 5)
    {
        var scenes = new CodeSceneSource().Add("Upstairs", s =>
        {
            var (sounds, overlay) = AddShell(s);
            SceneObject WithTween(string name, PresetTween t)
            {
                // Starts hidden, so finding the object active later shows that a press switched it
                // on.
                var o = Hidden(s, name);
                o.AddComponentDeferred(t);
                return o;
            }
            var screen = Hidden(s, "videoRenderer");
            var glass = s.CreateObjectUnwoken("glassWater");
            // The glass starts empty; the pouring tests measure from this zero.
            glass.AddComponentDeferred(new UiImage { FillMethod = FillMethod.Vertical, FillAmount = 0 });
            var sw = new UiImage();
            s.CreateObjectUnwoken("Switch").AddComponentDeferred(sw);
            // Doors begin at alpha 0 and cabinets at alpha 1, both with child 0 hidden. For a
            // cabinet the opaque picture therefore means closed, and opening takes its alpha to 0.
            var u = new UpstairManager
            {
                grid = AddPanel(s), loading = overlay, roofLight = Hidden(s, "roofLight"),
                doorTabletennis = ImageWithChild(s, "doorTabletennis", alpha: 0), doorControlroom = ImageWithChild(s, "doorControlroom", alpha: 0),
                water = Hidden(s, "water"),
                lightTv = WithTween("lightTv", new PresetTween { Property = TweenProperty.ImageAlpha, FromValue = 1, ToValue = 0, Duration = 0.3f }),
                iceCube = WithTween("iceCube", new PresetTween { Property = TweenProperty.LocalPosition, From = Vector3.Zero, To = new Vector3(0, -1, 0), Duration = 0.4f }),
                waterPart = Hidden(s, "waterPart"),
                upperFridgeDoor = s.CreateObjectUnwoken("upperFridgeDoor"), upperFridgeDoorOpen = Hidden(s, "upperFridgeDoorOpen"),
                lowerFridgeDoor = s.CreateObjectUnwoken("fridgeDoorCloseLower"), lowerFridgeDoorOpen = Hidden(s, "lowerFridgeDoorOpen"),
                cabinDoor = ImageWithChild(s, "cabinDoor"), cabinDoor1 = ImageWithChild(s, "cabinDoor1"),
                glassWater = glass, videoRenderer = screen,
                videoPlayer = Enumerable.Range(0, channels).Select(i => Hidden(s, "Channel" + i, screen)).ToArray(),
                switchbtn = sw, switchSpr = new[] { Sprite.Named("ui/switchOff"), Sprite.Named("ui/switchOn") },
            };
            s.CreateObjectUnwoken("Upstairs").AddComponentDeferred(u);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Upstairs");
        rt.StepFrames(1);
        // The instance is read only after the load and one frame, since the manager comes into
        // being with the scene.
        return new Room(rt, UpstairManager.instance!, rt.FindFirst<SoundManager>()!);
    }

    private static float Fill(Room r) => r.U.glassWater!.GetComponent<UiImage>()!.FillAmount;

    /// <summary>
    /// Five channels match the cycle exactly; seven leave two spare, which shows that the cycle
    /// does not follow the array's length.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void Six_presses_of_the_remote_show_channels_0_to_4_then_0_and_never_a_sixth(int channels)
    {
        var r = Enter(channels);
        var flash = r.U.lightTv!.GetComponent<PresetTween>()!;
        var shown = new List<int>();
        for (var press = 0; press < 6; press++)
        {
            r.U.VideoChanger();
            Assert.True(flash.IsPlaying && flash.Position < 0.01f); // the flash replays at every change
            // Collects the indices of the active channels. Requiring a single one also proves that
            // the previous channel was switched off.
            var on = r.U.videoPlayer!.Select((c, i) => (c, i)).Where(x => x.c!.ActiveSelf).Select(x => x.i).ToList();
            Assert.Single(on);
            shown.Add(on[0]);
            Assert.True(r.U.videoRenderer!.ActiveSelf);
            // Longer than one 0.3 s run of the flash, so a position near zero after the next press
            // means a restart and not the tail of the last run.
            r.Rt.Step(0.5);
        }
        // The sixth press wraps to channel 0; with seven channels, indices 5 and 6 stay unused.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, shown);
        Assert.Equal(6, Plays(r.Rt, "test-tvRemote"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_a_fridge_door_turns_the_running_tap_off_and_closing_it_does_not_turn_it_on(bool upper)
    {
        var r = Enter();
        // Both doors go through the same steps. The method is a toggle: the first call opens the
        // door, the second closes it.
        Action door = upper ? r.U.OnFridgeUpperDoor : r.U.OnFridgeLowerDoor;
        var (closed, open) = upper ? (r.U.upperFridgeDoor!, r.U.upperFridgeDoorOpen!) : (r.U.lowerFridgeDoor!, r.U.lowerFridgeDoorOpen!);
        r.U.OpenSinkTap();
        Assert.True(r.U.water!.ActiveSelf && r.Sounds.waterSink!.IsPlaying);

        door();
        Assert.True(open.ActiveSelf);
        Assert.False(closed.ActiveSelf);
        Assert.False(r.U.water.ActiveSelf || r.Sounds.waterSink.IsPlaying);
        door();
        Assert.False(open.ActiveSelf);
        Assert.True(closed.ActiveSelf);
        Assert.False(r.U.water.ActiveSelf);
        Assert.Equal((1, 1), (Plays(r.Rt, "test-fridgeOpen"), Plays(r.Rt, "test-fridgeClose")));

        r.U.OpenSinkTap(); // the tap counts as off: the next press turns it on
        Assert.True(r.U.water.ActiveSelf && r.Sounds.waterSink.IsPlaying);
    }

    [Fact]
    public void A_fridge_door_opened_and_closed_with_the_tap_off_changes_nothing_at_the_sink()
    {
        var r = Enter();
        r.U.OnFridgeUpperDoor();
        r.U.OnFridgeUpperDoor();
        Assert.False(r.U.water!.ActiveSelf);
        // Searches the log rather than asking whether the loop is playing now, so a sound that
        // started and stopped during the two presses would also be caught.
        Assert.DoesNotContain(((SilentSoundBackend)r.Rt.Device.Sound).Plays, p => p.Clip == "test-loop-waterSink");
        // The tap must still count as off: had the door flipped its state, this press would turn
        // it off and leave the water hidden.
        r.U.OpenSinkTap();
        Assert.True(r.U.water.ActiveSelf);
    }

    [Fact]
    public void The_glass_fills_after_the_first_pour_and_stays_full_through_later_ones()
    {
        var r = Enter();
        r.U.OnWater();
        Assert.True(r.U.waterPart!.ActiveSelf);
        // Filling starts about 0.2 s after the press, so at 0.19 s the glass is still empty; at
        // 0.49 s it is full.
        r.Rt.Step(0.19);
        Assert.Equal(0f, Fill(r));
        r.Rt.Step(0.3);
        Assert.Equal(1f, Fill(r), 3);

        // The second press stops the stream and the third starts it again. The six steps of 0.1 s
        // then cover the time a fresh delay and fill would take, so a glass that emptied and
        // refilled would be seen below 1.
        r.U.OnWater();
        Assert.False(r.U.waterPart.ActiveSelf);
        r.U.OnWater();
        Assert.True(r.U.waterPart.ActiveSelf);
        for (var i = 0; i < 6; i++)
        {
            r.Rt.Step(0.1);
            Assert.Equal(1f, Fill(r), 3);
        }
    }

    [Fact]
    public void Water_stopped_within_a_fifth_of_a_second_still_fills_the_glass_on_time()
    {
        var r = Enter();
        r.U.OnWater();
        r.Rt.Step(0.1);
        // Stopping the stream at 0.1 s hides it but must not cancel the fill already under way;
        // the times below still count from the first press.
        r.U.OnWater();
        Assert.False(r.U.waterPart!.ActiveSelf);
        r.Rt.Step(0.15); // 0.25 s after the pour began: filling
        Assert.InRange(Fill(r), 0.01f, 0.99f);
        r.Rt.Step(0.17); // 0.42 s: full
        Assert.Equal(1f, Fill(r), 3);
    }

    [Fact]
    public void Every_press_of_the_ice_button_drops_the_cube_again()
    {
        var r = Enter();
        var drop = r.U.iceCube!.GetComponent<PresetTween>()!;
        for (var i = 0; i < 3; i++)
        {
            r.U.OnIce();
            Assert.True(r.U.iceCube.ActiveSelf);
            Assert.True(drop.IsPlaying && drop.Position < 0.01f);
            // Outlasts the 0.4 s drop, so the cube rests at y = -1 and the next press has to start
            // the tween over to pass the position check.
            r.Rt.Step(0.6);
            Assert.Equal(-1f, r.U.iceCube.LocalPosition.Y, 3);
        }
    }

    [Fact]
    public void Doors_sound_as_they_open_and_close_and_the_cabinets_are_silent_with_their_picture_the_other_way_round()
    {
        var r = Enter();
        foreach (Action press in new Action[] { r.U.DoorOpen1, r.U.DoorOpen2 })
        {
            press();
            press();
        }
        Assert.Equal((2, 2), (Plays(r.Rt, "test-doorOpen"), Plays(r.Rt, "test-doorClose")));

        // Counted after the door presses, so the comparison at the end covers the cabinets alone.
        var plays = ((SilentSoundBackend)r.Rt.Device.Sound).Plays.Count;
        r.U.CabinDoor();
        r.U.CabinDoor1();
        Assert.Equal(0f, r.U.cabinDoor!.GetComponent<UiImage>()!.Color.A);
        Assert.True(r.U.cabinDoor.GetChild(0).ActiveSelf && r.U.cabinDoor1!.GetChild(0).ActiveSelf);
        // Only the first cabinet is closed; the second must stay open, which shows that they keep
        // separate states.
        r.U.CabinDoor();
        Assert.Equal(1f, r.U.cabinDoor.GetComponent<UiImage>()!.Color.A);
        Assert.False(r.U.cabinDoor.GetChild(0).ActiveSelf);
        Assert.True(r.U.cabinDoor1.GetChild(0).ActiveSelf);
        Assert.Equal(plays, ((SilentSoundBackend)r.Rt.Device.Sound).Plays.Count);
    }

    [Fact]
    public void Coming_back_upstairs_starts_every_toggle_and_the_television_afresh()
    {
        var r = Enter();
        r.U.DoorOpen1();
        r.U.VideoChanger();
        r.U.VideoChanger();
        r.Rt.LoadSceneNow("Upstairs");
        r.Rt.StepFrames(1);
        var again = UpstairManager.instance!;
        Assert.NotSame(r.U, again);

        again.DoorOpen1();
        // One opening before the reload and one after make two. An open state carried over would
        // have played the closing clip and left the count at one.
        Assert.Equal(2, Plays(r.Rt, "test-doorOpen"));
        again.VideoChanger();
        // Two presses had reached channel 1, so a remembered position would now show channel 2
        // instead of 0.
        Assert.True(again.videoPlayer![0]!.ActiveSelf);
    }
}
