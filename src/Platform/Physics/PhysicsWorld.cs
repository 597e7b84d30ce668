using System.Numerics;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using QueryReport = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using RayReport = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;

namespace RescueStation.Platform;

/// <summary>
/// The runtime's 2D physics world (one per <see cref="GameRuntime"/>, see <see cref="GameRuntime.Physics"/>).
/// Each fixed step of the loop (after the FixedUpdate calls) runs <see cref="Step"/>:
///   1. colliders: find the body each belongs to, rebuild shapes whose world size or placement changed,
///      move static colliders to their object's transform;
///   2. bodies: kinematic, static and FreezeAll bodies are placed at their object's world transform; a free
///      dynamic body is placed there only if code moved the object since the last step; gravity × scale is added;
///   3. the simulation steps;
///   4. free dynamic bodies write their world position and rotation back to their objects
///      (FreezePositionX keeps the object's x, FreezeRotation its rotation);
///   5. contact events gathered during the step are delivered (see <c>PhysicsWorld.Contacts.cs</c>).
/// Bodies never sleep, so a moved static collider or trigger always meets the bodies it reaches.
/// Per-step work allocates nothing once contacts are established.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float PositionEpsilon = 1e-4f;
    private const float RotationEpsilonDeg = 1e-3f;

    private readonly GameRuntime _runtime;
    private readonly AWorld _world;
    private readonly List<Body2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private int _nextColliderId = 1;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new AWorld(AVec.Zero); // gravity is applied per body, scaled by its GravityScale
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _queryCallback = OnQueryFixture;
        _rayCallback = OnRayFixture;
        InitDispatch();
    }

    /// <summary>Gravity in world units per second squared. Default (0, −9.81).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Bodies in the simulation: one per <see cref="Body2D"/> that has been enabled, plus one per static collider.</summary>
    public int SimulationBodyCount => _world.BodyList.Count;

    /// <summary>Colliders enabled on shown objects.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary><see cref="Body2D"/> components that own a simulation body.</summary>
    public int BodyComponentCount => _bodies.Count;

    /// <summary>The simulation's contacts (touching or merely near).</summary>
    public int SimulationContactCount => _world.ContactCount;

    // ---------------------------------------------------------------- the step

    /// <summary>One physics step of <paramref name="dt"/> seconds; called by the loop once per fixed step.</summary>
    internal void Step(float dt)
    {
        SyncColliders();
        SyncBodies(dt, stepping: true);
        _world.Step(dt);
        WriteBack();
        Dispatch();
    }

    /// <summary>Brings every shape and every transform-following body up to date (before a step or a query).</summary>
    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++) RefreshCollider(_colliders[i]);
    }

    private void SyncBodies(float dt, bool stepping)
    {
        var gravity = new AVec(Gravity.X, Gravity.Y);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var n = b.Native!;
            if (!n.Enabled) continue;
            var o = b.Owner;
            var pos3 = o.Position;
            var pos = new Vector2(pos3.X, pos3.Y);
            var rot = o.Rotation;

            if (!b.DrivesTransform)
            {
                if (!SamePose(n, pos, rot)) n.SetTransform(new AVec(pos.X, pos.Y), rot * (MathF.PI / 180f));
                if (n.LinearVelocity != AVec.Zero) n.LinearVelocity = AVec.Zero;
                if (n.AngularVelocity != 0f) n.AngularVelocity = 0f;
                if (n.IsBullet) n.IsBullet = false;
                b.SyncedPosition = pos;
                b.SyncedRotation = rot;
                continue;
            }

            // A free dynamic body: code moved its object (or a parent) since the physics last wrote it.
            if (!Near(pos, b.SyncedPosition) || !NearAngle(rot, b.SyncedRotation))
            {
                n.SetTransform(new AVec(pos.X, pos.Y), rot * (MathF.PI / 180f));
                b.SyncedPosition = pos;
                b.SyncedRotation = rot;
            }
            if (!stepping) continue;

            var v = n.LinearVelocity;
            v += gravity * (b.GravityScale * dt);
            if (b.Constraints is BodyConstraints.FreezePositionX or BodyConstraints.FreezePositionXAndRotation) v.X = 0f;
            n.LinearVelocity = v;
            if (b.Constraints is BodyConstraints.FreezeRotation or BodyConstraints.FreezePositionXAndRotation && n.AngularVelocity != 0f)
                n.AngularVelocity = 0f;

            // Continuous collision only while the body moves far enough in a step to pass through something.
            var fast = v.Length() * dt > 0.5f * b.MinHalfExtent;
            if (n.IsBullet != fast) n.IsBullet = fast;
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var n = b.Native!;
            if (!n.Enabled || !b.DrivesTransform) continue;
            var o = b.Owner;
            var p = n.Position;
            if (b.Constraints is BodyConstraints.FreezePositionX or BodyConstraints.FreezePositionXAndRotation)
            {
                var x = b.SyncedPosition.X;
                if (MathF.Abs(p.X - x) > PositionEpsilon * 0.1f)
                {
                    p.X = x;
                    n.SetTransform(p, n.Rotation);
                }
            }
            o.Position = new Vector3(p.X, p.Y, o.Position.Z);
            if (b.Constraints is not (BodyConstraints.FreezeRotation or BodyConstraints.FreezePositionXAndRotation))
                o.Rotation = n.Rotation * (180f / MathF.PI);
            var after = o.Position;
            b.SyncedPosition = new Vector2(after.X, after.Y);
            b.SyncedRotation = o.Rotation;
        }
    }

    // ---------------------------------------------------------------- bodies

    internal void OnBodyEnabled(Body2D b)
    {
        EnsureNative(b);
        ApplyBodyState(b);
        PlaceAtTransform(b);
    }

    internal void OnBodyDisabled(Body2D b)
    {
        if (b.Native is { } n && n.Enabled) n.Enabled = false;
    }

    internal void OnBodyDestroyed(Body2D b)
    {
        if (b.Native is not { } n) return;
        // Each fixture leaves on its own, so that the contacts it had end through the usual path.
        for (var i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            RemoveFixture(c);
            c.Body = null;
        }
        b.Colliders.Clear();
        _world.Remove(n);
        _bodies.Remove(b);
        b.Native = null;
    }

    private void EnsureNative(Body2D b)
    {
        if (b.Native is not null) return;
        var pos = b.Owner.Position;
        var n = _world.CreateBody(new AVec(pos.X, pos.Y), b.Owner.Rotation * (MathF.PI / 180f), ABodyType.Dynamic);
        n.Tag = b;
        n.SleepingAllowed = false;
        n.IgnoreGravity = true;
        n.Enabled = false;
        b.Native = n;
        _bodies.Add(b);
        ApplyBodyState(b);
        n.LinearVelocity = new AVec(b.InitialVelocity.X, b.InitialVelocity.Y);
        n.AngularVelocity = b.InitialAngularVelocity * (MathF.PI / 180f);
        b.SyncedPosition = new Vector2(pos.X, pos.Y);
        b.SyncedRotation = b.Owner.Rotation;
    }

    /// <summary>Applies type, constraints and the simulated flag to the simulation body.</summary>
    internal void ApplyBodyState(Body2D b)
    {
        if (b.Native is not { } n) return;
        var type = b.BodyType switch
        {
            BodyType2D.Kinematic => ABodyType.Kinematic,
            BodyType2D.Static => ABodyType.Static,
            _ => ABodyType.Dynamic,
        };
        if (n.BodyType != type)
        {
            n.BodyType = type;
            UpdateMass(b);
        }
        // Continuous collision runs only for bullets (see SyncBodies); the others never start it.
        var ignoreCcd = type != ABodyType.Dynamic;
        if (n.IgnoreCCD != ignoreCcd) n.IgnoreCCD = ignoreCcd;
        var fixedRotation = b.Constraints is BodyConstraints.FreezeRotation or BodyConstraints.FreezeAll or BodyConstraints.FreezePositionXAndRotation;
        if (n.FixedRotation != fixedRotation) n.FixedRotation = fixedRotation;
        if (!b.DrivesTransform)
        {
            n.LinearVelocity = AVec.Zero;
            n.AngularVelocity = 0f;
            n.IsBullet = false;
        }
        var enabled = b.EnabledCalled && b.Simulated;
        if (n.Enabled != enabled)
        {
            n.Enabled = enabled;
            if (enabled) PlaceAtTransform(b);
        }
    }

    private static void PlaceAtTransform(Body2D b)
    {
        var n = b.Native!;
        var o = b.Owner;
        var pos = o.Position;
        n.SetTransform(new AVec(pos.X, pos.Y), o.Rotation * (MathF.PI / 180f));
        b.SyncedPosition = new Vector2(pos.X, pos.Y);
        b.SyncedRotation = o.Rotation;
    }

    /// <summary>Spreads the body's mass over its colliders' area, so mass and inertia stay consistent.</summary>
    internal void UpdateMass(Body2D b)
    {
        if (b.Native is not { } n) return;
        var area = 0f;
        var minHalf = float.MaxValue;
        foreach (var c in b.Colliders)
        {
            if (c.Fixture is null) continue;
            area += c.Area(c.Built);
            minHalf = MathF.Min(minHalf, c.MinHalfExtent(c.Built));
        }
        b.MinHalfExtent = minHalf == float.MaxValue ? 0.5f : minHalf;
        if (area <= 0f)
        {
            if (n.BodyType == ABodyType.Dynamic) n.Mass = b.Mass;
            return;
        }
        var density = b.Mass / area;
        foreach (var c in b.Colliders)
            if (c.Fixture is { } f) f.Shape.Density = density;
        n.ResetMassData();
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider2D c)
    {
        if (_colliders.Contains(c)) return;
        if (c.PhysicsId == 0) c.PhysicsId = _nextColliderId++;
        _colliders.Add(c);
        Attach(c, FindBody(c));
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!_colliders.Remove(c)) return;
        Detach(c);
    }

    private void RefreshCollider(Collider2D c)
    {
        var body = FindBody(c);
        if (body != c.Body || c.Fixture is null)
        {
            Detach(c);
            Attach(c, body);
            return;
        }

        Vector2 framePos;
        float frameRot;
        if (body is null)
        {
            var o = c.Owner;
            var p = o.Position;
            framePos = new Vector2(p.X, p.Y);
            frameRot = o.Rotation;
            var own = c.OwnBody!;
            if (!SamePose(own, framePos, frameRot)) own.SetTransform(new AVec(framePos.X, framePos.Y), frameRot * (MathF.PI / 180f));
        }
        else
        {
            var o = body.Owner;
            var p = o.Position;
            framePos = new Vector2(p.X, p.Y);
            frameRot = o.Rotation;
        }

        var shape = c.ComputeShape(framePos, frameRot);
        if (shape.DiffersFrom(c.Built))
        {
            var target = c.Fixture!.Body;
            RemoveFixture(c);
            CreateFixture(c, target, shape);
            if (body is not null) UpdateMass(body);
        }
    }

    /// <summary>The nearest live body on the collider's object or an ancestor.</summary>
    private static Body2D? FindBody(Collider2D c)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Body2D { IsDestroyed: false, Awoken: true } b) return b;
        }
        return null;
    }

    private void Attach(Collider2D c, Body2D? body)
    {
        Vector2 framePos;
        float frameRot;
        ABody target;
        if (body is not null)
        {
            EnsureNative(body);
            target = body.Native!;
            var p = body.Owner.Position;
            framePos = new Vector2(p.X, p.Y);
            frameRot = body.Owner.Rotation;
            body.Colliders.Add(c);
        }
        else
        {
            var p = c.Owner.Position;
            framePos = new Vector2(p.X, p.Y);
            frameRot = c.Owner.Rotation;
            target = _world.CreateBody(new AVec(framePos.X, framePos.Y), frameRot * (MathF.PI / 180f), ABodyType.Static);
            target.Tag = c;
            target.IgnoreCCD = true;
            c.OwnBody = target;
        }
        c.Body = body;
        CreateFixture(c, target, c.ComputeShape(framePos, frameRot));
        if (body is not null) UpdateMass(body);
    }

    private void Detach(Collider2D c)
    {
        RemoveFixture(c);
        if (c.Body is { } body)
        {
            body.Colliders.Remove(c);
            UpdateMass(body);
            c.Body = null;
        }
        if (c.OwnBody is { } own)
        {
            _world.Remove(own);
            c.OwnBody = null;
        }
    }

    private static void CreateFixture(Collider2D c, ABody target, in ShapeParams shape)
    {
        // Triggers stay solid fixtures whose contacts are switched off before every solve (OnPreSolve):
        // the simulation's own sensors allocate on every overlap test, solid contacts do not.
        var f = target.CreateFixture(c.CreateShape(shape, 1f));
        f.Tag = c;
        c.Fixture = f;
        c.Built = shape;
        c.ApplyFilter();
    }

    /// <summary>Removes the collider's fixture; the simulation ends its touching contacts (recorded, delivered after the next step).</summary>
    private static void RemoveFixture(Collider2D c)
    {
        if (c.Fixture is not { } f) return;
        f.Body.Remove(f);
        c.Fixture = null;
    }

    // ---------------------------------------------------------------- queries

    private readonly QueryReport _queryCallback;
    private readonly RayReport _rayCallback;
    private List<Collider2D>? _queryResults;
    private AVec _queryPoint;
    private bool _rayHitTriggers;
    private Collider2D? _rayBest;
    private AVec _rayPoint;
    private AVec _rayNormal;
    private float _rayFraction;

    /// <summary>Every collider in the simulation whose shape contains the world point (triggers included), brought up to date first.</summary>
    public List<Collider2D> OverlapPoint(Vector2 world)
    {
        var results = new List<Collider2D>();
        OverlapPoint(world, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders containing the world point; returns how many.</summary>
    public int OverlapPoint(Vector2 world, List<Collider2D> results)
    {
        SyncForQuery();
        results.Clear();
        _queryResults = results;
        _queryPoint = new AVec(world.X, world.Y);
        var aabb = new AAabb(new AVec(world.X - 1e-3f, world.Y - 1e-3f), new AVec(world.X + 1e-3f, world.Y + 1e-3f));
        _world.QueryAABB(_queryCallback, ref aabb);
        _queryResults = null;
        return results.Count;
    }

    /// <summary>
    /// The nearest collider along the ray from <paramref name="origin"/> in <paramref name="direction"/>, within
    /// <paramref name="distance"/> world units; null when nothing is hit. A ray starting inside a shape does not hit it.
    /// </summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, bool hitTriggers = true)
    {
        if (distance <= 0f || direction.LengthSquared() < 1e-12f) return null;
        SyncForQuery();
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        _rayBest = null;
        _rayFraction = 1f;
        _rayHitTriggers = hitTriggers;
        _world.RayCast(_rayCallback, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        if (_rayBest is not { } hit) return null;
        var result = new RaycastHit2D(hit, new Vector2(_rayPoint.X, _rayPoint.Y), new Vector2(_rayNormal.X, _rayNormal.Y), _rayFraction * distance);
        _rayBest = null;
        return result;
    }

    private void SyncForQuery()
    {
        SyncColliders();
        SyncBodies(0f, stepping: false);
    }

    private bool OnQueryFixture(AFixture fixture)
    {
        if (fixture.Tag is Collider2D c && fixture.TestPoint(ref _queryPoint) && !_queryResults!.Contains(c)) _queryResults.Add(c);
        return true;
    }

    private float OnRayFixture(AFixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c) return -1f;
        if (c.IsTrigger && !_rayHitTriggers) return -1f;
        _rayBest = c;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }

    // ---------------------------------------------------------------- helpers

    private static bool SamePose(ABody n, Vector2 pos, float rotDeg)
    {
        var p = n.Position;
        if (MathF.Abs(p.X - pos.X) > PositionEpsilon || MathF.Abs(p.Y - pos.Y) > PositionEpsilon) return false;
        return NearAngle(n.Rotation * (180f / MathF.PI), rotDeg);
    }

    private static bool Near(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) <= PositionEpsilon && MathF.Abs(a.Y - b.Y) <= PositionEpsilon;

    private static bool NearAngle(float aDeg, float bDeg) =>
        MathF.Abs(SceneObject.NormalizeAngle(aDeg - bDeg)) <= RotationEpsilonDeg;
}
