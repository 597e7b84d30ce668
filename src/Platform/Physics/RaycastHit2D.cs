using System.Numerics;

namespace RescueStation.Platform;

/// <summary>The nearest collider a ray met.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>The object of the collider that was hit.</summary>
    public SceneObject Object => Collider.Owner;
}
