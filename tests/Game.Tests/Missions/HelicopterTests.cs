/*
 * Flies the helicopter mission with its parts joined: HelicopterManager picks the accident, the
 * sky and the cabin switches, SpaceToyScript moves the helicopter and reacts to the dog or the
 * fire, and FillWater turns the crank that fills the bucket. Enter sets the static accident number
 * and weather before the load, because they are read when the scene starts, and returns the pieces
 * as a Heli. Fly turns short strings into button calls and frames, and Where turns the result into
 * text to compare. The last flight tests bring in a ControlRoom, whose open door the first
 * movement closes.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>
/// The helicopter scene built in code in world units: the controller with nine accidents (8 the fire), the flying
/// helicopter (trigger, FreezeAll body, rope and water children), a dog and a fire to reach, and the lake's bucket.
/// </summary>
public class HelicopterTests : GameTestBase
{
    /// <summary>
    /// Filling is the tween that lowers the bucket, and Overlay is the loading object that the
    /// flight shows once the dog is aboard.
    /// </summary>
    private sealed record Heli(GameRuntime Rt, HelicopterManager Manager, SpaceToyScript Flight, SceneObject Dog, SceneObject Fire, FillWater Crank, PresetTween Filling, SceneObject Overlay);

    private static SceneObject Obj(Scene s, string name, bool active = true, SceneObject? parent = null, Vector3 at = default)
    {
        var o = s.CreateObjectUnwoken(name, parent);
        o.SetActive(active);
        o.LocalPosition = at;
        return o;
    }

    /// <summary>The flying helicopter at <paramref name="at"/>, one world unit square, facing left.</summary>
    internal static SpaceToyScript AddHelicopter(Scene s, Vector3 at, SceneObject? overlay = null)
    {
        var heli = Obj(s, "Helicopter", at: at);
        heli.Size = new Vector2(1, 1);
        // The scale sets the reach: half the helicopter is 0.4 and half the dog 0.5, so with the
        // dog at x 4 they touch at 4 - 0.9 = 3.1. The sign of the x scale carries the facing.
        heli.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        var flight = new SpaceToyScript { loading = overlay, moveSpeed = 6 };
        heli.AddComponentDeferred(flight);
        // With its body frozen and without gravity, the helicopter owes its movement to the
        // script; the trigger collider only reports what it touches.
        heli.AddComponentDeferred(new Body2D { BodyType = BodyType2D.Dynamic, Constraints = BodyConstraints.FreezeAll, GravityScale = 0 });
        heli.AddComponentDeferred(new BoxCollider2D { IsTrigger = true });
        // The order of the children matters, as the tests reach them by index: child 0 is Carry
        // with WaterPour as its child 1, and child 1 is the rope with DogSaved as its child 0.
        var carry = Obj(s, "Carry", parent: heli);
        Obj(s, "HangingBucket", parent: carry);
        Obj(s, "WaterPour", active: false, parent: carry);
        var rope = Obj(s, "RescueRope", active: false, parent: heli);
        Obj(s, "DogSaved", active: false, parent: rope);
        return flight;
    }

    private Heli Enter(int accNum = 0, string weather = "Default", bool remoteShown = true, Vector3? heliAt = null, bool withRoom = false)
    {
        // Both statics keep their value from one scene to the next, so they are written on each
        // entry, before the load reads them.
        ControlRoom.accNum = accNum;
        WeatherController.currentWeather = weather;
        Heli? made = null;
        var scenes = new CodeSceneSource().Add("HelicopterScene", s =>
        {
            ShellFixtures.AddSoundManager(s);
            ShellFixtures.AddPacer(s);
            if (withRoom) ControlRoomTests.BuildRoom(s);
            var overlay = ShellFixtures.AddOverlay(s, "ControlRoom", wait: 0);
            var accidents = Enumerable.Range(0, 9).Select(i => Obj(s, $"Accident{i}", active: false)).ToArray();
            // Dog and fire hang under accidents 7 and 8, so each can be reached only when its
            // accident is the one shown. With accident 0 the sky is empty.
            var dog = Obj(s, "dog", parent: accidents[7], at: new Vector3(4, 0, 0));
            dog.Size = new Vector2(1, 1);
            dog.AddComponentDeferred(new BoxCollider2D());
            var fire = Obj(s, "Fire", parent: accidents[8], at: new Vector3(-4, 0, 0));
            fire.Size = new Vector2(1, 1);
            fire.AddComponentDeferred(new BoxCollider2D());
            var flight = AddHelicopter(s, heliAt ?? Vector3.Zero, overlay.Owner);
            var indicators = Enumerable.Range(0, 3).Select(i =>
            {
                var o = Obj(s, $"On{i}");
                o.AddComponentDeferred(new UiImage { Color = Color.White.WithAlpha(0) });
                return o;
            }).ToArray();
            var wings = Obj(s, "Rotor");
            wings.AddComponentDeferred(new StateAnimator { Enabled = false });
            var fan = Obj(s, "TailFan");
            fan.AddComponentDeferred(new Rotator { _speed = 90, Enabled = false });
            // Bucket and crank sit under the lake, so hiding the lake hides them too.
            var lake = Obj(s, "LakeBackdrop", active: false);
            var setUp = Obj(s, "WaterBucket", active: false, parent: lake);
            var bucket = Obj(s, "Bucket", parent: setUp, at: new Vector3(-39, 100, 0));
            Obj(s, "Water", active: false, parent: bucket);
            // The tween lowers the bucket from 100 to -200 in one second; the crank starts and
            // pauses it.
            var filling = new PresetTween { Property = TweenProperty.LocalPosition, From = new Vector3(-39, 100, 0), To = new Vector3(-39, -200, 0), Duration = 1 };
            bucket.AddComponentDeferred(filling);
            var crankObj = Obj(s, "Crank", parent: setUp);
            var crank = new FillWater { bucket = bucket };
            crankObj.AddComponentDeferred(crank);
            // The end of the tween reaches the crank through this binding; without it the bucket
            // would arrive but the crank would never learn that it is full.
            filling.OnComplete.Add(new Binding(crank, nameof(FillWater.OnComplete)));
            var skyImg = new UiImage { Sprite = Sprite.Named("scene") };
            Obj(s, "Sky").AddComponentDeferred(skyImg);
            var manager = new HelicopterManager
            {
                UIObj = indicators, accident = accidents, wings = wings, fan = fan,
                doorOpen = Obj(s, "DoorOpen", active: false), doorClose = Obj(s, "DoorClosed"),
                bg = Obj(s, "Scenery"), bg1 = lake, remote = Obj(s, "Remote", active: remoteShown), waterBucket = setUp,
                skyImg = skyImg, sky = new[] { Sprite.Named("plain"), Sprite.Named("rainy"), Sprite.Named("sunny") },
                sun = Obj(s, "Sun", active: false), night = Obj(s, "NightVeil", active: false), moon = Obj(s, "Moon", active: false), rain = Obj(s, "Rain", active: false),
            };
            Obj(s, "HelicopterRescue").AddComponentDeferred(manager);
            // The runtime does not exist yet while the scene is built, so Rt is left null here and
            // filled in before Enter returns.
            made = new Heli(null!, manager, flight, dog, fire, crank, filling, overlay.Owner);
        }).Add("ControlRoom", s => ShellFixtures.AddPacer(s));
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("HelicopterScene");
        rt.StepFrames(1);
        return made! with { Rt = rt };
    }

    private static char B(SceneObject? o) => o!.ActiveSelf ? '1' : '0';

    /// <summary>
    /// Number 8 is the special case: it shows the lake and the bucket and hides the controls. The
    /// other numbers show their accident and leave the controls alone, which the case with a hidden
    /// remote checks.
    /// </summary>
    [Theory]
    [InlineData(0, true, "accident=100000000 lake=0 bucket=0 remote=1")]
    [InlineData(7, true, "accident=000000010 lake=0 bucket=0 remote=1")]
    [InlineData(7, false, "accident=000000010 lake=0 bucket=0 remote=0")] // the controls stay as the scene has them
    [InlineData(8, true, "accident=000000001 lake=1 bucket=1 remote=0")]
    public void Entering_shows_the_picked_accident_and_for_the_fire_the_bucket_instead_of_the_controls(int accNum, bool remoteShown, string expected)
    {
        var h = Enter(accNum, remoteShown: remoteShown);
        var m = h.Manager;
        Assert.Equal(expected, $"accident={string.Concat(m.accident!.Select(B))} lake={B(m.bg1)} bucket={B(m.waterBucket)} remote={B(m.remote)}");
        Assert.Same(m, HelicopterManager.instance);
        Assert.NotNull(AdManager.bannerView);
    }

    /// <summary>
    /// Only rain and sun change the sky sprite here. Night keeps the scene's sprite and adds veil
    /// and moon, and rain uses the same veil without the moon.
    /// </summary>
    [Theory]
    [InlineData("Night", "sky=scene night=1 moon=1 rain=0 sun=0")]
    [InlineData("RainyDay", "sky=rainy night=1 moon=0 rain=1 sun=0")]
    [InlineData("SunnyDay", "sky=sunny night=0 moon=0 rain=0 sun=1")]
    [InlineData("Default", "sky=scene night=0 moon=0 rain=0 sun=0")]
    public void The_sky_follows_the_weather_when_the_scene_starts(string weather, string expected)
    {
        var m = Enter(weather: weather).Manager;
        Assert.Equal(expected, $"sky={m.skyImg!.Sprite?.Name} night={B(m.night)} moon={B(m.moon)} rain={B(m.rain)} sun={B(m.sun)}");
    }

    [Theory]
    [InlineData("Fan", 0, "fan=1 rotor=0 open=0 closed=1 door=False")]
    [InlineData("Wings", 1, "fan=0 rotor=1 open=0 closed=1 door=False")]
    [InlineData("HelicopterDoor", 2, "fan=0 rotor=0 open=1 closed=0 door=True")]
    public void Each_switch_turns_its_feature_and_indicator_on_then_off_silently(string handler, int indicator, string on)
    {
        var h = Enter();
        var m = h.Manager;
        string State() => $"fan={(m.fan!.GetComponent<Rotator>()!.Enabled ? 1 : 0)} rotor={(m.wings!.GetComponent<StateAnimator>()!.Enabled ? 1 : 0)} open={B(m.doorOpen)} closed={B(m.doorClose)} door={m.door}";
        var off = State();
        // Counts the plays of all clips, so any sound at all from a switch fails the test; the
        // door switch of the control room does play one.
        var sounds = ((SilentSoundBackend)h.Rt.Device.Sound).Plays.Count;
        var press = typeof(HelicopterManager).GetMethod(handler)!;
        press.Invoke(m, null);
        Assert.Equal(on, State());
        Assert.Equal(1f, m.UIObj![indicator]!.GetComponent<UiImage>()!.Alpha);
        press.Invoke(m, null);
        Assert.Equal(off, State());
        Assert.Equal(0f, m.UIObj[indicator]!.GetComponent<UiImage>()!.Alpha);
        Assert.Equal(sounds, ((SilentSoundBackend)h.Rt.Device.Sound).Plays.Count);
    }

    /// <summary>Runs "button+" (press), "button-" (release) and "numbers" (frames of 1/60 s; 6 units/s is 0.1 a frame).</summary>
    private static void Fly(Heli h, string steps)
    {
        // "R+ 10 R- 5" holds right for ten frames, lets go and runs five more. A button not
        // released stays held into the next call, so a later "10" flies on.
        foreach (var step in steps.Split(' '))
        {
            // The number is tried first; what does not parse is a button letter followed by its
            // sign.
            if (int.TryParse(step, out var frames)) { h.Rt.StepFrames(frames); continue; }
            var pressed = step[^1] == '+';
            switch (step[..^1])
            {
                case "R": h.Flight.RightbtnClicked(pressed); break;
                case "L": h.Flight.leftbtnClicked(pressed); break;
                case "U": h.Flight.upbtnClicked(pressed); break;
                case "D": h.Flight.downbtnClicked(pressed); break;
            }
        }
    }

    /// <summary>
    /// Two decimals hide the rounding error of adding many steps of 0.1. A negative x scale means
    /// facing right, since the unflipped helicopter faces left.
    /// </summary>
    private static string Where(SceneObject o) => FormattableString.Invariant($"{o.Position.X:0.##},{o.Position.Y:0.##} facing {(o.LocalScale.X < 0 ? "right" : "left")}");

    /// <summary>
    /// The box runs from -9 to 9 across and from -2.5 to 1.5 in height. 120 frames would carry the
    /// helicopter 12 units and 30 frames 3 units up, so these cases end on the edge.
    /// </summary>
    [Theory]
    [InlineData("R+ 10", "1,0 facing right")]
    [InlineData("L+ 10", "-1,0 facing left")]
    [InlineData("U+ 10", "0,1 facing left")]
    [InlineData("D+ 10", "0,-1 facing left")]
    [InlineData("U+ R+ 10", "1,0 facing right")]             // a held horizontal button wins: never diagonal
    [InlineData("U+ R+ 10 R- 5", "1,0.5 facing right")]       // released, up acts again
    [InlineData("R+ L+ 10", "1,0 facing right")]              // right before left
    [InlineData("L+ 5 L- 5", "-0.5,0 facing left")]
    [InlineData("U+ 30", "0,1.5 facing left")]                // the box's top
    [InlineData("D+ 40", "0,-2.5 facing left")]               // and bottom
    [InlineData("R+ 120", "9,0 facing right")]
    [InlineData("L+ 120", "-9,0 facing left")]
    public void The_direction_buttons_fly_one_way_at_a_time_inside_the_box(string steps, string expected)
    {
        var h = Enter(7);
        // With accident 7 the dog stands at x 4, and touching it would end the flight to the right
        // before the edge.
        h.Dog.GetComponent<Collider2D>()!.Enabled = false;
        Fly(h, steps);
        Assert.Equal(expected, Where(h.Flight.Owner));
    }

    [Fact]
    public void A_helicopter_placed_outside_the_box_stays_there_until_it_first_moves_then_stands_on_the_edge()
    {
        // Only a move applies the box. One frame down takes y from 4 to 3.9, and then both axes
        // are clamped, giving 9 and 1.5.
        var h = Enter(0, heliAt: new Vector3(12, 4, 3));
        h.Rt.StepFrames(10);
        Assert.Equal(new Vector3(12, 4, 3), h.Flight.Owner.Position);
        Fly(h, "D+ 1");
        Assert.Equal(new Vector3(9, 1.5f, 3), h.Flight.Owner.Position); // z is kept
    }

    [Fact]
    public void In_scrolling_mode_left_and_right_turn_the_helicopter_and_scroll_the_scenery_within_its_bounds()
    {
        var h = Enter(0);
        var scenery = h.Manager.bg!;
        h.Flight.IsDrive = true;
        h.Flight.backgound = scenery;
        // At 60 frames a second this is one unit per frame, so ten frames to the right move the
        // scenery by -10 while the helicopter only turns.
        h.Flight.movementSpeed = 60; // 1 unit a frame
        Fly(h, "R+ 10");
        Assert.Equal("0,0 facing right", Where(h.Flight.Owner));
        Assert.Equal(-10, scenery.Position.X, 3);
        // From -136.5 the first frame is still allowed and gives -137.5; the other two frames add
        // nothing. The right-hand bound behaves the same, from 9.5 to 10.5.
        scenery.Position = new Vector3(-136.5f, 0, 0);
        Fly(h, "3");
        Assert.Equal(-137.5f, scenery.Position.X, 3); // tested before each step: one step past the bound, then no more
        Fly(h, "R- L+ 5");
        Assert.Equal("0,0 facing left", Where(h.Flight.Owner));
        Assert.Equal(-132.5f, scenery.Position.X, 3);
        scenery.Position = new Vector3(9.5f, 0, 0);
        Fly(h, "5");
        Assert.Equal(10.5f, scenery.Position.X, 3);
        // Up still moves the helicopter itself, at its own 0.1 a frame, even in this mode.
        Fly(h, "L- U+ 10");
        Assert.Equal("0,1 facing left", Where(h.Flight.Owner));
    }

    [Fact]
    public void Reaching_the_dog_stops_the_horizontal_flight_takes_the_dog_aboard_and_shows_the_overlay()
    {
        var h = Enter(7);
        var heli = h.Flight.Owner;
        // Sixty frames could cover 6 units, so stopping near 3 is due to the contact and not to
        // the end of the flight.
        Fly(h, "R+ 60");
        var rope = heli.GetChild(1);
        Assert.True(rope.ActiveSelf);
        var stoppedAt = heli.Position.X;
        Assert.InRange(stoppedAt, 2.5f, 3.5f); // the two unit squares touch at x 3.1
        // Both colliders are switched off at the contact, so the same meeting cannot be reported
        // again.
        Assert.False(h.Dog.GetComponent<Collider2D>()!.Enabled);
        Assert.False(heli.GetComponent<Collider2D>()!.Enabled);
        Fly(h, "10");
        Assert.Equal(stoppedAt, heli.Position.X); // right is still held but no longer acts
        Fly(h, "U+ 6");
        // Six frames up make 0.6 units, just over the limit tested.
        Assert.True(heli.Position.Y > 0.5f); // up is not cleared

        // About 0.75 s have passed since the contact by now. The dog must be aboard by about 1.25
        // s, with the overlay still hidden, and the overlay must show by about 2.25 s.
        h.Rt.Step(0.5);
        Assert.True(rope.GetChild(0).ActiveSelf);
        Assert.False(h.Dog.ActiveSelf);
        Assert.False(h.Overlay.ActiveSelf);
        h.Rt.Step(1.0);
        Assert.True(h.Overlay.ActiveSelf);
        h.Rt.Step(2.5);
        Assert.Equal("ControlRoom", h.Rt.ActiveScene.Name);
    }

    [Fact]
    public void Reaching_the_fire_pours_the_water_and_changes_no_scene()
    {
        var h = Enter(8);
        Fly(h, "L+ 60");
        var heli = h.Flight.Owner;
        // Carry's second child is the pouring water; the rope must stay hidden, as it belongs to
        // the dog's rescue.
        Assert.True(heli.GetChild(0).GetChild(1).ActiveSelf);
        Assert.False(heli.GetChild(1).ActiveSelf);
        Assert.False(h.Fire.GetComponent<Collider2D>()!.Enabled);
        Assert.False(heli.GetComponent<Collider2D>()!.Enabled);
        // Five seconds are far longer than the dog's rescue needs to show its overlay, so a scene
        // change started here would be seen.
        h.Rt.Step(5);
        Assert.False(h.Overlay.ActiveSelf);
        Assert.Equal("HelicopterScene", h.Rt.ActiveScene.Name);
    }

    [Fact]
    public void Other_things_in_reach_are_ignored()
    {
        var h = Enter(0);
        var post = h.Rt.ActiveScene.CreateObjectUnwoken("Dog"); // names are exact
        post.Size = new Vector2(1, 1);
        post.LocalPosition = new Vector3(0.5f, 0, 0);
        post.AddComponentDeferred(new BoxCollider2D());
        // The object is added after the scene has loaded, so it has to be woken by hand before its
        // collider can take part.
        h.Rt.WakeTree(post);
        h.Rt.StepFrames(10);
        Assert.False(h.Flight.Owner.GetChild(1).ActiveSelf);
        // Any reaction would have switched off the helicopter's own collider, so an enabled one
        // shows that the touch was passed over.
        Assert.True(h.Flight.Owner.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void Flying_off_in_the_control_room_closes_its_open_helicopter_door()
    {
        var h = Enter(0, withRoom: true);
        var room = ControlRoom.instance!;
        room.HelicopterDoor();
        // Taken after the door was opened, so the sound of opening is left out and only one from
        // the closing would show.
        var doorSounds = ((SilentSoundBackend)h.Rt.Device.Sound).Plays.Count;
        h.Rt.StepFrames(5);
        Assert.True(room.door); // nothing before the first movement
        Fly(h, "U+ 1");
        Assert.False(room.door);
        Assert.True(room.doorClose!.ActiveSelf);
        Assert.False(room.doorOpen!.ActiveSelf);
        Assert.False(room.heliCol!.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(0f, room.UIObj![2]!.GetComponent<UiImage>()!.Alpha);
        Assert.Equal(doorSounds, ((SilentSoundBackend)h.Rt.Device.Sound).Plays.Count); // closing it so is silent
        // The closing also resets the room's flag. If only the objects had been swapped, this
        // press would close the door once more instead of opening it.
        room.HelicopterDoor();
        Assert.True(room.door); // the next press opens it again
    }

    [Fact]
    public void Outside_the_control_room_its_last_instance_counts_as_absent()
    {
        var rt = NewRuntime(ControlRoomTests.Scenes());
        rt.LoadSceneNow("ControlRoom");
        rt.StepFrames(1);
        var room = ControlRoom.instance!;
        room.HelicopterDoor();
        var h = Enter(0); // a new runtime and scene: the old room is of another, unloaded world
        // Loading Corridor unloads the room, but the static instance may still point to it. The
        // flight must see that it is gone and leave its door as it was.
        rt.LoadSceneNow("Corridor");
        Fly(h, "U+ 2");
        Assert.True(room.door);
        Assert.True(room.doorOpen!.ActiveSelf);
    }

    [Fact]
    public void The_crank_fills_the_bucket_while_held_and_brings_the_controls_when_it_is_full()
    {
        var h = Enter(8);
        var crank = h.Crank;
        // The crank is driven through its press and release interfaces with no event data, so its
        // handlers must not read the argument.
        var press = (IPressHandler)crank;
        var release = (IReleaseHandler)crank;
        var bucket = crank.bucket!;
        var m = h.Manager;

        press.OnPress(null!);
        Assert.True(h.Filling.IsPlaying);
        // Half of the one-second tween: at 20 degrees a second the crank has turned by 10,
        // negative because it goes clockwise.
        h.Rt.Step(0.5);
        Assert.InRange(crank.Owner.LocalRotation, -10.5f, -9.5f); // 20 degrees a second, clockwise
        release.OnRelease(null!);
        var stoppedAt = bucket.LocalPosition;
        h.Rt.Step(0.5);
        Assert.Equal(stoppedAt, bucket.LocalPosition);
        Assert.InRange(crank.Owner.LocalRotation, -10.5f, -9.5f);

        press.OnPress(null!); // goes on where it stopped
        // Half a second of filling is left, so the tween ends within this step, about 0.1 s before
        // its end. The later times count from there: 0.4 s after the next step, then 0.65, 1.65
        // and 2.65 s.
        h.Rt.Step(0.6);
        Assert.Equal(new Vector3(-39, -200, 0), bucket.LocalPosition);
        Assert.False(h.Filling.IsPlaying);
        var turned = crank.Owner.LocalRotation;
        h.Rt.Step(0.3);
        Assert.Equal(turned, crank.Owner.LocalRotation); // completion stops the turning though the finger stays
        Assert.False(bucket.GetChild(0).ActiveSelf);

        // If a full bucket took this press, the filling would start again and the position checked
        // below would have changed.
        press.OnPress(null!); // full: ignored
        release.OnRelease(null!);
        h.Rt.Step(0.25);
        Assert.True(bucket.GetChild(0).ActiveSelf); // 0.5 s after completion
        Assert.Equal(new Vector3(-39, -200, 0), bucket.LocalPosition);
        h.Rt.Step(1.0);
        Assert.NotEqual(new Vector3(-39, -200, 0), bucket.LocalPosition); // moving from 1.5 s
        // The lake stays and the controls wait while the bucket is still on its way; they change
        // places only when it has arrived.
        Assert.True(m.bg1!.ActiveSelf);
        Assert.False(m.remote!.ActiveSelf);
        h.Rt.Step(1.0);
        Assert.Equal(FillWater.BucketPlace, bucket.LocalPosition);
        Assert.False(m.bg1.ActiveSelf);
        Assert.True(m.remote.ActiveSelf);
    }
}
