using System.Numerics;

namespace RescueStation.Desktop.Rendering;

/// <summary>What the drawer does with one item of a frame.</summary>
internal enum ItemPlan : byte
{
    /// <summary>Drawn.</summary>
    Draw,

    /// <summary>
    /// Not drawn inside the viewport (it misses the clip, or a later opaque picture covers every pixel it could touch),
    /// but its strips over the bars are still collected.
    /// </summary>
    StripsOnly,

    /// <summary>Not drawn at all: see-through, missing from the atlas, or wholly off the viewport.</summary>
    Skip,
}

/// <summary>How an item is drawn over a backdrop copied into a calm frame's pieces (<see cref="DrawPlan.OverPieces"/>).</summary>
public enum PieceDraw : byte
{
    /// <summary>It touches no piece: not drawn.</summary>
    None,

    /// <summary>Every pixel it can touch lies in the pieces: drawn once, unclipped (in one batch with its neighbours).</summary>
    Whole,

    /// <summary>Drawn once for each piece it reaches, scissored to it.</summary>
    Clipped,
}

/// <summary>One item of the frame as the drawer plans it before drawing anything.</summary>
internal struct PlannedItem
{
    /// <summary>Local to window pixels, with the item's rectangle moved onto whole pixels when <see cref="DrawPlan.SnapToTexels"/> did so.</summary>
    public Matrix3x2 M;

    public Art.AtlasRegion Region;

    public ItemPlan Plan;

    /// <summary>The rectangle lands one texel a pixel on whole pixels (upright, unmirrored).</summary>
    public bool Aligned;

    /// <summary>The whole window pixels the item can touch (text: none known, never hidden).</summary>
    public PixelRect Touched;

    /// <summary>The window pixels whose every sample the item replaces (empty unless it is an opaque picture at full alpha).</summary>
    public PixelRect Covers;
}

/// <summary>
/// The viewport in window pixels (whole pixels), the part of it being drawn (the clip, or all of it), and the window
/// pixels a reference pixel.
/// </summary>
internal readonly record struct PlanView(PixelRect Viewport, PixelRect Inside, float Scale);

/// <summary>
/// The geometry rules the drawer applies to a frame's items before drawing: pictures drawn at their size on whole
/// reference pixels land one texel a pixel on whole window pixels at any window scale, items wholly off the viewport
/// are not sent, and items wholly under a later opaque picture are not drawn (their pixels would be replaced).
/// </summary>
internal static class DrawPlan
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Plans a picture (or, <paramref name="plain"/>, a plain rectangle) whose matrix <see cref="PlannedItem.M"/> (local to
    /// window pixels) is set: skipped when wholly off the viewport; a picture at its size on whole reference pixels moved
    /// onto whole window pixels at one texel a pixel (<see cref="SnapToTexels"/>); strips only when it misses the part
    /// being drawn; the pixels it can touch and, for an opaque picture or a plain rectangle at full alpha and unfilled,
    /// the pixels whose every sample it replaces.
    /// </summary>
    public static void PlanPicture(in Platform.DrawItem item, bool plain, Art.AtlasRegion region, int pageWidth, int pageHeight,
        in PlanView view, ref PlannedItem p)
    {
        p.Region = region;
        var origin = -item.Pivot * item.Size;
        var (min, max) = Extent(p.M, origin, item.Size);
        if (!Reaches(min, max, view.Viewport))
        {
            p.Plan = ItemPlan.Skip; // scissored or off the window, and it lends no strip to the bars
            return;
        }
        if (!plain)
        {
            var texelWidth = (int)MathF.Round((region.U1 - region.U0) * pageWidth);
            var texelHeight = (int)MathF.Round((region.V1 - region.V0) * pageHeight);
            p.Aligned = SnapToTexels(ref p.M, origin, item.Size, texelWidth, texelHeight,
                new Vector2(view.Viewport.X, view.Viewport.Y), view.Scale);
            if (p.Aligned) (min, max) = Extent(p.M, origin, item.Size);
        }
        p.Touched = Touched(min, max);
        if (!Reaches(min, max, view.Inside))
        {
            p.Plan = ItemPlan.StripsOnly; // nothing of it lies where this frame draws
            return;
        }
        if ((plain || region.Opaque) && item.Color.A >= 1f && item.Fill == Platform.FillMethod.None)
            p.Covers = Inner(p.M, origin, item.Size);
    }

    /// <summary>
    /// When the rectangle from <paramref name="origin"/> to origin + <paramref name="size"/> (local, y up) lands upright and
    /// unmirrored through <paramref name="m"/>, as large on the window as its picture of
    /// <paramref name="texelWidth"/> × <paramref name="texelHeight"/> texels was rasterised for it, and either on whole
    /// window pixels already or on whole reference pixels of the viewport at (<paramref name="viewportLeftTop"/>, scale
    /// <paramref name="viewScale"/> window pixels a reference pixel): moves it to whole window pixels at exactly its
    /// texel size and returns true. Pictures are rasterised to a whole number of texels (a side of w reference pixels at
    /// scale s has ceil(w·s) texels), so at a scale such as 4/3 a picture drawn at its size spans a fraction of a pixel
    /// less than its texels, and from a whole reference pixel it starts between window pixels; drawn as it is, every
    /// pixel would sample between texels. Moved, it shifts by under half a pixel and grows by under one pixel. At a whole
    /// scale nothing moves. A moving picture between whole reference pixels is left where it is (its motion stays smooth).
    /// </summary>
    public static bool SnapToTexels(ref Matrix3x2 m, Vector2 origin, Vector2 size, int texelWidth, int texelHeight,
        Vector2 viewportLeftTop, float viewScale)
    {
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M11 <= 0f || m.M22 >= 0f) return false;
        if (size.X <= 0f || size.Y <= 0f || texelWidth <= 0 || texelHeight <= 0) return false;
        var width = m.M11 * size.X;
        var height = -m.M22 * size.Y;
        var left = origin.X * m.M11 + m.M31;
        var top = (origin.Y + size.Y) * m.M22 + m.M32;
        // Already one texel a pixel on whole pixels: nothing to move.
        if (MathF.Abs(width - texelWidth) <= Tolerance && MathF.Abs(height - texelHeight) <= Tolerance
            && OnWhole(left, Tolerance) && OnWhole(top, Tolerance))
            return true;
        // At its size: the texels are the rasterised width rounded up (the rasteriser's own 0.01 grace included).
        if (!AtSize(width, texelWidth) || !AtSize(height, texelHeight)) return false;
        if (!(viewScale > 0f)) return false;
        var refLeft = (left - viewportLeftTop.X) / viewScale;
        var refTop = (top - viewportLeftTop.Y) / viewScale;
        if (!OnWhole(refLeft, Tolerance) || !OnWhole(refTop, Tolerance)) return false;
        var snappedLeft = viewportLeftTop.X + MathF.Round(left - viewportLeftTop.X);
        var snappedTop = viewportLeftTop.Y + MathF.Round(top - viewportLeftTop.Y);
        m.M11 = texelWidth / size.X;
        m.M22 = -texelHeight / size.Y;
        m.M31 = snappedLeft - origin.X * m.M11;
        m.M32 = snappedTop - (origin.Y + size.Y) * m.M22;
        return true;
    }

    private static bool AtSize(float extent, int texels) => extent > texels - 0.99f - Tolerance && extent <= texels + 0.01f + Tolerance;

    private static bool OnWhole(float v, float tolerance) => MathF.Abs(v - MathF.Round(v)) <= tolerance;

    /// <summary>The window-space box around the rectangle from <paramref name="origin"/> to origin + <paramref name="size"/> drawn by <paramref name="m"/>.</summary>
    public static (Vector2 Min, Vector2 Max) Extent(Matrix3x2 m, Vector2 origin, Vector2 size)
    {
        var p0 = Vector2.Transform(origin, m);
        var p1 = Vector2.Transform(origin + new Vector2(size.X, 0), m);
        var p2 = Vector2.Transform(origin + new Vector2(0, size.Y), m);
        var p3 = Vector2.Transform(origin + size, m);
        return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }

    /// <summary>Whether a box reaches into the rectangle (touching an edge from outside does not).</summary>
    public static bool Reaches(Vector2 min, Vector2 max, PixelRect r) =>
        max.X > r.X && max.Y > r.Y && min.X < r.X + r.Width && min.Y < r.Y + r.Height;

    /// <summary>The whole pixels a box can touch: every pixel it overlaps at all.</summary>
    public static PixelRect Touched(Vector2 min, Vector2 max)
    {
        var x0 = (int)MathF.Floor(min.X);
        var y0 = (int)MathF.Floor(min.Y);
        var x1 = (int)MathF.Ceiling(max.X);
        var y1 = (int)MathF.Ceiling(max.Y);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The whole pixels an upright rectangle drawn by <paramref name="m"/> lies over entirely (so every sample of them is
    /// its own); empty for a turned or sheared one.
    /// </summary>
    public static PixelRect Inner(Matrix3x2 m, Vector2 origin, Vector2 size)
    {
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return default;
        var (min, max) = Extent(m, origin, size);
        var x0 = (int)MathF.Ceiling(min.X - Tolerance);
        var y0 = (int)MathF.Ceiling(min.Y - Tolerance);
        var x1 = (int)MathF.Floor(max.X + Tolerance);
        var y1 = (int)MathF.Floor(max.Y + Tolerance);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Covers kept per frame at most (the largest win; more would cost more to test than they save).</summary>
    public const int MaxCovers = 8;

    /// <summary>
    /// Marks <see cref="ItemPlan.StripsOnly"/> every drawn item whose touched pixels all lie under one opaque picture
    /// drawn after it (<see cref="PlannedItem.Covers"/>): its pixels would all be replaced. Items with nothing known of
    /// their pixels (<see cref="PlannedItem.Touched"/> empty, such as text) are kept. Returns how many it marked.
    /// </summary>
    public static int HideCovered(Span<PlannedItem> plan)
    {
        Span<PixelRect> covers = stackalloc PixelRect[MaxCovers];
        var count = 0;
        var hidden = 0;
        for (var i = plan.Length - 1; i >= 0; i--)
        {
            ref var p = ref plan[i];
            if (p.Plan == ItemPlan.Skip) continue;
            if (p.Plan == ItemPlan.Draw && !p.Touched.IsEmpty)
            {
                for (var k = 0; k < count; k++)
                {
                    if (!Contains(covers[k], p.Touched)) continue;
                    p.Plan = ItemPlan.StripsOnly;
                    hidden++;
                    break;
                }
            }
            if (p.Plan != ItemPlan.Draw || p.Covers.IsEmpty) continue;
            if (count < MaxCovers) covers[count++] = p.Covers;
            else
            {
                // Keep the largest: replace the smallest cover if this one is larger.
                var smallest = 0;
                for (var k = 1; k < count; k++)
                    if (covers[k].Area < covers[smallest].Area) smallest = k;
                if (covers[smallest].Area < p.Covers.Area) covers[smallest] = p.Covers;
            }
        }
        return hidden;
    }

    /// <summary>
    /// Whether an opaque picture that is drawn covers every pixel of <paramref name="clip"/> (<see cref="PlannedItem.Covers"/>),
    /// so that whatever the target held there before, the pixels come out the same: a clipped draw then needs no clear.
    /// </summary>
    public static bool Covered(ReadOnlySpan<PlannedItem> plan, PixelRect clip)
    {
        if (clip.IsEmpty) return false;
        foreach (ref readonly var p in plan)
            if (p.Plan == ItemPlan.Draw && !p.Covers.IsEmpty && Contains(p.Covers, clip)) return true;
        return false;
    }

    /// <summary>
    /// How an item that can touch the pixels <paramref name="touched"/> (empty: not known, a text) is drawn over a
    /// backdrop copied into <paramref name="pieces"/> (rectangles that do not overlap), so that each pixel of the pieces
    /// gets it once and no pixel outside them gets it: <see cref="PieceDraw.Whole"/>, unclipped, when every pixel it can
    /// touch lies in the pieces; <see cref="PieceDraw.None"/> when it touches none of them; else
    /// <see cref="PieceDraw.Clipped"/>, once for each piece it reaches, scissored to it.
    /// </summary>
    public static PieceDraw OverPieces(PixelRect touched, ReadOnlySpan<PixelRect> pieces)
    {
        if (touched.IsEmpty) return PieceDraw.Clipped;
        long inside = 0;
        foreach (var piece in pieces) inside += touched.Intersect(piece).Area;
        return inside == 0 ? PieceDraw.None : inside == touched.Area ? PieceDraw.Whole : PieceDraw.Clipped;
    }

    private static bool Contains(PixelRect outer, PixelRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
