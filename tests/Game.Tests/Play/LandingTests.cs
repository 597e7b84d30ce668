/*
 * Checks what a prop does to a figure that falls on it, using the station scene built by the base
 * class. A test takes a prop by column or name, drops a figure on it with DropOn, then reads the
 * figure's parent, body, animator, layers and flags along with the prop's collider. The collider
 * decides what happens to the next figure: left on, the prop can catch another; switched off,
 * later figures fall past to the floor. Other tests cover what single props set going, such as
 * sounds, the belt and the needle, and the cases where nobody is seated.
 */
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>Figures let go above a prop fall under real physics; the prop whose name matches takes them.</summary>
public class LandingTests : StationTestBase
{
    /// <summary>
    /// Joins the names of the flags that are set, in a fixed order, and gives an empty string when
    /// none is. Comparing the whole string therefore also proves that no other flag listed here was
    /// set by mistake.
    /// </summary>
    private static string Flags(Figure f)
    {
        var c = f.Character;
        var flags = new List<string>();
        if (c.HasSat) flags.Add("sit");
        if (c.HasSlept) flags.Add("sleep");
        if (c.HasRun) flags.Add("runner");
        if (c.checkweight) flags.Add("checkweight");
        if (c.leftPlayer) flags.Add("leftPlayer");
        if (c.rightPlayer) flags.Add("rightPlayer");
        return string.Join(",", flags);
    }

    /// <summary>
    /// The collider stays on exactly in the rows with an empty flag. Those props, such as the bath
    /// tub, seat the figure without marking it, while a prop that switches its collider off also
    /// sets a flag on the character. Column 7 appears twice because it holds the sofa upstairs and
    /// a stool downstairs.
    /// </summary>
    [Theory]
    //          column upstairs  name               sitIn  state         scale  prop collider  flag           parent
    [InlineData(0, true, "body", true, "sit", 1f, true, "", "prop")]
    [InlineData(1, true, "bodyfirefighter", true, "sit", 0.5f, true, "", "prop")]
    [InlineData(2, true, "bathTub", true, "sit", 0.5f, true, "", "prop")]
    [InlineData(3, true, "Comode", true, "sit", 0.5f, true, "", "prop")]
    [InlineData(4, true, "weightMachine", false, "Idle", 1f, false, "checkweight", "prop")]
    [InlineData(5, true, "racketleftCol", true, "Idle", 1f, false, "leftPlayer", "prop")]
    [InlineData(6, true, "racketRightCol", true, "Idle", 1f, false, "rightPlayer", "prop")]
    [InlineData(7, true, "sofa", true, "sit", 1f, false, "sit", "prop")]
    [InlineData(7, false, "stoolup", true, "sit", 1f, false, "sit", "prop")]
    [InlineData(9, true, "tredmilScreen", true, "tredmilRun", 1f, false, "runner", "prop")]
    [InlineData(10, true, "bed", false, "Idle", 1.8f, false, "sleep", "prop")]
    [InlineData(12, true, "heicopter", true, "sit", 1f, true, "", "seat anchor")]
    public void A_figure_let_go_above_a_prop_lands_on_it_as_its_row_says(
        int column, bool upstairs, string name, bool sitIn, string state, float worldScale, bool colliderAfter, string flag, string parent)
    {
        var st = NewStation(upstairs);
        var prop = st.Prop(column);
        // Guards the table itself: if the station's columns shift, the row fails here and not with
        // a puzzling mismatch further down.
        Assert.Equal(name, prop.Name);
        var f = st.Fireman;

        st.DropOn(f, prop);

        Assert.Same(parent == "prop" ? prop : prop.GetChild(0), f.Root.Parent);
        Assert.Equal(sitIn, f.Layers.sitIn);
        Assert.Equal(BodyConstraints.FreezeAll, f.Body.Constraints);
        Assert.Equal(state, f.Animator.CurrentState);
        // Only the bed row expects a stopped animator, although its state still reads "Idle".
        Assert.Equal(name != "bed", f.Animator.Enabled);
        // World scale is compared, so the prop's own scale is included. The bed gives 1.8 because
        // the figure's local scale of 0.9 sits under a bed scaled to 2.
        Assert.Equal(worldScale, f.Root.LossyScale.X, 3);
        Assert.Equal(colliderAfter, Station.ColliderOn(prop));
        Assert.Equal(flag, Flags(f));
        Assert.Equal(sitIn ? Figure.Seated(0) : Figure.Standing(0), f.Parts[0].SortingOrder);

        // Placed figures stay where the prop took them, moving with it.
        var before = f.World;
        st.Rt.Step(0.5);
        Assert.Equal(before, f.World);
    }

    [Fact]
    public void The_toilet_plays_the_farting_sound_once_as_it_seats_the_figure()
    {
        var st = NewStation();
        st.DropOn(st.Fireman, st.Prop("Comode"));
        // The silent backend records the plays, so a count of 1 shows both that the sound started
        // and that continued contact with the toilet, whose collider stays on, did not start it
        // again.
        var plays = ((SilentSoundBackend)st.Rt.Device.Sound).Plays.Count(p => p.Clip == "test-fart");
        Assert.Equal(1, plays);
    }

    [Fact]
    public void Half_size_is_applied_before_seating_so_the_figure_ends_at_half_its_carried_size_whatever_the_seat_scale()
    {
        var st = NewStation();
        var tub = st.Prop("bathTub");
        st.DropOn(st.Fireman, tub);
        // Local scale is world scale divided by the parent's scale. If PropScale is 2, a figure at
        // half size needs a local scale of 0.25 under the tub.
        Assert.Equal(0.5f / Station.PropScale, st.Fireman.Root.LocalScale.X, 4);
        Assert.Equal(0.5f, st.Fireman.Root.LossyScale.Y, 4);
    }

    [Fact]
    public void A_bed_lays_the_figure_at_its_anchor_turned_by_the_anchor_world_rotation_at_nine_tenths_of_the_bed_scale()
    {
        var st = NewStation();
        var bed = st.Bed0;
        var anchor = bed.GetChild(0);
        st.DropOn(st.Fireman, bed);
        var f = st.Fireman.Root;
        Assert.Equal(0.9f, f.LocalScale.X, 4);
        // The figure is a child of the bed and not of the anchor, so its position has to be
        // compared in world space.
        Assert.Equal(anchor.Position.X, f.Position.X, 3);
        Assert.Equal(anchor.Position.Y, f.Position.Y, 3);
        // The anchor's world rotation (4 + 86) is written as the local rotation, so the figure ends 4 degrees further on.
        Assert.Equal(90f, f.LocalRotation, 3);
        Assert.Equal(94f, f.Rotation, 3);
        Assert.False(st.Fireman.Animator.Enabled);
        Assert.False(st.Fireman.Layers.sitIn);
    }

    [Fact]
    public void The_treadmill_runs_its_belt_timer_and_sound_while_a_figure_runs_on_it()
    {
        var st = NewStation();
        var beltTween = st.Belt.GetComponent<PresetTween>()!;
        var timer = st.Belt.GetComponent<Tredmil>()!;
        st.DropOn(st.Fireman, st.Screen);
        Assert.True(beltTween.IsPlaying);
        Assert.True(timer.Enabled);
        Assert.True(st.Sounds.tredmil!.IsPlaying);
        // "0" is what the timer shows when stopped, so any other text means it has counted during
        // the second after the drop.
        Assert.NotEqual("0", timer.runText!.Text);
    }

    [Fact]
    public void The_weighing_machine_restarts_the_needle_and_disables_the_needle_parent_collider()
    {
        var st = NewStation();
        var needle = st.Gym.needle!.GetComponent<PresetTween>()!;
        st.DropOn(st.Fireman, st.Prop("weightMachine"));
        // The needle may have finished or still be playing after the drop, so either is accepted.
        // The direction and the final angle of -60 are what tell a restart from a return swing.
        Assert.True(needle.IsComplete || needle.IsPlaying);
        Assert.False(needle.IsBackwards);
        Assert.Equal(-60f, st.Gym.needle.LocalRotation, 2);
        Assert.False(Station.ColliderOn(st.Gym.needle.Parent!));
    }

    [Fact]
    public void A_figure_without_the_figure_tag_rests_on_the_sofa_but_is_never_seated()
    {
        var st = NewStation();
        var sofa = st.Seat0;
        st.DropOn(st.Doll, sofa);
        // The doll touches the sofa but is not taken: it keeps the backdrop as parent, its body is
        // not frozen, and the sofa's collider stays on for the next figure.
        Assert.Same(st.Backdrop, st.Doll.Root.Parent);
        Assert.NotEqual(BodyConstraints.FreezeAll, st.Doll.Body.Constraints);
        Assert.False(st.Doll.Layers.sitIn);
        Assert.True(Station.ColliderOn(sofa));
        // It lies on the sofa's top, held up by the sofa's solid collider.
        Assert.InRange(st.Doll.World.Y, Station.PropTop + 0.7f, Station.PropTop + 0.9f);
    }

    [Fact]
    public void A_figure_dropped_on_a_taken_sofa_falls_past_it_to_the_floor()
    {
        var st = NewStation();
        var sofa = st.Seat0;
        st.DropOn(st.Fireman, sofa);
        Assert.Same(sofa, st.Fireman.Root.Parent);

        // The second figure comes down 0.45 to the side of the first, so it still falls over the
        // sofa's area.
        st.DropOn(st.Medic, sofa, dx: 0.45f);
        Assert.Same(st.Backdrop, st.Medic.Root.Parent);
        Assert.False(st.Medic.Layers.sitIn);
        Assert.InRange(st.Medic.World.Y, -3.8f, -3.6f); // resting on the floor, which takes nobody
        // The one child is the first figure, so the second was not attached even briefly and left
        // behind.
        Assert.Equal(1, sofa.ChildCount);
    }

    [Fact]
    public void A_carried_figure_pushed_into_a_prop_is_taken_only_once_it_is_let_go()
    {
        var st = NewStation();
        var sofa = st.Seat0;
        st.PickUp(st.Fireman, new Vector2(sofa.Position.X, Station.PropTop + 0.5f)); // overlapping the sofa
        // Twenty frames of overlap show that contact alone seats nobody while the body is
        // kinematic in the hand.
        st.Rt.StepFrames(20);
        Assert.Same(st.Backdrop, st.Fireman.Root.Parent);
        Assert.Equal(BodyType2D.Kinematic, st.Fireman.Body.BodyType);

        st.Rt.Release();
        // Five frames are enough because the figure already overlaps the sofa and has no fall to
        // finish. The body turns dynamic again even though it is seated; its frozen constraints
        // are what hold it still.
        st.Rt.StepFrames(5);
        Assert.Same(sofa, st.Fireman.Root.Parent);
        Assert.Equal(BodyType2D.Dynamic, st.Fireman.Body.BodyType);
        Assert.Equal(2f, st.Fireman.Body.GravityScale);
    }

    [Fact]
    public void A_seated_figure_draws_its_parts_in_the_seated_order_and_shrinks_its_drawing_which_standing_up_does_not_undo()
    {
        var st = NewStation();
        var f = st.Fireman;
        Assert.Equal(new[] { 10, 11, 12 }, f.Parts.Select(p => p.SortingOrder));
        st.DropOn(f, st.Prop("body"));
        // Sitting moves the three parts up by 10 together, so their order among themselves is
        // kept.
        Assert.Equal(new[] { 20, 21, 22 }, f.Parts.Select(p => p.SortingOrder));
        Assert.Equal(new Vector3(0.95f), f.Drawn.LocalScale);

        st.PickUp(f, new Vector2(0, 1));
        st.Rt.StepFrames(1);
        Assert.Equal(new[] { 10, 11, 12 }, f.Parts.Select(p => p.SortingOrder));
        Assert.Equal(new Vector3(0.95f), f.Drawn.LocalScale);
        Assert.Same(st.Backdrop, f.Root.Parent);
        // Two scales are involved: the root returns to 1 under the backdrop, while the drawing
        // below it keeps the 0.95 it got when seated.
        Assert.Equal(Vector3.One, f.Root.LocalScale);
    }
}
