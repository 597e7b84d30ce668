using System.Numerics;
using Raylib_cs;
using RescueStation.Platform;
using RlColor = Raylib_cs.Color;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// One quad as the drawer sent it: its corners in window pixels, in drawing order, the matching texture points in texels
/// of its atlas page, the page, whether it was blended and sampled nearest-texel, its premultiplied colour, and whether it is
/// a strip over the bars (drawn after the viewport's clip ends).
/// </summary>
public readonly record struct DrawnQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3,
    int Page = 0, bool Blend = true, bool Nearest = false, RlColor Color = default, bool Bleed = false)
{
    /// <summary>The window pixels the quad covers (its area; the two triangles p0-p1-p2 and p0-p2-p3).</summary>
    public float Area => (MathF.Abs(Cross(P1 - P0, P2 - P0)) + MathF.Abs(Cross(P2 - P0, P3 - P0))) / 2f;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
