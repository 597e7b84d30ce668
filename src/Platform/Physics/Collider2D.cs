using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RescueStation.Platform;

/// <summary>
/// The contact shape of an object: solid, or a trigger area (<see cref="IsTrigger"/>).
/// The component's <see cref="Component.Enabled"/> flag is the collider's: a disabled collider, or one on a hidden
/// object, takes no contacts and ends the contacts it had. The collider belongs to the nearest <see cref="Body2D"/>
/// on its object or an ancestor; without one it is static and follows its object's transform.
/// Shapes are measured in the object's local units (reference pixels under a canvas) and scaled to world units by
/// the absolute value of the object's <see cref="SceneObject.LossyScale"/>; a change of size, scale or placement
/// rebuilds the shape at the next physics step without raising contact events for contacts that go on.
/// The shape is centred on the centre of the object's rectangle (its Size and Pivot) plus <see cref="Offset"/>.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;

    internal AFixture? Fixture;

    /// <summary>The body the fixture sits on, or null for a static collider (then <see cref="OwnBody"/> holds it).</summary>
    internal Body2D? Body;

    /// <summary>The static simulation body of a collider that belongs to no <see cref="Body2D"/>.</summary>
    internal ABody? OwnBody;

    /// <summary>Identifies the collider in contact pairs; assigned by the physics world.</summary>
    internal int PhysicsId;

    /// <summary>The shape the current fixture was built from (in its body's space).</summary>
    internal ShapeParams Built;

    /// <summary>
    /// A trigger area raises trigger-enter, -stay and -exit instead of contacts and does not push bodies.
    /// Switching it while touching ends the old kind of contact and begins the new one after the next step.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Fixture is not null) Runtime.PhysicsIfCreated?.OnTriggerFlagChanged(this);
        }
    }

    private int _collisionLayer;
    private int _collisionMask = -1;

    /// <summary>
    /// The collision layer, 0 to 30 (default 0). Two colliders meet only if each one's <see cref="CollisionMask"/> has
    /// the bit of the other's layer: so a set of props can take contacts from its tools alone (the wash's bubbles and dust
    /// from the sponge and the brush) while figures fall past them. The body-type rule still applies on top.
    /// </summary>
    public int CollisionLayer
    {
        get => _collisionLayer;
        set
        {
            if (value is < 0 or > 30) throw new ArgumentOutOfRangeException(nameof(value), value, "a collision layer is 0 to 30");
            _collisionLayer = value;
            ApplyFilter();
        }
    }

    /// <summary>The layers this collider meets, one bit each (bit n: layer n); default -1, every layer.</summary>
    public int CollisionMask
    {
        get => _collisionMask;
        set
        {
            _collisionMask = value;
            ApplyFilter();
        }
    }

    private float _friction = DefaultFriction;

    /// <summary>The friction a collider has unless told otherwise (the simulation's own default).</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>
    /// Friction, 0 or more (default 0.2): a touching pair rubs with the square root of the product of theirs, so a
    /// collider with 0 slides along everything. A change takes effect for contacts that begin after it.
    /// </summary>
    public float Friction
    {
        get => _friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _friction = value;
            ApplyFilter();
        }
    }

    /// <summary>Whether this collider and <paramref name="other"/> let each other through their layers and masks.</summary>
    public bool MeetsLayerOf(Collider2D other) =>
        (CollisionMask & (1 << other.CollisionLayer)) != 0 && (other.CollisionMask & (1 << CollisionLayer)) != 0;

    /// <summary>Puts the layer, mask and friction on the fixture (the simulation refilters its contacts at the next step).</summary>
    internal void ApplyFilter()
    {
        if (Fixture is not { } f) return;
        f.CollisionCategories = (nkast.Aether.Physics2D.Dynamics.Category)(1 << _collisionLayer);
        f.CollidesWith = (nkast.Aether.Physics2D.Dynamics.Category)_collisionMask;
        if (f.Friction != _friction) f.Friction = _friction;
    }

    /// <summary>Shift of the shape's centre from the centre of the object's rectangle, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The body this collider belongs to (null: a static collider). Set while the collider is enabled.</summary>
    public Body2D? AttachedBody => Body;

    /// <summary>True while the collider is in the simulation (enabled on a shown object).</summary>
    public bool IsInSimulation => Fixture is not null;

    /// <summary>Whether the world point lies inside the shape as the physics last placed it (see <see cref="PhysicsWorld.OverlapPoint(Vector2)"/> for an up-to-date query).</summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (Fixture is not { } f) return false;
        var p = new AVec(world.X, world.Y);
        return f.TestPoint(ref p);
    }

    /// <summary>The shape's centre in world units, from the object's current transform.</summary>
    public Vector2 WorldCenter => Owner.TransformPoint(LocalCenter);

    /// <summary>The centre of the shape in the object's local units.</summary>
    internal Vector2 LocalCenter
    {
        get
        {
            var o = Owner;
            return (new Vector2(0.5f) - o.Pivot) * o.Size + Offset;
        }
    }

    /// <summary>Computes the shape in the space of a body placed at <paramref name="framePosition"/>, turned by <paramref name="frameRotation"/> degrees.</summary>
    internal abstract ShapeParams ComputeShape(Vector2 framePosition, float frameRotation);

    /// <summary>Creates the simulation shape for <paramref name="p"/>.</summary>
    internal abstract AShape CreateShape(in ShapeParams p, float density);

    /// <summary>Area of the shape in world units squared (to spread the body's mass).</summary>
    internal abstract float Area(in ShapeParams p);

    /// <summary>Half of the shape's thinnest extent in world units.</summary>
    internal abstract float MinHalfExtent(in ShapeParams p);

    /// <summary>Centre and angle relative to a body frame, for a point given in the object's local units.</summary>
    internal (Vector2 center, float angle) PlaceInFrame(Vector2 framePosition, float frameRotation)
    {
        var o = Owner;
        var world = o.TransformPoint(LocalCenter);
        var rad = -frameRotation * (MathF.PI / 180f);
        var d = world - framePosition;
        var (s, c) = MathF.SinCos(rad);
        var center = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        var angle = SceneObject.NormalizeAngle(o.Rotation - frameRotation) * (MathF.PI / 180f);
        return (center, angle);
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.AddCollider(this);

    protected internal sealed override void OnDisable() => Runtime.PhysicsIfCreated?.RemoveCollider(this);

    protected internal sealed override void OnDestroy() => Runtime.PhysicsIfCreated?.RemoveCollider(this);
}
