/*
 * Checks point and ray queries against the physics world. Each test places boxes at known
 * coordinates and compares the colliders returned with hand-computed edges. Several queries run
 * straight after a change with no step between, so the world has to pick up moved transforms and
 * switched flags at query time.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

public class PhysicsQueryTests
{
    [Fact]
    public void Overlap_point_finds_every_collider_there_including_triggers_and_sees_moves_made_since_the_last_step()
    {
        var s = new PhysicsScene();
        var floor = s.Ground();
        var area = s.Object("area", new Vector2(0, 0), new Vector2(2, 2));
        var trigger = area.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // Kinematic, so the step below does not let it fall away from y = 3.
        var (carried, _, carriedBox) = s.BodyBox("carried", new Vector2(5, 3), new Vector2(1, 1), BodyType2D.Kinematic);
        s.Run(1);

        var hits = s.World.OverlapPoint(new Vector2(0.2f, 0.2f));
        Assert.Equal(2, hits.Count);
        Assert.Contains(floor.GetComponent<BoxCollider2D>()!, hits);
        Assert.Contains(trigger, hits);

        carried.Position = new Vector3(-3, 3, 0); // moved by code, no step yet
        Assert.Equal(new[] { carriedBox }, s.World.OverlapPoint(new Vector2(-3, 3)));

        // Starts with a stale entry to show that the query clears the caller's list even when it
        // finds nothing.
        var reused = new List<Collider2D> { carriedBox };
        Assert.Equal(0, s.World.OverlapPoint(new Vector2(9, 9), reused));
        Assert.Empty(reused);
    }

    [Fact]
    public void Overlap_point_leaves_out_disabled_colliders_and_bodies_out_of_the_simulation()
    {
        var s = new PhysicsScene();
        var (_, body, box) = s.BodyBox("box", Vector2.Zero, new Vector2(1, 1));
        var other = s.Object("other", Vector2.Zero, new Vector2(1, 1)).AddComponent<CircleCollider2D>();

        // Each collider is taken out by a different switch. Only the body's is turned back on, so
        // the final query must return the box alone.
        other.Enabled = false;
        body.Simulated = false;
        Assert.Empty(s.World.OverlapPoint(Vector2.Zero));

        body.Simulated = true;
        Assert.Equal(new Collider2D[] { box }, s.World.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_raycast_returns_the_nearest_hit_with_its_distance_and_can_skip_triggers()
    {
        var s = new PhysicsScene();
        var area = s.Object("area", new Vector2(2, 0), new Vector2(1, 4));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var near = s.Object("near", new Vector2(5, 0), new Vector2(1, 4)).AddComponent<BoxCollider2D>();
        s.Object("far", new Vector2(8, 0), new Vector2(1, 4)).AddComponent<BoxCollider2D>();

        var hit = s.World.Raycast(Vector2.Zero, new Vector2(1, 0), 20f);
        Assert.NotNull(hit);
        Assert.Equal("area", hit.Value.Object.Name);
        Assert.Equal(1.5f, hit.Value.Distance, 0.01f);

        // The direction has length 3, yet the distance is still in world units: near's left edge
        // is 5 - 0.5 = 4.5. The area's edge at 1.5 is passed over as a trigger.
        var solid = s.World.Raycast(Vector2.Zero, new Vector2(3, 0), 20f, hitTriggers: false);
        Assert.Same(near, solid!.Value.Collider);
        Assert.Equal(4.5f, solid.Value.Distance, 0.01f);
        Assert.Equal(new Vector2(4.5f, 0), solid.Value.Point);
        Assert.Equal(-1f, solid.Value.Normal.X, 0.001f);

        // A length of 1 ends short of the area's edge at 1.5.
        Assert.Null(s.World.Raycast(Vector2.Zero, new Vector2(1, 0), 1f));
        Assert.Null(s.World.Raycast(Vector2.Zero, new Vector2(-1, 0), 20f));
    }
}
