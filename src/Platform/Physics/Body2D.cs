using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace RescueStation.Platform;

/// <summary>
/// A 2D physics body on its object. Colliders on this object and on descendants without a body of their
/// own belong to it. Every property can be changed at any time; the change takes effect at once.
/// Motion: a free dynamic body (constraints None, FreezePositionX, FreezeRotation or FreezePositionXAndRotation) drives its object's
/// world position and rotation after each physics step; a kinematic or static body, or a dynamic one whose
/// constraints are FreezeAll, follows its object's world transform at every step instead.
/// The body takes part in the simulation while the component is enabled, its object shown and
/// <see cref="Simulated"/> set; otherwise its colliders take no contacts.
/// </summary>
public sealed class Body2D : Component
{
    private BodyType2D _bodyType = BodyType2D.Dynamic;
    private float _gravityScale = 1f;
    private BodyConstraints _constraints = BodyConstraints.None;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private bool _simulated = true;

    /// <summary>The simulation's body; exists from the first time the component is enabled until it is destroyed.</summary>
    internal ABody? Native;

    /// <summary>The colliders whose fixtures sit on <see cref="Native"/>.</summary>
    internal readonly List<Collider2D> Colliders = new();

    /// <summary>The object's world pose as the physics last left it (to notice moves made by code).</summary>
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    /// <summary>Half the thickness of the body's thinnest collider, in world units (for fast-motion checks).</summary>
    internal float MinHalfExtent = 0.5f;

    /// <summary>Dynamic, kinematic or static. Switching ends the contacts that the new type no longer takes.</summary>
    public BodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            PhysicsOrNull?.ApplyBodyState(this);
        }
    }

    /// <summary>Multiplies the world's gravity for this body (dynamic bodies only). Default 1.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>Which part of a dynamic body's motion is frozen.</summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            PhysicsOrNull?.ApplyBodyState(this);
        }
    }

    /// <summary>
    /// Linear velocity in world units per second. Reads the simulation's value; writing it sets the velocity of a
    /// free dynamic body at once. A body that follows its transform has no velocity of its own (it reads zero).
    /// </summary>
    public Vector2 Velocity
    {
        get => Native is { } n ? new Vector2(n.LinearVelocity.X, n.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = value;
            if (Native is { } n) n.LinearVelocity = new(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive. Same rules as <see cref="Velocity"/>.</summary>
    public float AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Native is { } n) n.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>Mass of a dynamic body, spread evenly over the area of its colliders. Default 1; at least 0.0001.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            var m = MathF.Max(value, 1e-4f);
            if (m == _mass) return;
            _mass = m;
            PhysicsOrNull?.UpdateMass(this);
        }
    }

    /// <summary>When false the body and its colliders leave the simulation (contacts end) and its object is not moved.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            PhysicsOrNull?.ApplyBodyState(this);
        }
    }

    /// <summary>True when the simulation moves the object (a free dynamic body); false when the body follows the object's transform.</summary>
    public bool DrivesTransform => _bodyType == BodyType2D.Dynamic && _constraints != BodyConstraints.FreezeAll;

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsSimulating => Native is { Enabled: true };

    internal Vector2 InitialVelocity => _velocity;

    internal float InitialAngularVelocity => _angularVelocity;

    private PhysicsWorld? PhysicsOrNull => Native is null ? null : Runtime.PhysicsIfCreated;

    protected internal override void OnEnable() => Runtime.Physics.OnBodyEnabled(this);

    protected internal override void OnDisable() => Runtime.PhysicsIfCreated?.OnBodyDisabled(this);

    protected internal override void OnDestroy() => Runtime.PhysicsIfCreated?.OnBodyDestroyed(this);
}
