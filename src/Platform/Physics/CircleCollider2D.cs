using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace RescueStation.Platform;

/// <summary>
/// A round collider. Its radius is <see cref="Radius"/> in the object's local units, or half the smaller side of
/// the object's <see cref="SceneObject.Size"/> while <see cref="Radius"/> is zero (0.5 when the object has no size).
/// World radius = radius × the larger of |LossyScale.X| and |LossyScale.Y|.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's local units; zero means "from the object's Size".</summary>
    public float Radius { get; set; }

    /// <summary>The radius the shape uses, in the object's local units.</summary>
    public float EffectiveRadius
    {
        get
        {
            if (Radius > 0f) return Radius;
            var s = Owner.Size;
            var side = MathF.Min(s.X, s.Y);
            if (side <= 0f) side = MathF.Max(s.X, s.Y);
            return side > 0f ? side * 0.5f : 0.5f;
        }
    }

    /// <summary>The shape's radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            var scale = Owner.LossyScale;
            return EffectiveRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal override ShapeParams ComputeShape(Vector2 framePosition, float frameRotation)
    {
        var (center, _) = PlaceInFrame(framePosition, frameRotation);
        var r = MathF.Max(WorldRadius, BoxCollider2D.MinHalf);
        return new ShapeParams(center, 0f, new Vector2(r, r));
    }

    internal override AShape CreateShape(in ShapeParams p, float density) =>
        new CircleShape(p.Half.X, density) { Position = new AVec(p.Center.X, p.Center.Y) };

    internal override float Area(in ShapeParams p) => MathF.PI * p.Half.X * p.Half.X;

    internal override float MinHalfExtent(in ShapeParams p) => p.Half.X;
}
