/*
 * Checks that a crowded physics world, once warmed up, steps without allocating managed memory.
 * The test builds fifty figures and runs 100 steps so contacts settle and buffers can grow. It
 * then calls Step 200 times between two readings of the thread's allocation counter. StayCounter
 * counts trigger stays over the same span, so a zero can't come from a scene where nothing
 * touched.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

public class PhysicsAllocationTests
{
    /// <summary>
    /// A bare counter rather than ContactRecorder, whose lists would grow and allocate inside the
    /// measured loop.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int Stays;

        protected internal override void OnTriggerStay(ContactInfo contact) => Stays++;
    }

    [Fact]
    public void Steady_state_physics_steps_allocate_nothing()
    {
        var s = new PhysicsScene();
        s.Ground(width: 120f);
        var area = s.Object("area", new Vector2(0, 1), new Vector2(120, 3));
        area.AddComponent<BoxCollider2D>().IsTrigger = true;
        var stays = area.AddComponent<StayCounter>();
        var seat = s.Object("seat", new Vector2(0, 4), new Vector2(2, 0.5f));
        var frozen = new List<SceneObject>();
        for (var i = 0; i < 50; i++)
        {
            var x = -49f + 2f * i;
            if (i % 5 == 0)
            {
                // A seated figure: frozen under a seat that moves every step.
                var (f, _, _) = s.BodyBox("seated" + i, new Vector2(x, 4.5f), new Vector2(0.5f, 0.5f), constraints: BodyConstraints.FreezeAll, parent: seat);
                frozen.Add(f);
            }
            else
            {
                var (o, _, _) = s.BodyBox("figure" + i, new Vector2(x, 1.2f), new Vector2(1, 1.4f), constraints: i % 2 == 0 ? BodyConstraints.FreezeRotation : BodyConstraints.None);
                o.AddComponent<CircleCollider2D>().Offset = new Vector2(0, 0.8f);
            }
        }
        for (var i = 0; i < 100; i++) Step(s, seat, i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var staysBefore = stays.Stays;
        for (var i = 0; i < 200; i++) Step(s, seat, i);
        // Read before the asserts, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten of the 50 figures are seated at y 4.5, above the area's top edge at 2.5, so 40
        // count: 200 * 40 * 2 = 16000.
        Assert.Equal(200 * 40 * 2, stays.Stays - staysBefore); // both colliders of each standing figure, on every step
        Assert.Equal(0, allocated);
    }

    private static void Step(PhysicsScene s, SceneObject seat, int i)
    {
        seat.Position = new Vector3(MathF.Sin(i * 0.05f), 4, 0);
        s.Run(1);
    }
}
