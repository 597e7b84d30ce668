using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// The visible part of a partly filled image, in the image's normalised rectangle (0,0 bottom-left to 1,1 top-right).
/// The result is a triangle fan: triangles (p0, p[i], p[i+1]); the same points serve as texture coordinates.
/// Radial fills turn about a corner (90°), the middle of an edge (180°) or the centre (360°); angles run in the
/// normalised square, so a quarter of a 360° fill is always one quadrant however wide the image is.
/// "Clockwise" is as seen on screen (y up).
/// </summary>
public static class FillGeometry
{
    /// <summary>Largest number of points <see cref="Build"/> writes.</summary>
    public const int MaxPoints = 8;

    private static readonly Vector2[] Corners = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

    /// <summary>The inward diagonal of each corner, in degrees.</summary>
    private static readonly float[] CornerInward = [45f, -45f, -135f, 135f];

    /// <summary>Middles of the bottom, right, top and left edges, and the direction into the rectangle from each.</summary>
    private static readonly Vector2[] EdgeMiddles = [new(0.5f, 0f), new(1f, 0.5f), new(0.5f, 1f), new(0f, 0.5f)];
    private static readonly float[] EdgeInward = [90f, 180f, 270f, 0f];

    /// <summary>From the centre: towards the bottom, right, top and left.</summary>
    private static readonly float[] CentreStart = [-90f, 0f, 90f, 180f];

    /// <summary>
    /// Writes the fan of the visible part into <paramref name="fan"/> (at least <see cref="MaxPoints"/> long) and returns
    /// how many points it wrote: 0 when nothing shows, 4 for a rectangle, pivot plus boundary points for a radial fill.
    /// <paramref name="origin"/>: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 180 and 360:
    /// 0 bottom, 1 right, 2 top, 3 left; radial 90: the corner 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
    /// </summary>
    public static int Build(FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> fan)
    {
        if (method == FillMethod.None) return Rect(0, 0, 1, 1, fan);
        var a = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (a <= 0f) return 0;
        var o = ((origin % 4) + 4) % 4;
        switch (method)
        {
            case FillMethod.Horizontal:
                return (o & 1) == 0 ? Rect(0, 0, a, 1, fan) : Rect(1 - a, 0, 1, 1, fan);
            case FillMethod.Vertical:
                return (o & 1) == 0 ? Rect(0, 0, 1, a, fan) : Rect(0, 1 - a, 1, 1, fan);
            case FillMethod.Radial90:
                return Wedge(Corners[o], CornerInward[o], 90f, a, clockwise, fan);
            case FillMethod.Radial180:
                return Wedge(EdgeMiddles[o], EdgeInward[o], 180f, a, clockwise, fan);
            case FillMethod.Radial360:
                return Wedge(new Vector2(0.5f, 0.5f), CentreStart[o], 360f, a, clockwise, fan, startIsGiven: true);
            default:
                return Rect(0, 0, 1, 1, fan);
        }
    }

    private static int Rect(float x0, float y0, float x1, float y1, Span<Vector2> fan)
    {
        fan[0] = new Vector2(x0, y0);
        fan[1] = new Vector2(x0, y1);
        fan[2] = new Vector2(x1, y1);
        fan[3] = new Vector2(x1, y0);
        return 4;
    }

    /// <summary>
    /// A wedge about <paramref name="pivot"/> of <paramref name="amount"/> × <paramref name="range"/> degrees.
    /// For an edge or corner pivot the wedge begins at the side from which the turning direction sweeps into the
    /// rectangle (<paramref name="inward"/> ± half the range); for the centre it begins at the given angle.
    /// </summary>
    private static int Wedge(Vector2 pivot, float inward, float range, float amount, bool clockwise, Span<Vector2> fan, bool startIsGiven = false)
    {
        var dir = clockwise ? -1f : 1f;
        var start = startIsGiven ? inward : inward - dir * range / 2f;
        var sweep = amount * range;
        var n = 0;
        fan[n++] = pivot;
        fan[n++] = BoundaryHit(pivot, start);

        // Corners strictly inside the sweep, in sweep order.
        Span<float> offsets = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var d = Corners[i] - pivot;
            if (d.LengthSquared() < 1e-10f) continue;
            var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            var off = Normalize360(dir * (angle - start));
            if (off > 1e-3f && off < sweep - 1e-3f)
            {
                var j = count++;
                while (j > 0 && offsets[j - 1] > off)
                {
                    offsets[j] = offsets[j - 1];
                    order[j] = order[j - 1];
                    j--;
                }
                offsets[j] = off;
                order[j] = i;
            }
        }
        for (var i = 0; i < count; i++) fan[n++] = Corners[order[i]];
        fan[n++] = BoundaryHit(pivot, start + dir * sweep);
        return n;
    }

    private static float Normalize360(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Where a ray from a point inside or on the unit square leaves it.</summary>
    private static Vector2 BoundaryHit(Vector2 from, float degrees)
    {
        var rad = degrees * (MathF.PI / 180f);
        var dx = MathF.Cos(rad);
        var dy = MathF.Sin(rad);
        var t = float.MaxValue;
        if (dx > 1e-6f) t = MathF.Min(t, (1f - from.X) / dx);
        else if (dx < -1e-6f) t = MathF.Min(t, -from.X / dx);
        if (dy > 1e-6f) t = MathF.Min(t, (1f - from.Y) / dy);
        else if (dy < -1e-6f) t = MathF.Min(t, -from.Y / dy);
        var p = from + new Vector2(dx, dy) * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }
}
