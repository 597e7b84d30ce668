using System.Numerics;
using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// How the picture fills a window whose shape is not 2:1: the reference screen keeps its place and size (the letterbox),
/// and the bars beside it show the scene's backdrop carried on to the window's edges. Each picture that reaches an edge of
/// the viewport and is a backdrop (an opaque picture, or a plain rectangle or picture as wide as the viewport, such as a
/// sky, the night veil or the loading overlay) lends that edge's row of texels to a strip that runs from the viewport's
/// edge out to the window's. Strips lie only on the bars, so nothing of the play area changes: controls keep their place,
/// taps on the bars still reach nothing, and what is parked off the reference screen stays hidden.
/// </summary>
public static class EdgeBleed
{
    /// <summary>One strip: its rectangle in window pixels (left, top, right, bottom) and the texture points of its four corners (the edge row, repeated).</summary>
    public readonly record struct Strip(float Left, float Top, float Right, float Bottom, Vector2 UvTopLeft, Vector2 UvTopRight, Vector2 UvBottomRight, Vector2 UvBottomLeft);

    private const float Touch = 1.01f; // pixels: an edge this close to the viewport's edge reaches it

    /// <summary>
    /// The strips of one item: a rectangle from <paramref name="origin"/> to origin + <paramref name="size"/> in local space
    /// (y up) drawn by <paramref name="m"/> (local to window pixels) with <paramref name="region"/> of a page of the given
    /// size, on a viewport at (<paramref name="viewportLeft"/>, <paramref name="viewportTop"/>) of <paramref name="viewportSize"/>
    /// in a window of <paramref name="windowSize"/>. Turned or sheared items give none. Writes at most four strips into
    /// <paramref name="strips"/> and returns how many.
    /// </summary>
    public static int Build(Matrix3x2 m, Vector2 origin, Vector2 size, AtlasRegion region, bool plain, int pageWidth, int pageHeight,
        Vector2 viewportLeftTop, Vector2 viewportSize, Vector2 windowSize, Span<Strip> strips)
    {
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f || size.X <= 0 || size.Y <= 0) return 0;
        // Window x and y of the local rectangle's sides (local x0/x1, y0/y1), and which local side lies where on screen.
        var xa = origin.X * m.M11 + m.M31;
        var xb = (origin.X + size.X) * m.M11 + m.M31;
        var ya = origin.Y * m.M22 + m.M32;
        var yb = (origin.Y + size.Y) * m.M22 + m.M32;
        float left = MathF.Min(xa, xb), right = MathF.Max(xa, xb), top = MathF.Min(ya, yb), bottom = MathF.Max(ya, yb);
        if (right - left < 0.5f || bottom - top < 0.5f) return 0;
        float vl = viewportLeftTop.X, vt = viewportLeftTop.Y, vr = vl + viewportSize.X, vb = vt + viewportSize.Y;
        var wide = left <= vl + Touch && right >= vr - Touch;
        var tall = top <= vt + Touch && bottom >= vb - Touch;
        var count = 0;
        // Texel rows and columns half a texel inside the picture's region, so bilinear sampling reads only the edge itself.
        var du = 0.5f / pageWidth;
        var dv = 0.5f / pageHeight;

        // A local point's texture coordinate: u from local x, v from local y (v runs down the picture while y runs up).
        Vector2 Uv(float windowX, float windowY)
        {
            var nx = Math.Clamp((windowX - xa) / (xb - xa), 0f, 1f);
            var ny = Math.Clamp((windowY - ya) / (yb - ya), 0f, 1f);
            var u = region.U0 + nx * (region.U1 - region.U0);
            var v = region.V1 - ny * (region.V1 - region.V0);
            return new Vector2(Inside(u, region.U0, region.U1, du), Inside(v, region.V0, region.V1, dv));
        }

        // Clamped to half a texel inside [a, b]; a region narrower than a texel (the white block of plain rectangles) gives its middle.
        static float Inside(float x, float a, float b, float half)
        {
            float lo = MathF.Min(a, b) + half, hi = MathF.Max(a, b) - half;
            return lo > hi ? (a + b) / 2f : Math.Clamp(x, lo, hi);
        }

        var backdrop = region.Opaque && !plain;
        // Top and bottom bars: the picture's row along the viewport's edge, over the picture's own width (within the viewport).
        if (vt > 0.5f && (backdrop || wide))
        {
            float l = MathF.Max(left, vl), r = MathF.Min(right, vr);
            if (r > l && top <= vt + Touch && bottom > vt + 0.5f)
            {
                var row = vt + 0.5f;
                strips[count++] = new Strip(l, 0f, r, vt, Uv(l, row), Uv(r, row), Uv(r, row), Uv(l, row));
            }
            if (r > l && bottom >= vb - Touch && top < vb - 0.5f && vb < windowSize.Y - 0.5f)
            {
                var row = vb - 0.5f;
                strips[count++] = new Strip(l, vb, r, windowSize.Y, Uv(l, row), Uv(r, row), Uv(r, row), Uv(l, row));
            }
        }
        // Left and right bars (a window wider than 2:1): the picture's column along the edge.
        if (vl > 0.5f && (backdrop || tall))
        {
            float t = MathF.Max(top, vt), b = MathF.Min(bottom, vb);
            if (b > t && left <= vl + Touch && right > vl + 0.5f)
            {
                var col = vl + 0.5f;
                strips[count++] = new Strip(0f, t, vl, b, Uv(col, t), Uv(col, t), Uv(col, b), Uv(col, b));
            }
            if (b > t && right >= vr - Touch && left < vr - 0.5f && vr < windowSize.X - 0.5f)
            {
                var col = vr - 0.5f;
                strips[count++] = new Strip(vr, t, windowSize.X, b, Uv(col, t), Uv(col, t), Uv(col, b), Uv(col, b));
            }
        }
        return count;
    }
}
