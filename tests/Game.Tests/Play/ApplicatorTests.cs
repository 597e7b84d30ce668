/*
 * Drives hand-held props through a simulated workshop, from the pointer's grab to the physics that
 * ends the drop. A test describes its tools and targets, PickUp drags a tool to a point and leaves
 * it held, Rt.Release lets go, and Rt.Step runs the fall. A released tool has half a second to
 * touch a target before it settles, freezing with its collider off, so the step lengths decide
 * which outcome is seen. LetFallOn and DropOn stand for whole drops where the timing in between is
 * not examined.
 */
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>Hand-held props: picked up, carried and let go through real drags; placed by real contacts as they fall.</summary>
public class ApplicatorTests : WorkshopTestBase
{
    /// <summary>
    /// Tools start on the shelf, well away from MidAir and from the targets, so a changed position
    /// or a contact can come only from the drag and the fall.
    /// </summary>
    private static readonly Vector2 Shelf = new(-6f, -2f);
    private static readonly Vector2 MidAir = new(0f, 1.5f);

    [Fact]
    public void Picking_up_carrying_and_letting_go_over_nothing_falls_half_a_second_then_freezes_in_mid_air()
    {
        // Half scale, collider off and a rotation of 40 are all values that a pick-up must
        // overwrite; starting from one, on and zero would prove nothing.
        var w = NewWorkshop(tools: [new ToolSpec("spanner", "tools", Shelf, Scale: 0.5f, ColliderOn: false)]);
        var spanner = w["spanner"];
        var body = w.Body("spanner");
        spanner.LocalRotation = 40f;

        // Grabbed off its centre: the origin still jumps to the pointer.
        w.PickUp("spanner", MidAir, grab: new Vector2(0.09f, 0f));
        // Checked while the pointer is still down: the held prop follows the pointer alone, so
        // physics is shut out by the kinematic body, zero gravity and full freeze.
        Assert.Equal(Vector3.One, spanner.LocalScale);
        Assert.True(Workshop.ColliderOn(spanner));
        Assert.Equal(BodyConstraints.FreezeAll, body.Constraints);
        Assert.Equal(BodyType2D.Kinematic, body.BodyType);
        Assert.Equal(0f, body.GravityScale);
        Assert.Same(w.Backdrop, spanner.Parent);
        Assert.Equal(0f, spanner.Rotation);
        Assert.Equal(MidAir.X, spanner.Position.X, 3);
        Assert.Equal(MidAir.Y, spanner.Position.Y, 3);
        Assert.Equal(0f, spanner.Position.Z);

        // No time passes before the next checks, so letting go must itself hand the body back to
        // physics.
        w.Rt.Release();
        Assert.Equal(BodyType2D.Dynamic, body.BodyType);
        Assert.Equal(ApplicatorListener.FallGravityScale, body.GravityScale);
        Assert.Equal(BodyConstraints.FreezePositionX, body.Constraints);   // it tumbles, but drops straight down
        w.Rt.Step(0.3);
        Assert.True(spanner.Position.Y < MidAir.Y - 0.3f);   // falling
        Assert.Equal(MidAir.X, spanner.Position.X, 3);
        Assert.True(Workshop.ColliderOn(spanner));
        // Brings the fall to 0.6 s in total, just past the settle at 0.5 s.
        w.Rt.Step(0.3);
        Assert.Equal(BodyConstraints.FreezeAll, body.Constraints);
        Assert.False(Workshop.ColliderOn(spanner));
        // A further second without movement shows that the prop is really held in the air and not
        // merely slow.
        var frozen = spanner.Position;
        w.Rt.Step(1);
        Assert.Equal(frozen, spanner.Position);
    }

    [Fact]
    public void A_prop_caught_again_while_it_falls_keeps_its_collider_and_is_taken_where_it_is_let_go()
    {
        var w = NewWorkshop(tools: [new ToolSpec("bottle", "items", Shelf)], targets: [new TargetSpec("trash", new Vector2(4, -3))], washroom: true);
        var bottle = w["bottle"];
        w.PickUp("bottle", MidAir);
        w.Rt.Release();
        w.Rt.Step(0.2);                                   // falling; its settle is due at 0.5 s
        w.PickUp("bottle", new Vector2(4, -2.3f), grab: Vector2.Zero);
        w.Rt.Step(0.5);                                   // carried past that moment
        // 0.7 s have passed since the first release. Had the settle from that fall still acted,
        // the collider would be off and the bin could not feel the bottle.
        Assert.True(Workshop.ColliderOn(bottle));
        w.Rt.Release();
        // 0.4 s is less than the new half second, so the bottle must reach the bin, 0.7 below,
        // before it settles again.
        w.Rt.Step(0.4);
        Assert.False(bottle.IsShown);                     // into the bin
    }

    /// <summary>
    /// Sibling order is drawing order, with the highest index on top. The two tools are carried to
    /// different x positions, so each can be grabbed again without the other lying over it.
    /// </summary>
    [Fact]
    public void A_carried_tool_is_drawn_on_top_and_without_its_own_parent_object_goes_under_BackgroundImage()
    {
        var w = NewWorkshop(tools: [new ToolSpec("spanner", "tools", Shelf), new ToolSpec("hammer", "tools", Shelf + new Vector2(2, 0))], parentObj: false);
        w.PickUp("spanner", MidAir);
        w.Rt.Release();
        w.Rt.Step(1);
        w.PickUp("hammer", MidAir + new Vector2(2, 0));
        Assert.Equal("BackgroundImage", w["hammer"].Parent!.Name);
        // The spanner went under the same parent first and holds index 0, so 1 means last and
        // therefore on top.
        Assert.Equal(1, w["hammer"].SiblingIndex);
        w.Rt.Release();
        w.Rt.Step(1);

        // The first one, picked up again, moves back on top.
        w.PickUp("spanner", MidAir + new Vector2(-2, 0));
        // The tool is already a child of this parent, so the pick-up has to move it to the end;
        // the hammer slides down from 1 to 0.
        Assert.Equal(1, w["spanner"].SiblingIndex);
        Assert.Equal(0, w["hammer"].SiblingIndex);
        w.Rt.Release();
    }

    [Fact]
    public void A_carried_torch_shines_tilted_and_dropped_stands_upright_with_its_light_out()
    {
        var w = NewWorkshop(tools: [new ToolSpec("torch", "Untagged", Shelf, Children: 1)]);
        var torch = w["torch"];
        var light = torch.GetChild(0);
        w.PickUp("torch", MidAir);
        Assert.True(light.ActiveSelf);
        // The constant goes through NormalizeAngle so that it is compared in the same form as the
        // angle read back, even if it is written as a negative one.
        Assert.Equal(SceneObject.NormalizeAngle(ApplicatorListener.TorchTilt), torch.LocalRotation, 2);
        w.Rt.Release();
        // Light and tilt are reset by the release itself, before the torch has begun to fall.
        Assert.False(light.ActiveSelf);
        Assert.Equal(0f, torch.LocalRotation);
    }

    [Theory]
    [InlineData("sponge")]
    [InlineData("brush")]
    public void A_wash_tool_is_only_moved_and_stays_where_the_pointer_left_it(string name)
    {
        // No rows and no dust patches, so the tool meets nothing on its way and just its own
        // handling is tested.
        var w = NewWorkshop(wash: new WashLayout(Rows: 0, DustPatches: 0));
        var tool = w[name];
        tool.SetActive(true);
        // A scale other than one shows whether a pick-up ran, since that would set it to one.
        tool.LocalScale = new Vector3(0.7f, 0.7f, 1);
        w.Rt.StepFrames(1);
        var body = w.Body(name);
        // Gravity is given a value that carrying would clear, which tells the two tools apart at
        // the end: 1 stays for the sponge, 0 for the brush.
        body.GravityScale = 1f;

        w.PickUp(name, MidAir);
        w.Rt.Release();
        // Three times the settle delay, so a settle, had one been started, would have switched the
        // collider off by now.
        w.Rt.Step(1.5);

        Assert.Equal(MidAir.X, tool.Position.X, 3);
        Assert.Equal(MidAir.Y, tool.Position.Y, 3);
        Assert.Equal(0.7f, tool.LocalScale.X, 3);                 // no pick-up
        Assert.True(Workshop.ColliderOn(tool));                    // no settle
        // The full freeze is what keeps the sponge in place, as its body is still dynamic and has
        // gravity.
        Assert.Equal(BodyConstraints.FreezeAll, body.Constraints);
        // The sponge is not carried at all; the brush is carried (kinematic, weightless) and never let go.
        Assert.Equal(name == "sponge" ? BodyType2D.Dynamic : BodyType2D.Kinematic, body.BodyType);
        Assert.Equal(name == "sponge" ? 1f : 0f, body.GravityScale);
    }

    /// <summary>What a drop onto a target did to the tool.</summary>
    public enum Placed { Under, UnderFirst, UnderKeepingRotation, NotTaken }

    /// <summary>
    /// Spanner, towel and milk are matched by tag, while the untagged brush, comodebrush and glass
    /// are matched by name. The "Access" row shows that a tag's case counts too.
    /// </summary>
    [Theory]
    [InlineData("spanner", "tools", "med", Placed.Under)]
    [InlineData("brush", "Untagged", "brush", Placed.Under)]
    [InlineData("comodebrush", "Untagged", "ComodeBrushHolder", Placed.UnderFirst)]
    [InlineData("towel", "access", "rack", Placed.Under)]
    [InlineData("milk", "fridgeItem", "fridgeCollider", Placed.Under)]
    [InlineData("glass", "Untagged", "fridgeDoorCloseLower", Placed.UnderKeepingRotation)]
    [InlineData("spanner", "tools", "Med", Placed.NotTaken)]             // names are case-sensitive
    [InlineData("spanner", "tools", "rack", Placed.NotTaken)]            // a tag takes only its own target
    [InlineData("towel", "Access", "rack", Placed.NotTaken)]
    [InlineData("milk", "fridgeItem", "med", Placed.NotTaken)]
    [InlineData("glass", "Untagged", "fridgeCollider", Placed.NotTaken)]
    public void A_tool_let_fall_onto_a_target_is_taken_as_its_row_says(string name, string tag, string target, Placed placed)
    {
        // The targets are tilted, so "local rotation identity" and "rotation unchanged" tell apart.
        var w = NewWorkshop(tools: [new ToolSpec(name, tag, Shelf)], targets: [new TargetSpec(target, new Vector2(1, -1), Rotation: 30f)]);
        // Tool and target are taken from their separate tables, because the brush row gives both
        // the same name.
        var tool = w.Objects[name];
        var t = w.Targets[target];
        w.LetFallOn(name, target);

        if (placed == Placed.NotTaken)
        {
            // Still under the backdrop, where the pick-up put it: a target that does not want the
            // tool leaves its parent unchanged.
            Assert.Same(w.Backdrop, tool.Parent);
            return;
        }
        Assert.Same(t, tool.Parent);
        // Most rows append the tool as the last child; UnderFirst puts it at index 0, behind its
        // new siblings in drawing order.
        Assert.Equal(placed == Placed.UnderFirst ? 0 : t.ChildCount - 1, tool.SiblingIndex);
        // Under a target tilted by 30, a glass that is upright in the world ends with a local
        // rotation of -30, whereas the other rows have it set to zero.
        if (placed == Placed.UnderKeepingRotation) Assert.NotEqual(0f, tool.LocalRotation, 1);
        else Assert.Equal(0f, tool.LocalRotation, 3);
        Assert.True(tool.IsShown);
    }

    [Fact]
    public void Rubbish_dropped_into_the_bin_opens_its_lid_goes_away_and_the_lid_rests_a_second_later()
    {
        var w = NewWorkshop(tools: [new ToolSpec("bottle", "items", Shelf), new ToolSpec("can", "items", Shelf + new Vector2(1, 0))],
            targets: [new TargetSpec("trash", new Vector2(1, -1))], washroom: true);
        var bin = w["trash"].GetComponent<StateAnimator>()!;
        w.PickUp("bottle", new Vector2(1, -0.3f));
        w.Rt.Release();
        w.Rt.Step(0.3);
        Assert.False(w["bottle"].IsShown);
        Assert.Equal("trashLid", bin.CurrentState);
        // The bottle lands somewhere within the first 0.3 s. At 0.8 s in total the lid has been
        // open for less than a second, and at 1.3 s for at least one.
        w.Rt.Step(0.5);
        Assert.Equal("trashLid", bin.CurrentState);
        w.Rt.Step(0.5);
        Assert.Equal("Idle", bin.CurrentState);

        // A second piece shows that the bin still takes rubbish after its lid has been through a
        // full round.
        w.DropOn("can", "trash");
        Assert.False(w["can"].IsShown);
        Assert.Equal("Idle", bin.CurrentState);
    }

    [Fact]
    public void The_egg_dropped_into_the_pan_fries_and_goes_away()
    {
        var w = NewWorkshop(tools: [new ToolSpec("egg", "Untagged", Shelf)], targets: [new TargetSpec("fryPan", new Vector2(1, -1))]);
        // The tween sits on the pan's first child, not on the pan that the egg touches.
        var fry = w["fryPan"].GetChild(0).GetComponent<PresetTween>()!;
        fry.Restart();
        w.Rt.Step(0.4);                        // a tween well under way is run again from its start
        w.PickUp("egg", new Vector2(1, -0.3f));
        w.Rt.Release();
        w.Rt.Step(0.3);
        Assert.False(w["egg"].IsShown);
        Assert.True(fry.IsPlaying);
        // Running on would put it well past 0.4 s. The limit is below the 0.3 s step because the
        // egg has to fall before the tween restarts.
        Assert.InRange(fry.Elapsed, 0f, 0.25f);
    }

    [Fact]
    public void The_patient_laid_in_place_takes_its_pose_lies_down_and_switches_the_road_scenery_once()
    {
        var w = NewWorkshop(tools: [new ToolSpec("patient", "Untagged", Shelf, Children: 3)],
            targets: [new TargetSpec("patient", new Vector2(2, -1), Rotation: 15f, Scale: 1.5f)], road: true);
        var road = w.Road!;
        // Both scenery objects are kept in locals before the drop, since laying the patient down
        // replaces what road.backgound refers to.
        var city = road.backgound!;
        var hospital = road.backgound1!;
        var patient = w.Objects["patient"];
        var place = w.Targets["patient"];

        w.PickUp("patient", new Vector2(2, -0.3f));
        w.Rt.Release();
        w.Rt.Step(0.3);

        Assert.Same(place, patient.Parent);
        Assert.Equal(place.Position.X, patient.Position.X, 3);
        Assert.Equal(place.Position.Y, patient.Position.Y, 3);
        Assert.Equal(15f, patient.Rotation, 2);
        Assert.Equal(1.5f, patient.LossyScale.X, 3);   // the place's scale, kept through the re-parenting
        // Of the three children, one pose each, the last is the lying one that must be left
        // showing.
        Assert.Equal([false, false, true], patient.Children.Select(c => c.ActiveSelf));
        // Just 0.3 s have passed since the release, so this freeze comes from being laid in place
        // and not from the settle at half a second.
        Assert.Equal(BodyConstraints.FreezeAll, patient.GetComponent<Body2D>()!.Constraints);
        Assert.False(city.ActiveSelf);
        Assert.True(hospital.ActiveSelf);
        Assert.Same(hospital, road.backgound);

        // A second time: the same scenery is hidden and shown again.
        w.PickUp("patient", new Vector2(2, -0.3f));
        w.Rt.Release();
        w.Rt.Step(0.3);
        // road.backgound is already the hospital by now. Hiding must therefore come before
        // showing, or the second drop would leave the road without scenery.
        Assert.False(city.ActiveSelf);
        Assert.True(hospital.ActiveSelf);
        Assert.Same(hospital, road.backgound);
    }
}
