/*
 * Scene tests for FigurePlace that drive the game through simulated pointer input and read the
 * result back from the scene objects. Open loads a fixture scene into a fresh runtime and wraps it
 * in a Room, whose DropOn lifts a figure, lets go and runs one second of game time. A test then
 * checks the figure's parent, pose, scale and frozen body against the place's own Held list and
 * collider. Lift leaves the pointer down, so a test that wants to move another figure afterwards
 * has to release first.
 */
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>
/// Places for figures told by data (<see cref="FigurePlace"/>), in the fixture room "Playroom" (fixtures/places), whose
/// chair, bench, cot and bat stand have names the figures' code does not know.
/// </summary>
public class FigurePlaceTests : GameTestBase
{
    /// <summary>
    /// Ties the lookups to one runtime. Names are resolved in the active scene at the moment of the
    /// call, and a missing object or component surfaces as a null reference in the test that asked
    /// for it.
    /// </summary>
    private sealed class Room(GameRuntime rt)
    {
        public GameRuntime Rt { get; } = rt;

        public SceneObject Obj(string name) => Rt.ActiveScene.Find(name)!;

        public FigurePlace Place(string name) => Obj(name).GetComponent<FigurePlace>()!;

        public Character Doll(string name) => Obj(name).GetComponent<Character>()!;

        private Vector2 Screen(Vector3 world) => Rt.WorldToScreen(new Vector2(world.X, world.Y));

        /// <summary>Picks the doll up, carries it above the object and lets it fall for a second.</summary>
        public void DropOn(string doll, string target)
        {
            // The drop starts 1.8 units above the object's own position, so the figure reaches it
            // by falling and not by being carried into it.
            Lift(doll, Obj(target).Position + new Vector3(0, 1.8f, 0));
            Rt.Release();
            Rt.Step(1.0);
        }

        /// <summary>Picks the doll up and carries it to <paramref name="world"/>; the pointer stays down.</summary>
        public void Lift(string doll, Vector3 world)
        {
            // The grip point is taken before the press, while the figure is still where it stood.
            // The pointer then makes a short sideways move of 12 screen units before the long one,
            // so the carry arrives as two moves after the press.
            var at = Screen(Obj(doll).Position);
            Rt.Press(at);
            Rt.MoveTo(at + new Vector2(12, 0));
            Rt.MoveTo(Screen(world));
        }
    }

    private Room Open(string scene = "Playroom")
    {
        // The fixtures are read from beside the test binaries, so they must be copied to the
        // output folder. A failed load reports the collected log as the assertion message.
        var root = Path.Combine(AppContext.BaseDirectory, "fixtures", "places");
        var rt = new GameRuntime(GameContent.CreateSceneSource(root), Log);
        Assert.True(rt.LoadSceneNow(scene), Log.AllText);
        rt.StepFrames(2);
        return new Room(rt);
    }

    /// <summary>
    /// The sitIn flag and the animation state vary separately: HoldRacket sets sitIn but leaves the
    /// figure in "Idle", while Lie and Weigh leave both alone. Scale is a ratio to the carried
    /// size, so 0.5 for the bench means half of what the figure measured in the hand.
    /// </summary>
    public static TheoryData<string, string, PlaceOffer, bool, string, float> Offers => new()
    {
        // scene      place       offer                  sitIn  state         scale (of the carried size)
        { "Playroom", "Chair", PlaceOffer.Sit, true, "sit", 1f },
        { "Playroom", "Bench", PlaceOffer.Sit, true, "sit", 0.5f },
        { "Playroom", "Cot", PlaceOffer.Lie, false, "Idle", 1f },
        { "Playroom", "BatStand", PlaceOffer.HoldRacket, true, "Idle", 1f },
        { "Exercise", "Mat", PlaceOffer.Run, true, "tredmilRun", 1f },
        { "Exercise", "Scale", PlaceOffer.Weigh, false, "Idle", 1f },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_prop_with_a_figure_place_takes_a_figure_as_its_data_says(string scene, string name, PlaceOffer offer, bool sitIn, string state, float scale)
    {
        var room = Open(scene);
        var place = room.Place(name);
        Assert.Equal(offer, place.offers);

        room.DropOn("Anna", name);

        var anna = room.Obj("Anna");
        var drawn = anna.GetChild(0).GetComponent<StateAnimator>()!;
        // A place with an anchor parents the figure to that anchor; without one the figure becomes
        // a child of the place's own object.
        Assert.Same(place.anchor ?? place.Owner, anna.Parent);
        Assert.Equal(sitIn, anna.GetComponent<LayertypeObj>()!.sitIn);
        Assert.Equal(BodyConstraints.FreezeAll, anna.GetComponent<Body2D>()!.Constraints);
        Assert.Equal(state, drawn.CurrentState);
        // Lying is the one offer here that switches the animator off. CurrentState still reads
        // "Idle" for it, so the state alone would not show the difference.
        Assert.Equal(offer != PlaceOffer.Lie, drawn.Enabled);
        var carried = room.Obj("Background").LossyScale.X; // a carried figure has local scale 1 under the backdrop
        // Dividing by the backdrop's world scale removes the scene's own scaling. With a backdrop
        // at 2 and the bench's 0.5, the figure would have to measure 1 in the world.
        Assert.Equal(scale, anna.LossyScale.X / carried, 3);
        Assert.Equal([room.Doll("Anna")], place.Held);

        // It stays there, and picking it up frees the place and brings the figure back to its carried size.
        var before = anna.Position;
        room.Rt.Step(0.5);
        Assert.Equal(before, anna.Position);
        // The pointer is still down for the checks that follow, so the place has to be free during
        // the carry and not only after the figure is let go.
        room.Lift("Anna", new Vector3(0, 2, 0));
        Assert.Empty(place.Held);
        Assert.True(place.Owner.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(1f, anna.LossyScale.X / carried, 3);
        Assert.True(drawn.Enabled);
    }

    [Fact]
    public void A_place_for_one_figure_refuses_a_second_which_falls_past_it_to_the_floor()
    {
        var room = Open();
        var chair = room.Place("Chair");
        room.DropOn("Anna", "Chair");
        // A taken one-figure place switches its collider off, which is why the next figure meets
        // nothing solid there and keeps falling.
        Assert.False(chair.Owner.GetComponent<Collider2D>()!.Enabled);

        room.DropOn("Ben", "Chair");

        Assert.Equal([room.Doll("Anna")], chair.Held);
        var ben = room.Obj("Ben");
        Assert.Same(room.Obj("Background"), ben.Parent);
        Assert.False(ben.GetComponent<LayertypeObj>()!.sitIn);
        // The floor's top is found by turning its local point (0, 10) into world space. Ben's
        // position is not at his feet, so it may lie up to two units above that line.
        var floorTop = room.Obj("Floor").TransformPoint(new Vector2(0, 10)).Y;
        Assert.InRange(ben.Position.Y, floorTop, floorTop + 2f);

        // Once the first figure leaves, the chair takes the next one.
        room.Lift("Anna", new Vector3(-8, 2, 0));
        room.Rt.Release();
        room.DropOn("Ben", "Chair");
        Assert.Equal([room.Doll("Ben")], chair.Held);
    }

    [Fact]
    public void A_place_for_any_number_takes_every_figure_dropped_on_it()
    {
        var room = Open();
        var bench = room.Place("Bench");
        room.DropOn("Anna", "Bench");
        room.DropOn("Ben", "Bench");
        room.DropOn("Cleo", "Bench");
        Assert.Equal(3, bench.Held.Count);
        // The collider stays on after three landings; that is what lets a place without a limit
        // catch the next figure.
        Assert.True(bench.Owner.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void The_scale_swings_its_needle_while_a_figure_stands_on_it_and_back_when_it_leaves()
    {
        var room = Open("Exercise");
        var needle = room.Obj("Needle");
        room.DropOn("Anna", "Scale");
        // The second spent inside DropOn is partly used up by the fall, so another second gives
        // the needle time to reach its end at -20. After the lift it gets a second again to come
        // to 60.
        room.Rt.Step(1.0);
        Assert.Equal(-20f, needle.LocalRotation, 2);

        room.Lift("Anna", new Vector3(0, 2, 0));
        room.Rt.Step(1.0);
        Assert.Equal(60f, needle.LocalRotation, 2);
    }

    [Fact]
    public void A_lying_figure_takes_the_pillow_position_and_turn()
    {
        var room = Open();
        var pillow = room.Obj("Pillow");
        room.DropOn("Anna", "Cot");
        var anna = room.Obj("Anna");
        // The pillow's world position and rotation are compared, so the check holds whatever
        // object the figure is parented to.
        Assert.Equal(pillow.Position.X, anna.Position.X, 3);
        Assert.Equal(pillow.Position.Y, anna.Position.Y, 3);
        Assert.Equal(pillow.Rotation, anna.Rotation, 3);
    }

    [Fact]
    public void The_bat_stand_hands_its_bat_to_the_right_hand_and_takes_it_back_where_it_was()
    {
        var room = Open();
        var bat = room.Obj("Bat");
        // Parent and position are noted before the drop, since handing over the bat changes both.
        var home = (bat.Parent, bat.Position);
        room.DropOn("Anna", "BatStand");
        // Child 0 is the drawing that carries the animator, and the hand is reached from it by
        // child index. Reordering the figure's children in the fixture breaks this line without
        // any fault in the place.
        Assert.Same(room.Obj("Anna").GetChild(0).GetChild(4).GetChild(0), bat.Parent);

        room.Lift("Anna", new Vector3(0, 2, 0));
        Assert.Same(home.Parent, bat.Parent);
        Assert.Equal(home.Position.X, bat.Position.X, 3);
        Assert.Equal(home.Position.Y, bat.Position.Y, 3);
    }
}
