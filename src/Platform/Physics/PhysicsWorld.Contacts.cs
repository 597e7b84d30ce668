using System.Collections;
using System.Numerics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AManifold = nkast.Aether.Physics2D.Collision.Manifold;

namespace RescueStation.Platform;

/// <summary>
/// Contact events. The simulation's begin/end callbacks only count touching contacts per pair of colliders;
/// nothing else happens inside the simulation's step. After the step (and only then) each pair whose count
/// crossed zero since the last delivery raises its event, so a shape that is rebuilt while it keeps touching
/// raises nothing, and contacts ended by code between steps (a collider disabled, an object hidden or
/// destroyed) are delivered after the next step. Order of one delivery: begins and ends in the order they
/// happened, then trigger-stay for every pair inside a trigger (the step of entering included), then the ends
/// that those callbacks caused.
/// Each event goes to every enabled component of the collider's object that is alive and shown, then to those of
/// the body's object when the <see cref="Body2D"/> sits on an ancestor; first the pair's one side, then the other.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum ContactEvent { Begin, End, Enter, Stay, Exit }

    private readonly Dictionary<long, ContactPair> _pairs = new();
    private readonly List<ContactPair> _dirty = new();
    private readonly List<ContactPair> _inside = new();
    private readonly Stack<ContactPair> _pairPool = new();

    private Action<Component> _callBegin = null!;
    private Action<Component> _callBeginRoutine = null!;
    private Action<Component> _callEnd = null!;
    private Action<Component> _callEnter = null!;
    private Action<Component> _callEnterRoutine = null!;
    private Action<Component> _callStay = null!;
    private Action<Component> _callExit = null!;
    private ContactInfo? _info;
    private IEnumerator? _routine;

    /// <summary>Pairs of colliders that touch, or whose end has not been delivered yet.</summary>
    public int ContactPairCount => _pairs.Count;

    private void InitDispatch()
    {
        _callBegin = c => c.OnContactBegin(_info!);
        _callBeginRoutine = c => _routine = c.ContactBeginRoutine(_info!);
        _callEnd = c => c.OnContactEnd(_info!);
        _callEnter = c => c.OnTriggerEnter(_info!);
        _callEnterRoutine = c => _routine = c.TriggerEnterRoutine(_info!);
        _callStay = c => c.OnTriggerStay(_info!);
        _callExit = c => c.OnTriggerExit(_info!);
    }

    // ---------------------------------------------------------------- inside the simulation (record only)

    private bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        var key = Key(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            _pairs.Add(key, pair);
        }
        pair.Count++;
        if (contact.Manifold.PointCount > 0)
        {
            contact.GetWorldManifold(out var normal, out var points);
            var point = points[0];
            if (contact.Manifold.PointCount > 1) point = (points[0] + points[1]) * 0.5f;
            if (pair.A != a) normal = -normal;
            pair.Point = new Vector2(point.X, point.Y);
            pair.Normal = new Vector2(normal.X, normal.Y);
        }
        MarkDirty(pair);
        return true;
    }

    /// <summary>Before each solve: a contact that involves a trigger pushes nothing.</summary>
    private static void OnPreSolve(AContact contact, ref AManifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
            contact.Enabled = false;
    }

    private void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (!_pairs.TryGetValue(Key(a, b), out var pair)) return;
        if (pair.Count > 0) pair.Count--;
        MarkDirty(pair);
    }

    /// <summary>A collider turned solid or trigger: its pairs are looked at again after the next step.</summary>
    internal void OnTriggerFlagChanged(Collider2D c)
    {
        foreach (var pair in _pairs.Values)
            if (pair.A == c || pair.B == c) MarkDirty(pair);
    }

    private void MarkDirty(ContactPair pair)
    {
        if (pair.InDirty) return;
        pair.InDirty = true;
        _dirty.Add(pair);
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var lo = Math.Min(a.PhysicsId, b.PhysicsId);
        var hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---------------------------------------------------------------- after the step

    private void Dispatch()
    {
        ProcessDirty();
        for (var i = 0; i < _inside.Count; i++)
        {
            var p = _inside[i];
            if (!IsTouching(p)) continue;
            Deliver(p, sideA: true, ContactEvent.Stay);
            if (IsTouching(p)) Deliver(p, sideA: false, ContactEvent.Stay);
        }
        ProcessDirty();
    }

    private static bool IsTouching(ContactPair p) => p.Count > 0 && p.A!.Fixture is not null && p.B!.Fixture is not null;

    private void ProcessDirty()
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            var p = _dirty[i];
            p.InDirty = false;
            var touching = IsTouching(p);
            var trigger = p.A!.IsTrigger || p.B!.IsTrigger;

            if (p.Reported && (!touching || trigger != p.ReportedTrigger))
            {
                p.Reported = false;
                if (p.ReportedTrigger) _inside.Remove(p);
                var ev = p.ReportedTrigger ? ContactEvent.Exit : ContactEvent.End;
                Deliver(p, sideA: true, ev);
                Deliver(p, sideA: false, ev);
                touching = IsTouching(p);
                trigger = p.A.IsTrigger || p.B!.IsTrigger;
            }

            if (!p.Reported && touching)
            {
                p.Reported = true;
                p.ReportedTrigger = trigger;
                var point = trigger ? Vector2.Zero : p.Point;
                var normal = trigger ? Vector2.Zero : p.Normal;
                p.InfoA = new ContactInfo(p.B!.Owner, p.B, point, normal);
                p.InfoB = new ContactInfo(p.A.Owner, p.A, point, -normal);
                p.BodyObjectA = p.A.Body?.Owner;
                p.BodyObjectB = p.B.Body?.Owner;
                if (trigger) _inside.Add(p);
                var ev = trigger ? ContactEvent.Enter : ContactEvent.Begin;
                Deliver(p, sideA: true, ev);
                Deliver(p, sideA: false, ev);
            }

            if (!p.Reported && p.Count == 0 && !p.InDirty) Release(p);
        }
        _dirty.Clear();
    }

    private void Release(ContactPair p)
    {
        _pairs.Remove(p.Key);
        p.Clear();
        _pairPool.Push(p);
    }

    private void Deliver(ContactPair p, bool sideA, ContactEvent ev)
    {
        var collider = sideA ? p.A! : p.B!;
        var info = sideA ? p.InfoA! : p.InfoB!;
        var bodyObject = sideA ? p.BodyObjectA : p.BodyObjectB;
        DeliverTo(collider.OwnerOrNull, info, ev);
        if (bodyObject is not null && bodyObject != collider.OwnerOrNull) DeliverTo(bodyObject, info, ev);
    }

    private void DeliverTo(SceneObject? obj, ContactInfo info, ContactEvent ev)
    {
        if (obj is null || obj.IsDestroyed) return;
        var comps = obj.Components;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.EnabledCalled || !c.IsAlive) continue;
            _info = info;
            switch (ev)
            {
                case ContactEvent.Begin:
                    _runtime.Invoke(c, _callBegin, "OnContactBegin");
                    StartContactRoutine(c, info, _callBeginRoutine, nameof(Component.ContactBeginRoutine));
                    break;
                case ContactEvent.End:
                    _runtime.Invoke(c, _callEnd, "OnContactEnd");
                    break;
                case ContactEvent.Enter:
                    _runtime.Invoke(c, _callEnter, "OnTriggerEnter");
                    StartContactRoutine(c, info, _callEnterRoutine, nameof(Component.TriggerEnterRoutine));
                    break;
                case ContactEvent.Stay:
                    _runtime.Invoke(c, _callStay, "OnTriggerStay");
                    break;
                case ContactEvent.Exit:
                    _runtime.Invoke(c, _callExit, "OnTriggerExit");
                    break;
            }
        }
        _info = null;
    }

    /// <summary>Asks the component for its contact routine and, when it returns one, starts it under the routine's method name.</summary>
    private void StartContactRoutine(Component c, ContactInfo info, Action<Component> ask, string name)
    {
        if (!c.EnabledCalled || !c.IsAlive) return;
        _info = info;
        _routine = null;
        _runtime.Invoke(c, ask, name);
        var routine = _routine;
        _routine = null;
        if (routine is null || !c.IsAlive) return;
        try { c.StartRoutine(routine, name); }
        catch (Exception e) { _runtime.ReportException(e, c, name); }
    }

    /// <summary>The contact state of one pair of colliders.</summary>
    private sealed class ContactPair
    {
        public long Key;
        public Collider2D? A;
        public Collider2D? B;

        /// <summary>Touching simulation contacts between the two (0 or 1, briefly 2 while a shape is rebuilt).</summary>
        public int Count;

        public bool Reported;
        public bool ReportedTrigger;
        public bool InDirty;

        /// <summary>Last contact point and normal (from A towards B), captured when the simulation reported the touch.</summary>
        public Vector2 Point;
        public Vector2 Normal;

        public ContactInfo? InfoA;
        public ContactInfo? InfoB;
        public SceneObject? BodyObjectA;
        public SceneObject? BodyObjectB;

        public void Clear()
        {
            Key = 0;
            A = B = null;
            Count = 0;
            Reported = ReportedTrigger = InDirty = false;
            Point = Normal = Vector2.Zero;
            InfoA = InfoB = null;
            BodyObjectA = BodyObjectB = null;
        }
    }
}
