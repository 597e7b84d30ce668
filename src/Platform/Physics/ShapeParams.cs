using System.Numerics;

namespace RescueStation.Platform;

/// <summary>A collider's shape in its body's space: centre, angle (radians) and half extents (a circle uses X as its radius).</summary>
internal readonly record struct ShapeParams(Vector2 Center, float Angle, Vector2 Half)
{
    /// <summary>True when the two shapes differ by more than rounding.</summary>
    public bool DiffersFrom(in ShapeParams other)
    {
        const float posEps = 1e-4f;
        const float angleEps = 1e-4f;
        if (MathF.Abs(Center.X - other.Center.X) > posEps || MathF.Abs(Center.Y - other.Center.Y) > posEps) return true;
        var da = MathF.Abs(Angle - other.Angle);
        if (da > angleEps && MathF.Abs(da - 2f * MathF.PI) > angleEps) return true;
        var sizeEps = posEps * MathF.Max(1f, MathF.Max(Half.X, Half.Y));
        return MathF.Abs(Half.X - other.Half.X) > sizeEps || MathF.Abs(Half.Y - other.Half.Y) > sizeEps;
    }
}
