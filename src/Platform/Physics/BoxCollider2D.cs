using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace RescueStation.Platform;

/// <summary>
/// A rectangular collider. Its size is <see cref="Size"/> in the object's local units, or the object's own
/// <see cref="SceneObject.Size"/> while <see cref="Size"/> is zero (a 1 × 1 box when both are zero).
/// World size = size × |LossyScale|: a 100 px box under a canvas (1/72 world unit per pixel) is 1.39 world units.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Smallest half extent in world units, so that tiny or empty objects still get a valid shape.</summary>
    internal const float MinHalf = 0.005f;

    /// <summary>Size in the object's local units; zero means "the object's Size".</summary>
    public Vector2 Size { get; set; }

    /// <summary>The size the shape uses, in the object's local units.</summary>
    public Vector2 EffectiveSize
    {
        get
        {
            if (Size != Vector2.Zero) return Size;
            var s = Owner.Size;
            return s == Vector2.Zero ? Vector2.One : s;
        }
    }

    /// <summary>The shape's size in world units.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var scale = Owner.LossyScale;
            return EffectiveSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal override ShapeParams ComputeShape(Vector2 framePosition, float frameRotation)
    {
        var (center, angle) = PlaceInFrame(framePosition, frameRotation);
        var half = WorldSize * 0.5f;
        return new ShapeParams(center, angle, Vector2.Max(half, new Vector2(MinHalf)));
    }

    internal override AShape CreateShape(in ShapeParams p, float density) =>
        new PolygonShape(PolygonTools.CreateRectangle(p.Half.X, p.Half.Y, new AVec(p.Center.X, p.Center.Y), p.Angle), density);

    internal override float Area(in ShapeParams p) => 4f * p.Half.X * p.Half.Y;

    internal override float MinHalfExtent(in ShapeParams p) => MathF.Min(p.Half.X, p.Half.Y);
}
