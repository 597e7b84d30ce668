/*
 * Checks that 2D colliders take their world shape from the object's size, scale, pivot and
 * rotation, and that later changes reach the simulation. Tests place objects through a
 * PhysicsScene, then probe the shape with World.OverlapPoint just inside and just outside the
 * expected edge, or step with Run and read the events a recorder kept. A change made after a
 * collider has been added is followed by at least one step before it is probed.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// Scale of a canvas on which 72 pixels make one world unit.
    /// </summary>
    private const float PerPixel = 1f / 72f;

    /// <summary>
    /// A 1440 by 720 pixel canvas at the world origin, which scales to 20 by 10 world units.
    /// Children give their size and position in pixels.
    /// </summary>
    private static SceneObject Canvas(PhysicsScene s)
    {
        var canvas = s.Object("canvas", Vector2.Zero, new Vector2(1440, 720));
        canvas.LocalScale = new Vector3(PerPixel, PerPixel, 1f);
        return canvas;
    }

    [Fact]
    public void Colliders_under_a_canvas_get_world_sized_shapes()
    {
        var s = new PhysicsScene();
        var canvas = Canvas(s);
        var panel = s.Object("panel", Vector2.Zero, new Vector2(100, 100), canvas);
        panel.LocalPosition = new Vector3(144, 0, 0); // 2 world units right
        var box = panel.AddComponent<BoxCollider2D>();
        var ball = s.Object("ball", Vector2.Zero, new Vector2(100, 100), canvas);
        ball.LocalPosition = new Vector3(-144, 0, 0);
        var circle = ball.AddComponent<CircleCollider2D>();

        Assert.Equal(100f * PerPixel, box.WorldSize.X, 0.0001f); // 1.39 world units
        Assert.Equal(50f * PerPixel, circle.WorldRadius, 0.0001f);
        // Inside just short of the edge, outside just past it (0.694 from the centre).
        Assert.Contains(box, s.World.OverlapPoint(new Vector2(2f + 0.68f, 0.68f)));
        Assert.Empty(s.World.OverlapPoint(new Vector2(2f + 0.71f, 0)));
        Assert.Contains(circle, s.World.OverlapPoint(new Vector2(-2f + 0.68f, 0)));
        // The point is 0.707 from the centre, beyond the radius of 0.694, though each coordinate
        // is below it.
        Assert.Empty(s.World.OverlapPoint(new Vector2(-2f + 0.5f, 0.5f))); // inside the square, outside the circle
    }

    /// <summary>
    /// The unscaled half width is 50 / 72 = 0.694. Scale 0.5 makes it 0.347, between the probes
    /// 0.34 and 0.36; scale 0.9 makes it 0.625, between 0.61 and 0.64.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.34f, 0.36f)]   // a figure scaled to half when seated
    [InlineData(0.9f, 0.61f, 0.64f)]
    [InlineData(-1f, 0.68f, 0.71f)]    // a mirrored object keeps a positive size
    public void A_change_of_scale_rebuilds_the_shape_at_the_next_step(float scale, float inside, float outside)
    {
        var s = new PhysicsScene();
        var canvas = Canvas(s);
        var figure = s.Object("figure", Vector2.Zero, new Vector2(100, 100), canvas);
        var box = figure.AddComponent<BoxCollider2D>();

        figure.LocalScale = new Vector3(scale, MathF.Abs(scale), 1);
        // The collider was added at full scale, so a step is needed for the new scale to reach its
        // shape.
        s.Run(1);

        Assert.Contains(box, s.World.OverlapPoint(new Vector2(inside, 0)));
        Assert.Empty(s.World.OverlapPoint(new Vector2(outside, 0)));
    }

    [Fact]
    public void Explicit_size_offset_and_pivot_place_the_box()
    {
        var s = new PhysicsScene();
        var o = s.Object("door", new Vector2(0, 0), new Vector2(2, 4));
        o.Pivot = new Vector2(0, 0); // the rectangle spans (0,0)..(2,4) from the origin
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.Offset = new Vector2(0, 1);

        // The rectangle's centre is (1, 2) and the offset lifts it to (1, 3). A 1 by 1 box there
        // spans 0.5 to 1.5 in x and 2.5 to 3.5 in y, which puts the first probe inside and the
        // second just below.
        Assert.Equal(new Vector2(1, 3), box.WorldCenter);
        Assert.Contains(box, s.World.OverlapPoint(new Vector2(1.4f, 3.4f)));
        Assert.Empty(s.World.OverlapPoint(new Vector2(1, 2.4f)));
    }

    [Fact]
    public void A_box_turns_with_its_object()
    {
        var s = new PhysicsScene();
        var o = s.Object("plank", Vector2.Zero, new Vector2(4, 0.5f));
        o.Rotation = 90f;
        var box = o.AddComponent<BoxCollider2D>();

        // After a quarter turn the 4 unit length runs along y, reaching 2 up and down, while x
        // reaches only 0.25 each way.
        Assert.Contains(box, s.World.OverlapPoint(new Vector2(0, 1.8f)));
        Assert.Empty(s.World.OverlapPoint(new Vector2(1.8f, 0)));
    }

    [Fact]
    public void Rebuilding_a_shape_while_it_keeps_touching_raises_no_events()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = s.Record(ground);
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1));
        s.Run(30);
        Assert.Equal(1, groundLog.Count("begin"));

        box.LocalScale = new Vector3(1.5f, 1, 1); // wider, still resting on the ground
        s.Run(10);
        ground.LocalScale = new Vector3(0.8f, 1, 1);
        s.Run(10);

        // Both sides were rebuilt in turn, and a rebuild that dropped and remade the contact would
        // show as an extra end and begin.
        Assert.Equal(new[] { "begin" }, groundLog.Events.Select(e => e.Event));
        Assert.Equal(1f, box.Position.Y, 0.02f);
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_ends_the_contact_and_enters_the_trigger()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = s.Record(ground);
        s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1));
        s.Run(30);

        ground.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        s.Run(2);

        // The step that ends the solid contact also enters the trigger, and the step of entering
        // already counts as a stay, so two steps give two stays.
        Assert.Equal(new[] { "begin", "end", "enter", "stay", "stay" }, groundLog.Events.Select(e => e.Event));
    }

    [Fact]
    public void Static_colliders_follow_their_object_and_reach_bodies_resting_nearby()
    {
        var s = new PhysicsScene();
        s.Ground();
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1));
        var boxLog = s.Record(box);
        var area = s.Object("hospital", new Vector2(-8, 1), new Vector2(2, 2));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        s.Run(100); // the box has long come to rest

        // The scenery scrolls the area past the resting box.
        for (var i = 0; i < 80; i++)
        {
            area.Position += new Vector3(0.2f, 0, 0);
            s.Run(1);
        }

        Assert.Equal(1, boxLog.Count("enter", "hospital"));
        Assert.Equal(1, boxLog.Count("exit", "hospital"));
        Assert.InRange(boxLog.Count("stay", "hospital"), 10, 20); // (2 + 1) / 0.2 steps of overlap
    }
}
