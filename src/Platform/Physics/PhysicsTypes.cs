using System.Numerics;

namespace RescueStation.Platform;

/// <summary>How a <see cref="Body2D"/> moves.</summary>
public enum BodyType2D
{
    /// <summary>Moved by gravity and contacts; drives its object unless its motion is frozen.</summary>
    Dynamic,

    /// <summary>Placed by code: follows its object's transform, pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself: follows its object's transform.</summary>
    Static,
}

/// <summary>What part of a dynamic body's motion is frozen.</summary>
public enum BodyConstraints
{
    None,

    /// <summary>The body keeps the x of its object's transform; it moves only along y.</summary>
    FreezePositionX,

    /// <summary>The body never turns; its rotation is the object's.</summary>
    FreezeRotation,

    /// <summary>No motion at all: the body follows its object's transform (a seated figure moves with its seat).</summary>
    FreezeAll,

    /// <summary>
    /// Both <see cref="FreezePositionX"/> and <see cref="FreezeRotation"/>: the body only falls or rises, upright. Nothing it
    /// overlaps or meets pushes it sideways (a let-go figure drops straight down from the pointer).
    /// </summary>
    FreezePositionXAndRotation,
}

/// <summary>The nearest collider a ray met.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject Object => Collider.Owner;
}
