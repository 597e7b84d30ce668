/*
 * Builds a gym scene in code and checks the punching bag, the table tennis rally, the racket grip,
 * the door and the light switch. Enter loads the scene, runs one frame and returns the manager
 * together with the bag's animator and the two tweens whose direction and position the tests read.
 * Take stands in for players at the table: it sets the two place colliders and has the manager
 * look at them again. The tests press through the manager's methods and step time to land just
 * before or after a timed change.
 */
using System.Numerics;
using RescueStation.Platform;
using static RescueStation.Game.Tests.Rooms.RoomFixtures;

namespace RescueStation.Game.Tests.Rooms;

public class GymTests : GameTestBase
{
    private sealed record Room(GameRuntime Rt, TableTennisManager G, StateAnimator Bag, PresetTween Swing, PresetTween Ball);

    private Room Enter()
    {
        TableTennisManager? g = null;
        StateAnimator? bagAnimator = null;
        PresetTween? swing = null, flight = null;
        var scenes = new CodeSceneSource().Add("Gym", s =>
        {
            var (_, overlay) = AddShell(s);
            var bag = s.CreateObjectUnwoken("PunchingBag");
            // The animator starts disabled, so finding it enabled after a punch shows that the
            // punch did it.
            bagAnimator = new StateAnimator { Enabled = false };
            bagAnimator.States.Add(new AnimatorState { Name = "Swing", Length = 0.5f, Loop = true });
            bagAnimator.DefaultState = "Swing";
            bag.AddComponentDeferred(bagAnimator);
            swing = new PresetTween { Property = TweenProperty.LocalRotation, FromValue = 0, ToValue = 14, Duration = 0.3f };
            s.CreateObjectUnwoken("Bag", bag).AddComponentDeferred(swing);
            var table = s.CreateObjectUnwoken("table");
            SceneObject Racket(string name, float x)
            {
                var o = s.CreateObjectUnwoken(name, table);
                o.LocalPosition = new Vector3(x, 1, 0);
                // The resting angle of 10 differs from the grip's held angle of 60, which lets the
                // grip test tell a held racket from one put back.
                o.LocalRotation = 10;
                o.AddComponentDeferred(new Button { Enabled = false });
                o.AddComponentDeferred(new RacketGrip { table = table, heldRotation = 60 });
                return o;
            }
            var ball = Hidden(s, "Ball");
            // Played forwards the ball ends at x = 3, on the right racket's side; played backwards
            // it ends at x = -3, on the left.
            flight = new PresetTween { Property = TweenProperty.LocalPosition, From = new Vector3(-3, 0, 0), To = new Vector3(3, 0, 0), Duration = 0.8f };
            ball.AddComponentDeferred(flight);
            var roof = Hidden(s, "roofLight");
            var sw = new UiImage();
            s.CreateObjectUnwoken("Switch").AddComponentDeferred(sw);
            g = new TableTennisManager
            {
                loading = overlay, grid = AddPanel(s), lights = Hidden(s, "AlarmLights"), alarmbell = s.CreateObjectUnwoken("Bell"),
                openDoor = ImageWithChild(s, "openDoor", alpha: 0), roofLight = roof, punchingBag = bag,
                racketLeft = Racket("racketLeft", -2), racketRight = Racket("racketRight", 2),
                racketLeftCol = Solid(s, "racketleftCol"), racketRightCol = Solid(s, "racketRightCol"), table = table, ball = ball,
                switchbtn = sw, switchSpr = new[] { Sprite.Named("ui/switchOff"), Sprite.Named("ui/switchOn") },
            };
            s.CreateObjectUnwoken("Gym").AddComponentDeferred(g);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Gym");
        rt.StepFrames(1);
        return new Room(rt, g!, bagAnimator!, swing!, flight!);
    }

    /// <summary>
    /// A place counts as taken when its collider is disabled, hence the negations. The manager's
    /// buttons and ball follow only once GetActivebtn has run, so setting the colliders alone is
    /// not enough.
    /// </summary>
    private static void Take(TableTennisManager g, bool left, bool right)
    {
        g.racketLeftCol!.GetComponent<Collider2D>()!.Enabled = !left;
        g.racketRightCol!.GetComponent<Collider2D>()!.Enabled = !right;
        g.GetActivebtn();
    }

    private static bool Pressable(SceneObject racket) => racket.GetComponent<Button>()!.Enabled;

    [Fact]
    public void Two_punches_within_a_second_each_bring_the_bag_back_in_their_own_time()
    {
        var r = Enter();
        r.G.PunchingBag();
        Assert.True(r.Bag.Enabled);
        Assert.True(r.Swing.IsPlaying && !r.Swing.IsBackwards);
        r.Rt.Step(0.5);
        r.G.PunchingBag(); // restarts the swing
        Assert.False(r.Swing.IsBackwards);
        // Half a second has passed and the swing lasts 0.3 s, so a position near zero can only
        // come from a restart.
        Assert.True(r.Swing.Position < 0.05f);

        r.Rt.Step(0.55); // 1.05 s after the first punch: the first routine sends the bag back
        Assert.True(r.Swing.IsBackwards);
        r.Rt.Step(1.0); // 2.05 s: the first routine switched the animation off, though the second punch came later
        Assert.False(r.Bag.Enabled);
        r.G.PunchingBag();
        Assert.True(r.Bag.Enabled);
        // The second punch came at 0.5 s and its routine ends two seconds later, at 2.5 s, so this
        // step lands just past it.
        r.Rt.Step(0.5); // 2.55 s: the second punch's routine switches it off, though the third punch is half a second old
        Assert.False(r.Bag.Enabled);
        Assert.Equal(3, Plays(r.Rt, "test-punchingBag"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_rackets_are_pressable_only_while_both_places_are_taken(bool left, bool right)
    {
        var r = Enter();
        Take(r.G, true, true);
        // Starting a rally first makes the ball visible, so the cases with a free place prove that
        // it is hidden again and not merely never shown.
        r.G.RacketLeft(); // a rally under way
        Take(r.G, left, right);
        var both = left && right;
        Assert.Equal(both, Pressable(r.G.racketLeft!));
        Assert.Equal(both, Pressable(r.G.racketRight!));
        Assert.Equal(both, r.G.ball!.ActiveSelf);
    }

    [Fact]
    public void The_right_racket_first_shows_nothing_the_left_serves_and_the_right_returns()
    {
        var r = Enter();
        Take(r.G, true, true);
        Assert.False(r.G.ball!.ActiveSelf); // both taken: the ball waits for a racket

        r.G.RacketRight();
        r.Rt.Step(0.3);
        Assert.False(r.G.ball.ActiveSelf);

        r.G.RacketLeft();
        Assert.True(r.G.ball.ActiveSelf);
        Assert.True(r.Ball.IsPlaying && !r.Ball.IsBackwards);
        r.Rt.Step(1);
        Assert.Equal(3f, r.G.ball.LocalPosition.X, 2);

        r.G.RacketRight();
        // The return flight also takes 0.8 s, so after 0.4 s the ball is about midway and well
        // clear of both ends.
        r.Rt.Step(0.4);
        Assert.True(r.Ball.IsBackwards);
        Assert.InRange(r.G.ball.LocalPosition.X, -2.9f, 2.9f);
        // This brings the return to 1.0 s, past its 0.8 s length, so the ball rests at the left
        // end.
        r.Rt.Step(0.6);
        Assert.Equal(-3f, r.G.ball.LocalPosition.X, 2);
        // All three racket presses sound, including the first one on the right that showed no
        // ball.
        Assert.Equal(3, Plays(r.Rt, "test-tennis"));
    }

    [Fact]
    public void A_taken_racket_sits_in_the_hand_and_lies_on_the_table_as_it_did_once_returned()
    {
        var r = Enter();
        var racket = r.G.racketLeft!;
        var hand = r.Rt.CreateObject("Hand");
        hand.Position = new Vector3(5, -1, 0);
        hand.LocalRotation = 20;
        racket.SetParent(hand);
        // The grip reacts to the new parent as frames run, so one is needed before the racket's
        // position and angle are read.
        r.Rt.StepFrames(1);
        Assert.Equal(hand.Position, racket.Position);
        Assert.Equal(60f, racket.LocalRotation, 3);

        racket.SetParent(r.G.table);
        // The racket goes back to the spot that the manager holds for it; the next frame must
        // restore the angle without moving it from there.
        racket.Position = r.G.posleft;
        r.Rt.StepFrames(1);
        Assert.Equal(10f, racket.LocalRotation, 3);
        Assert.Equal(r.G.posleft, racket.Position);
    }

    [Fact]
    public void The_door_sounds_and_the_gyms_light_switch_is_silent()
    {
        var r = Enter();
        r.G.DoorOpen();
        Assert.True(r.G.openDoor!.GetChild(0).ActiveSelf);
        r.G.DoorOpen();
        Assert.False(r.G.openDoor.GetChild(0).ActiveSelf);
        // The pair is opened then closed: two presses of the same door give one clip of each.
        Assert.Equal((1, 1), (Plays(r.Rt, "test-doorOpen"), Plays(r.Rt, "test-doorClose")));

        r.G.SwitchClick();
        Assert.True(r.G.roofLight!.ActiveSelf);
        Assert.Equal("ui/switchOn", r.G.switchbtn!.Sprite!.Name);
        r.G.SwitchClick();
        Assert.False(r.G.roofLight.ActiveSelf);
        Assert.Equal(0, Plays(r.Rt, "test-lightSwitch"));
    }
}
