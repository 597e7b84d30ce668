/*
 * Checks what the physics world keeps and reports when objects, bodies or whole scenes go away or
 * come back. The tests first establish a contact or a collider, then destroy, hide or load, and
 * run further frames because destruction lands at the end of a frame. They then compare recorded
 * events with the world's own counters, so both a stray event and a leaked body or pair fail. Most
 * use PhysicsScene; the scene-load tests drive a GameRuntime directly, since they need scene
 * sources.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

public class PhysicsLifecycleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_an_object_mid_contact_raises_nothing_on_it_afterwards_and_leaks_nothing(bool trigger)
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        ground.GetComponent<BoxCollider2D>()!.IsTrigger = trigger;
        var groundLog = s.Record(ground);
        // The box spans y 0.1 to 1.1 and the ground's top is at 0.5, so they overlap from the
        // start. FreezeAll keeps the box there, which makes the contact begin once whether the
        // ground is solid or a trigger.
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 0.6f), new Vector2(1, 1), constraints: BodyConstraints.FreezeAll);
        var boxLog = s.Record(box);
        var onBox = box.AddComponent<RoutineOnContact>();
        s.Run(5);
        Assert.Equal(1, groundLog.Count(trigger ? "enter" : "begin"));
        // Taken while the box is still alive. The count must not grow later, so the box gets not
        // even an end or exit event for its own destruction.
        var boxEvents = boxLog.Events.Count;

        s.Runtime.Destroy(box);
        s.Runtime.Frame(0.001); // the destruction lands at the end of a frame without a physics step
        s.Run(10);

        Assert.True(box.IsDestroyed);
        Assert.Equal(boxEvents, boxLog.Events.Count);
        Assert.Equal(0, s.Runtime.Routines.Running.Count(r => r.Owner == onBox));
        // The survivor hears the contact end once, then nothing more.
        Assert.Equal(1, groundLog.Count(trigger ? "exit" : "end"));
        var last = groundLog.Events.Count;
        s.Run(10);
        Assert.Equal(last, groundLog.Events.Count);
        Assert.Equal(1, s.World.ColliderCount);
        // The ground has no Body2D, yet it counts as one simulation body; that is why this is 1
        // while the component count is 0.
        Assert.Equal(1, s.World.SimulationBodyCount);
        Assert.Equal(0, s.World.BodyComponentCount);
        Assert.Equal(0, s.World.ContactPairCount);
        Assert.Equal(0, s.World.SimulationContactCount);
    }

    [Fact]
    public void Hiding_an_object_ends_its_contacts_and_showing_it_again_puts_it_back_where_its_transform_is()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var groundLog = s.Record(ground);
        var holder = s.Object("holder", Vector2.Zero, Vector2.Zero);
        // Starts 0.2 above its resting height: ground top 0.5 plus half the box gives y = 1.
        // Hiding the parent, not the box itself, shows that the inactive state reaches children.
        var (box, _, _) = s.BodyBox("box", new Vector2(0, 1.2f), new Vector2(1, 1), parent: holder);
        s.Run(30);

        holder.SetActive(false);
        s.Run(30);
        Assert.Equal(1, groundLog.Count("end"));
        Assert.Equal(1f, box.Position.Y, 0.02f); // a hidden body does not move
        Assert.Equal(0, s.World.ContactPairCount);

        // Moved while hidden, so the body must take its place from the transform when shown. It
        // then falls from 2 to 1 at x = 3, still above the 20-wide ground, and makes a second
        // begin.
        box.Position = new Vector3(3, 2, 0);
        holder.SetActive(true);
        s.Run(60);
        Assert.Equal(3f, box.Position.X, 0.01f);
        Assert.Equal(1f, box.Position.Y, 0.02f);
        Assert.Equal(2, groundLog.Count("begin"));
    }

    [Fact]
    public void Destroying_a_body_leaves_its_colliders_static_where_their_object_is()
    {
        var s = new PhysicsScene();
        var (box, body, collider) = s.BodyBox("box", new Vector2(0, 0), new Vector2(1, 1));
        s.Run(10);
        s.Runtime.Destroy(body);
        s.Run(1); // still falls in this frame's step; the body goes at the end of the frame
        var y = box.Position.Y;

        s.Run(20);

        Assert.Null(collider.AttachedBody);
        // Compared without tolerance: even a slight further fall during the 20 steps would fail.
        Assert.Equal(y, box.Position.Y);
        Assert.Contains(collider, s.World.OverlapPoint(new Vector2(0, y)));
        Assert.Equal(1, s.World.SimulationBodyCount);
    }

    [Fact]
    public void A_scene_load_leaves_no_body_collider_or_contact_of_the_old_scene()
    {
        var scenes = new CodeSceneSource()
            .Add("Room", scene =>
            {
                var floor = scene.CreateObjectUnwoken("floor");
                floor.Size = new Vector2(20, 1);
                floor.AddComponentDeferred(new BoxCollider2D());
                var area = scene.CreateObjectUnwoken("area");
                area.Size = new Vector2(4, 4);
                area.AddComponentDeferred(new BoxCollider2D { IsTrigger = true });
                for (var i = 0; i < 5; i++)
                {
                    var figure = scene.CreateObjectUnwoken("figure" + i);
                    figure.LocalPosition = new Vector3(-4 + 2 * i, 1.2f, 0);
                    figure.Size = new Vector2(1, 1);
                    figure.AddComponentDeferred(new Body2D());
                    figure.AddComponentDeferred(new BoxCollider2D());
                    var hat = scene.CreateObjectUnwoken("hat", figure);
                    // Half the figure (0.5) plus half the hat (0.25), so the hat sits on the
                    // figure's top edge.
                    hat.LocalPosition = new Vector3(0, 0.75f, 0);
                    hat.Size = new Vector2(0.5f, 0.5f);
                    hat.AddComponentDeferred(new CircleCollider2D());
                }
            })
            .Add("Empty", _ => { });
        var rt = new GameRuntime(scenes);
        Assert.True(rt.LoadSceneNow("Room"));
        rt.Step(1);
        // Floor and area give 2, and five figures with a box and a hat each give 10.
        Assert.Equal(12, rt.Physics.ColliderCount);
        Assert.True(rt.Physics.ContactPairCount >= 5);

        rt.LoadScene("Empty");
        // Frames are needed here because LoadScene, unlike LoadSceneNow, is not relied on to have
        // finished on return.
        rt.StepFrames(3);

        Assert.Equal(0, rt.Physics.ColliderCount);
        Assert.Equal(0, rt.Physics.BodyComponentCount);
        Assert.Equal(0, rt.Physics.SimulationBodyCount);
        Assert.Equal(0, rt.Physics.ContactPairCount);
        Assert.Equal(0, rt.Physics.SimulationContactCount);
        Assert.Empty(((MemoryLog)rt.Log).Errors);
    }

    [Fact]
    public void Colliders_on_a_persistent_object_survive_a_scene_load()
    {
        var scenes = new CodeSceneSource().Add("A", _ => { }).Add("B", _ => { });
        var rt = new GameRuntime(scenes);
        rt.LoadSceneNow("A");
        var keeper = rt.CreateObject("keeper");
        keeper.Size = new Vector2(1, 1);
        var box = keeper.AddComponent<BoxCollider2D>();
        rt.MakePersistent(keeper);

        rt.LoadSceneNow("B");
        rt.StepFrames(2);

        // Looks for the same collider instance at the origin, where the keeper was left.
        Assert.Contains(box, rt.Physics.OverlapPoint(Vector2.Zero));
    }
}
