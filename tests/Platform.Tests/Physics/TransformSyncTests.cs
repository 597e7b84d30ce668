/*
 * Checks which side leads when a scene object's transform and its physics body both want to set
 * its place. Frozen and kinematic bodies follow the transform, while a free dynamic body writes
 * its simulated position back to the object. Code that sets the position of a free body teleports
 * it. Each test changes transforms or body settings between calls to PhysicsScene.Run, which does
 * one fixed step per frame, and then compares positions, velocity or recorded contacts. Expected
 * numbers come from a step of 0.02 s and gravity of 9.81.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

public class TransformSyncTests
{
    [Fact]
    public void A_frozen_body_follows_its_moving_parent_and_its_shape_goes_with_it()
    {
        var s = new PhysicsScene();
        var seat = s.Object("seat", new Vector2(-4, 1), new Vector2(2, 1));
        var (figure, _, box) = s.BodyBox("figure", new Vector2(-4, 2), new Vector2(1, 1), constraints: BodyConstraints.FreezeAll, parent: seat);

        for (var i = 0; i < 50; i++)
        {
            seat.Position += new Vector3(0.1f, 0.02f, 0);
            seat.Rotation += 1f;
            s.Run(1);
        }

        // The start offset: figure at y = 2 minus seat at y = 1. Compared exactly, since a frozen
        // body must not write anything back to its transform.
        Assert.Equal(new Vector3(0, 1, 0), figure.LocalPosition); // never moved by the simulation (no fall)
        var world = figure.Position;
        var expected = seat.TransformPoint(new Vector2(0, 1)); // the seat went to (1, 2) turning 50 degrees
        Assert.Equal(expected.X, world.X, 0.001f);
        Assert.Equal(expected.Y, world.Y, 0.001f);
        Assert.Equal(50f, figure.Rotation, 0.01f);
        Assert.Equal(box.WorldCenter.X, world.X, 0.001f);
        Assert.Equal(box.WorldCenter.Y, world.Y, 0.001f);
        // Asks the simulation itself, so a shape left behind at the starting point would show even
        // if the transforms were right.
        Assert.Contains(box, s.World.OverlapPoint(new Vector2(world.X, world.Y)));
        Assert.DoesNotContain(box, s.World.OverlapPoint(new Vector2(-4, 2)));
    }

    [Fact]
    public void A_frozen_body_in_contact_with_its_seat_keeps_the_contact_while_the_seat_moves()
    {
        var s = new PhysicsScene();
        var seat = s.Object("seat", new Vector2(0, 0), new Vector2(3, 1));
        seat.AddComponent<BoxCollider2D>();
        var (figure, body, _) = s.BodyBox("figure", new Vector2(0, 2), new Vector2(1, 1));
        var log = s.Record(figure);
        // Freezing before the figure has landed would leave it hanging above the seat with no
        // contact to keep.
        s.RunUntil(() => log.Count("begin") == 1);

        // Seated: parented under the seat with all motion frozen, then the seat drives off.
        figure.SetParent(seat);
        body.Constraints = BodyConstraints.FreezeAll;
        for (var i = 0; i < 60; i++)
        {
            seat.Position += new Vector3(0.05f, 0, 0);
            s.Run(1);
        }

        Assert.Equal(seat.Position.X, figure.Position.X, 0.001f);
        // The seat travels 60 * 0.05 = 3 units, its own full width. A shape lagging behind would
        // lose the contact and log an end or a second begin.
        Assert.Equal(new[] { "begin" }, log.Events.Select(e => e.Event));
    }

    [Fact]
    public void A_kinematic_body_follows_the_transform_set_by_code_and_is_not_moved_by_gravity_or_contacts()
    {
        var s = new PhysicsScene();
        s.Ground();
        var (carried, body, box) = s.BodyBox("carried", new Vector2(-5, 3), new Vector2(1, 1), BodyType2D.Kinematic);
        var (crate, _, _) = s.BodyBox("crate", new Vector2(0, 1), new Vector2(1, 1));
        s.Run(20);

        for (var i = 0; i < 60; i++)
        {
            // At y = 1.2 the lower edge is 0.7, clear of the floor's top at 0.5, but it still
            // overlaps the crate's height of 0.5 to 1.5.
            carried.Position = new Vector3(-5 + i * 0.1f, 1.2f, 0); // the pointer drags it along the floor, through the crate
            carried.LocalRotation = 0;
            s.Run(1);
            // Checked after every step, because the crate's resistance must not shift the
            // kinematic body even briefly.
            Assert.Equal(-5 + i * 0.1f, carried.Position.X, 0.0001f);
            Assert.Equal(1.2f, carried.Position.Y, 0.0001f);
        }

        // The last pass has i = 59, so x = -5 + 5.9 = 0.9. The velocity stays zero although the
        // body moved, because the transform placed it.
        Assert.Equal(0.9f, box.WorldCenter.X, 0.001f);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(crate.Position.X > 1f, $"the crate was pushed aside, x = {crate.Position.X}");
    }

    [Theory]
    [InlineData(BodyConstraints.FreezeRotation, true)]
    [InlineData(BodyConstraints.None, false)]
    public void Freeze_rotation_keeps_a_falling_body_upright(BodyConstraints constraints, bool upright)
    {
        var s = new PhysicsScene();
        var ramp = s.Object("ramp", new Vector2(0, 0), new Vector2(10, 0.5f));
        ramp.Rotation = -30f;
        ramp.AddComponent<BoxCollider2D>();
        var (figure, _, _) = s.BodyBox("figure", new Vector2(0, 3), new Vector2(0.6f, 1.4f), constraints: constraints);

        s.Run(120);

        // Upright at x = 0 the figure would rest with its centre near 1.16: surface 0.29, plus
        // 0.17 for the corner on the uphill side, plus half its height 0.7. Below 1 it must have
        // slid down.
        Assert.True(figure.Position.Y < 1f, "it landed on the ramp and slid");
        if (upright) Assert.Equal(0f, figure.Rotation, 0.001f);
        else Assert.True(MathF.Abs(figure.Rotation) > 5f, $"without the constraint it tips over, rotation = {figure.Rotation}");
    }

    [Fact]
    public void Freeze_position_x_keeps_the_x_of_the_transform_on_a_slope()
    {
        var s = new PhysicsScene();
        var ramp = s.Object("ramp", new Vector2(0, 0), new Vector2(10, 0.5f));
        ramp.Rotation = -30f;
        ramp.AddComponent<BoxCollider2D>();
        var (box, _, _) = s.BodyBox("box", new Vector2(0.3f, 3), new Vector2(1, 1), constraints: BodyConstraints.FreezePositionX);

        s.Run(120);

        Assert.Equal(0.3f, box.Position.X, 0.0001f);
        // Lying flat on the slope, the centre is (0.25 + 0.5) / cos 30, about 0.87, above the
        // ramp's middle line. The two limits bracket that generously, so they tell resting apart
        // from hanging in the air or falling through.
        Assert.True(box.Position.Y < 1.5f, $"it fell onto the slope, y = {box.Position.Y}");
        Assert.True(box.Position.Y > -0.5f, $"and rests on it, y = {box.Position.Y}");
    }

    [Fact]
    public void A_free_dynamic_body_drives_its_object_under_a_scaled_parent_and_keeps_z()
    {
        var s = new PhysicsScene();
        s.Ground();
        var canvas = s.Object("canvas", Vector2.Zero, Vector2.Zero);
        // At 1/72 scale the figure's size of 72 is one world unit, so world results must be
        // divided by the parent's scale before they are written to the local position.
        canvas.LocalScale = new Vector3(1f / 72f, 1f / 72f, 1f);
        var figure = s.Object("figure", Vector2.Zero, new Vector2(72, 72), canvas);
        figure.LocalPosition = new Vector3(0, 288, 5); // 4 world units up
        figure.AddComponent<Body2D>();
        figure.AddComponent<BoxCollider2D>();

        s.Run(150);

        Assert.Equal(1f, figure.Position.Y, 0.02f);
        // Resting at world y = 1 means local 72. The tolerance of 1.5 local units is about 0.02
        // world units, the same slack as the line above.
        Assert.Equal(72f, figure.LocalPosition.Y, 1.5f);
        Assert.Equal(5f, figure.LocalPosition.Z);
    }

    [Fact]
    public void Code_that_moves_a_free_dynamic_body_teleports_it_and_keeps_its_velocity()
    {
        var s = new PhysicsScene();
        var (box, body, _) = s.BodyBox("box", new Vector2(0, 0), new Vector2(1, 1));
        body.GravityScale = 0f;
        body.Velocity = new Vector2(1, 0);
        s.Run(10);
        // Ten steps of 0.02 s at speed 1 give 0.2. After the teleport the same distance is added
        // to 5, so the jump itself adds no speed.
        Assert.Equal(0.2f, box.Position.X, 0.001f);

        box.Position = new Vector3(5, 5, 0);
        s.Run(10);

        Assert.Equal(5.2f, box.Position.X, 0.001f);
        Assert.Equal(5f, box.Position.Y, 0.001f);
        Assert.Equal(new Vector2(1, 0), body.Velocity);
    }

    [Fact]
    public void Gravity_scale_multiplies_the_fall()
    {
        var s = new PhysicsScene();
        var (one, _, _) = s.BodyBox("one", new Vector2(-3, 0), new Vector2(1, 1));
        var (two, twoBody, _) = s.BodyBox("two", new Vector2(3, 0), new Vector2(1, 1));
        twoBody.GravityScale = 2f;
        var (none, noneBody, _) = s.BodyBox("none", new Vector2(0, 0), new Vector2(1, 1));
        noneBody.GravityScale = 0f;

        s.Run(50); // one second

        // Half of g times one second squared is 4.905. The tolerance leaves room for the error of
        // integrating in steps.
        Assert.Equal(-0.5f * 9.81f, one.Position.Y, 0.15f);
        Assert.Equal(2f * one.Position.Y, two.Position.Y, 0.15f);
        Assert.Equal(0f, none.Position.Y);
        Assert.Equal(-9.81f, s.World.Gravity.Y);
    }

    [Fact]
    public void A_dragged_figure_goes_kinematic_then_falls_with_gravity_scale_two_and_is_seated_frozen_on_what_it_lands_on()
    {
        var s = new PhysicsScene();
        var seat = s.Object("seat", new Vector2(2, -2), new Vector2(3, 1));
        seat.AddComponent<BoxCollider2D>();
        // At x = -6 the figure is well left of the seat, which spans 0.5 to 3.5, so the first 60
        // steps build up falling speed without a contact.
        var (figure, body, _) = s.BodyBox("figure", new Vector2(-6, -2), new Vector2(1, 1.4f));
        var log = s.Record(figure);
        s.Run(60);
        Assert.Empty(log.Events); // nothing below it: it fell away

        // Pick up and carry: kinematic, upright, placed by code.
        body.Constraints = BodyConstraints.FreezeRotation;
        for (var i = 0; i < 20; i++)
        {
            figure.Position = new Vector3(2, 2, 0);
            // Set again on each pass, as dragging code would do, so repeating the same value must
            // not disturb the placement.
            body.BodyType = BodyType2D.Kinematic;
            figure.LocalRotation = 0;
            s.Run(1);
        }
        Assert.Equal(new Vector3(2, 2, 0), figure.Position);

        // Let go: dynamic, gravity scale 2, rotation still frozen.
        body.BodyType = BodyType2D.Dynamic;
        body.GravityScale = 2f;
        var steps = s.RunUntil(() => log.Count("begin") == 1);
        // The lower edge at 1.3 drops 2.8 to the seat's top at -1.5; at 19.62 that takes about
        // 0.53 s, or 27 steps. Keeping the speed from the first fall would land it in about 10
        // steps, so the lower limit also shows that the drop starts from rest.
        Assert.InRange(steps, 15, 35); // 3.8 units at gravity 2 take about 0.45 s
        Assert.Equal("seat", log.Events[0].Other);

        // Seated: re-parented under the seat, all motion frozen; the seat moves and takes the figure with it.
        figure.SetParent(seat);
        body.Constraints = BodyConstraints.FreezeAll;
        // Taken after re-parenting, so the later exact comparison covers only what the ride does
        // to the offset.
        var local = figure.LocalPosition;
        for (var i = 0; i < 30; i++)
        {
            seat.Position += new Vector3(0.1f, 0, 0);
            s.Run(1);
        }
        Assert.Equal(local, figure.LocalPosition);
        Assert.Equal(0f, figure.Rotation);
        Assert.Equal(1, log.Count("begin"));
    }

    [Theory]
    [InlineData("simulated")]
    [InlineData("enabled")]
    public void A_body_out_of_the_simulation_neither_moves_nor_takes_contacts(string flag)
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = s.Record(ground);
        var (box, body, _) = s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1));
        // Both switches must have the same effect, so the rest of the test runs unchanged for
        // either one.
        void Set(bool on)
        {
            if (flag == "simulated") body.Simulated = on; else body.Enabled = on;
        }
        s.Run(20);
        Assert.Equal(1, groundLog.Count("begin"));

        Set(false);
        box.Position = new Vector3(0, 3, 0);
        s.Run(20);
        Assert.Equal(3f, box.Position.Y);
        Assert.Equal(1, groundLog.Count("end"));
        Assert.False(body.IsSimulating);
        Assert.Empty(s.World.OverlapPoint(new Vector2(0, 3)));

        Set(true);
        // Falling 2 units from y = 3 takes about 0.64 s, or 32 steps, so 60 steps leave time to
        // land and settle.
        s.Run(60);
        Assert.Equal(1f, box.Position.Y, 0.02f);
        Assert.Equal(2, groundLog.Count("begin"));
    }

    [Fact]
    public void A_collider_added_before_its_body_ends_up_on_the_body()
    {
        var s = new PhysicsScene();
        s.Ground();
        var o = s.Object("box", new Vector2(0, 3), new Vector2(1, 1));
        var box = o.AddComponent<BoxCollider2D>();
        Assert.Null(box.AttachedBody);
        var body = o.AddComponent<Body2D>();

        s.Run(100);

        Assert.Same(body, box.AttachedBody);
        // Coming to rest at 1 shows the collider moves with the body and still collides; left
        // static, it would have stayed at 3.
        Assert.Equal(1f, o.Position.Y, 0.02f);
    }

    [Fact]
    public void Mass_is_the_body_mass_whatever_the_collider_size()
    {
        var s = new PhysicsScene();
        var (_, small, _) = s.BodyBox("small", new Vector2(-3, 0), new Vector2(0.5f, 0.5f));
        var (_, big, _) = s.BodyBox("big", new Vector2(3, 0), new Vector2(3, 3));
        big.Mass = 4f;

        // The areas are 0.25 and 9, so a mass taken from shape and density would differ. The small
        // body keeps the default of 1.
        Assert.Equal(1f, small.Native!.Mass, 0.0001f);
        Assert.Equal(4f, big.Native!.Mass, 0.0001f);
        // Changing the constraints must not bring back a mass computed from the shape, so it is
        // read again.
        big.Constraints = BodyConstraints.FreezeRotation;
        Assert.Equal(4f, big.Native!.Mass, 0.0001f);
    }
}
