using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// What the window shows now: a copy of the draw list and the view of the last presented frame. The host compares each
/// new frame with it and draws only when something differs, so a still scene costs no drawing: the window keeps showing
/// the frame. The comparison covers every field of every item that reaches the drawer (not the item's source component,
/// which draws nothing), so no mutation can slip past it, whoever made it: input, a tween, a routine, an animator,
/// particles, a text change, a sound ending, a scene load. The view covers the window size, the camera and the atlas
/// (pages rebuilt for a new scale, late sprites loaded).
/// </summary>
public sealed class PresentedFrame
{
    private DrawItem[] _items = new DrawItem[256];
    private int _count;
    private FrameView _view;
    private bool _has;
    private string[]? _problems;

    /// <summary>True once a frame has been remembered (and not forgotten since).</summary>
    public bool HasFrame => _has;

    /// <summary>Whether drawing <paramref name="list"/> in <paramref name="view"/>, with <paramref name="problems"/> over it, gives the picture shown now.</summary>
    public bool Matches(DrawList list, in FrameView view, IReadOnlyList<string>? problems = null)
    {
        if (!_has || list.Count != _count || !view.Equals(_view) || !SameProblems(problems)) return false;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
            if (!Same(items[i], _items[i])) return false;
        return true;
    }

    /// <summary>
    /// How far <paramref name="list"/> in <paramref name="view"/> has moved from the picture shown now: the largest
    /// distance the middle of any item's edge has travelled, in reference pixels (the 1440 × 720 screen, so a window of any size
    /// paces alike), and the largest change of any item's colour channel or fill amount. Null when the two frames
    /// differ in more than place and colour (an item came into the viewport or left it, another sprite or text, a new window size or atlas,
    /// the problem panel): such a change is shown at once. Items that draw nothing in the viewport count in neither.
    /// </summary>
    public FrameMotion? MotionTo(DrawList list, in FrameView view, IReadOnlyList<string>? problems = null)
    {
        if (!_has || view.Box != _view.Box || view.AtlasVersion != _view.AtlasVersion
            || view.Background != _view.Background || !SameProblems(problems)) return null;
        var scale = view.Box.Scale > 0 ? view.Box.Scale : 1f;
        var now = view.Box.WorldToWindow(view.CameraCenter, view.OrthoSize);
        var then = _view.Box.WorldToWindow(_view.CameraCenter, _view.OrthoSize);
        var items = list.Items;
        var shown = _items.AsSpan(0, _count);
        float moved = 0, changed = 0;
        int i = 0, j = 0;
        while (true)
        {
            // Items that draw nothing in the viewport (see-through, or wholly outside it) are no part of the picture.
            while (i < items.Length && !OnScreen(items[i], now, view.Box)) i++;
            while (j < shown.Length && !OnScreen(shown[j], then, _view.Box)) j++;
            if (i == items.Length || j == shown.Length) return i == items.Length && j == shown.Length ? new FrameMotion(moved / scale, changed) : null;
            ref readonly var a = ref items[i++];
            ref readonly var b = ref shown[j++];
            if (a.Kind != b.Kind || a.Fill != b.Fill || a.FillOrigin != b.FillOrigin || a.FillClockwise != b.FillClockwise
                || a.Align != b.Align || a.FontSize != b.FontSize || !string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal)
                || !string.Equals(a.Text, b.Text, StringComparison.Ordinal)) return null;
            var t = EdgeTravel(a, a.Transform * now, b, b.Transform * then);
            if (t > moved) moved = t;
            changed = MathF.Max(changed, MathF.Max(
                MathF.Max(MathF.Abs(a.Color.R - b.Color.R), MathF.Abs(a.Color.G - b.Color.G)),
                MathF.Max(MathF.Max(MathF.Abs(a.Color.B - b.Color.B), MathF.Abs(a.Color.A - b.Color.A)), MathF.Abs(a.FillAmount - b.FillAmount))));
        }
    }

    /// <summary>
    /// Most regions <see cref="ChangedRegions"/> gives; more are merged, the pair whose union grows least first. Enough
    /// that a spray of small drops stays a row of small boxes along its arc rather than one box over the screen (each
    /// region is one more clear and draw, of the items that reach into it only).
    /// </summary>
    public const int MaxRegions = 32;

    /// <summary>How far ahead <see cref="ChangedRegions"/> looks for the item that lines the two frames up again after one came or went.</summary>
    public const int ResyncLookahead = 64;

    private int[] _nowOnScreen = new int[256];
    private int[] _shownOnScreen = new int[256];

    /// <summary>
    /// The window pixels where drawing <paramref name="list"/> in <paramref name="view"/> differs from the picture shown,
    /// as at most <see cref="MaxRegions"/> rectangles in <paramref name="regions"/>: the bounds (a pixel wider all round)
    /// of every item that changed, where it was and where it is now, and of every item that came or went, overlapping ones
    /// merged. The two frames are lined up item by item in order: an item that came or went (a particle born or ended)
    /// is found by looking ahead for the next item of the same sprite and source, so what follows it is compared with
    /// itself again. None when nothing changed. False when the frames differ in more than their items (view, problem
    /// lines), or a text changed, came or went (its glyphs may reach beyond its box): then the whole picture is drawn.
    /// </summary>
    public bool ChangedRegions(DrawList list, in FrameView view, IReadOnlyList<string>? problems, List<PixelRect> regions)
    {
        regions.Clear();
        FirstChange = 0;
        StillBelow = 0;
        _scanItems = 0;
        _scanArea = 0;
        _scanning = true;
        if (!_has || view != _view || !SameProblems(problems)) return false;
        var toWindow = view.Box.WorldToWindow(view.CameraCenter, view.OrthoSize);
        var window = new PixelRect(0, 0, (int)view.Box.WindowSize.X, (int)view.Box.WindowSize.Y);
        _scanLimit = window.Area / Backdrop.PatchShare;
        var items = list.Items;
        var shown = _items.AsSpan(0, _count);
        var n = OnScreenIndices(items, toWindow, view.Box, ref _nowOnScreen);
        var m = OnScreenIndices(shown, toWindow, view.Box, ref _shownOnScreen);
        var now = _nowOnScreen;
        var then = _shownOnScreen;
        int i = 0, j = 0;
        var first = true;
        while (i < n || j < m)
        {
            if (i < n && j < m)
            {
                ref readonly var a = ref items[now[i]];
                ref readonly var b = ref shown[then[j]];
                if (Same(a, b)) { i++; j++; continue; }
                if (first) { FirstChange = i; first = false; }
                if (Alike(a, b, _sourceIds[then[j]]))
                {
                    // The same item, changed: where it was and where it is.
                    if (a.Kind == DrawKind.Text) { regions.Clear(); return false; }
                    var was = Bounds(b, toWindow).Intersect(window);
                    var isNow = Bounds(a, toWindow).Intersect(window);
                    Scan(i, was.Area + isNow.Area);
                    AddRegion(regions, isNow);
                    AddRegion(regions, was);
                    i++; j++;
                    continue;
                }
                // One came or went: the nearest way to line the frames up again.
                int came = 0, went = 0;
                for (var k = 1; k <= ResyncLookahead && came == 0 && went == 0; k++)
                {
                    if (i + k < n && Alike(items[now[i + k]], b, _sourceIds[then[j]])) came = k;
                    else if (j + k < m && Alike(a, shown[then[j + k]], _sourceIds[then[j + k]])) went = k;
                }
                if (came == 0 && went == 0) came = went = 1; // no match near: take both as changed
                for (var k = 0; k < came; k++)
                {
                    Scan(i, Bounds(items[now[i]], toWindow).Intersect(window).Area);
                    if (!AddItem(regions, items[now[i++]], toWindow, window)) return false;
                }
                for (var k = 0; k < went; k++)
                {
                    Scan(i, Bounds(shown[then[j]], toWindow).Intersect(window).Area);
                    if (!AddItem(regions, shown[then[j++]], toWindow, window)) return false;
                }
                continue;
            }
            // The rest of the longer frame came or went.
            if (first) { FirstChange = i; first = false; }
            Scan(i, Bounds(i < n ? items[now[i]] : shown[then[j]], toWindow).Intersect(window).Area);
            if (!(i < n ? AddItem(regions, items[now[i++]], toWindow, window) : AddItem(regions, shown[then[j++]], toWindow, window))) return false;
        }
        if (first) FirstChange = n;
        if (_scanning) StillBelow = FirstChange; // nothing busy above the few changes: no part of them is worth keeping
        return true;
    }

    /// <summary>
    /// After <see cref="ChangedRegions"/> gave true: how many of the new frame's items that may draw in the viewport
    /// come, in order, before the first that changed, came or went (all of them when nothing changed). The items below
    /// it are the same as in the picture shown.
    /// </summary>
    public int FirstChange { get; private set; }

    /// <summary>
    /// After <see cref="ChangedRegions"/> gave true: how many of the new frame's items that may draw in the viewport lie
    /// below the first busy change, for a <see cref="Backdrop"/> of them: the changes are taken in order, and the first
    /// busy one is the first beyond <see cref="Backdrop.PatchItems"/> changed items, or whose area (where it was and
    /// where it is) brings theirs past 1/<see cref="Backdrop.PatchShare"/> of the window. So a drifting cloud below a
    /// spray's drops, or a breathing dog below drifting water, stays in the backdrop (drawn again there where it moved),
    /// and the drops or the water go above it. When no change is busy, below the first change.
    /// </summary>
    public int StillBelow { get; private set; }

    private bool _scanning;
    private int _scanItems;
    private long _scanArea;
    private long _scanLimit;

    /// <summary>One changed item, at the new frame's on-screen position <paramref name="at"/>, of <paramref name="area"/> pixels.</summary>
    private void Scan(int at, long area)
    {
        if (!_scanning) return;
        if (_scanItems + 1 > Backdrop.PatchItems || _scanArea + area > _scanLimit)
        {
            StillBelow = at;
            _scanning = false;
            return;
        }
        _scanItems++;
        _scanArea += area;
    }

    /// <summary>
    /// The index in <paramref name="list"/> of its item number <paramref name="onScreen"/> (from 0) among those that may
    /// draw a pixel in the viewport of <paramref name="view"/>; the list's count when it has no more. The items before
    /// it are the first <paramref name="onScreen"/> that draw there, and those that draw nothing there.
    /// </summary>
    public static int IndexOfOnScreen(DrawList list, in FrameView view, int onScreen)
    {
        var toWindow = view.Box.WorldToWindow(view.CameraCenter, view.OrthoSize);
        var items = list.Items;
        var seen = 0;
        for (var k = 0; k < items.Length; k++)
        {
            if (!OnScreen(items[k], toWindow, view.Box)) continue;
            if (seen++ == onScreen) return k;
        }
        return items.Length;
    }

    /// <summary>
    /// Puts into <paramref name="into"/> the items of <paramref name="list"/> that may draw a pixel inside
    /// <paramref name="region"/> (a picture whose bounds reach into it; every text), in order: drawn clipped to the
    /// region they give the same pixels as the whole list.
    /// </summary>
    public static void ItemsReaching(DrawList list, in FrameView view, PixelRect region, DrawList into)
    {
        into.Clear();
        var toWindow = view.Box.WorldToWindow(view.CameraCenter, view.OrthoSize);
        foreach (ref readonly var item in list.Items)
            if (item.Kind == DrawKind.Text || !Bounds(item, toWindow).Intersect(region).IsEmpty) into.Add(item);
    }

    /// <summary>Adds an item that came, went or changed to the regions; false for a text (the whole picture is drawn).</summary>
    private static bool AddItem(List<PixelRect> regions, in DrawItem item, Matrix3x2 toWindow, PixelRect window)
    {
        if (item.Kind == DrawKind.Text) { regions.Clear(); return false; }
        AddRegion(regions, Bounds(item, toWindow).Intersect(window));
        return true;
    }

    /// <summary>The indices of the items that may draw a pixel in the viewport, in order, into <paramref name="into"/> (grown as needed); their count.</summary>
    private static int OnScreenIndices(ReadOnlySpan<DrawItem> items, Matrix3x2 toWindow, in Letterbox box, ref int[] into)
    {
        if (into.Length < items.Length) into = new int[Math.Max(items.Length, into.Length * 2)];
        var n = 0;
        for (var k = 0; k < items.Length; k++)
            if (OnScreen(items[k], toWindow, box)) into[n++] = k;
        return n;
    }

    /// <summary>Whether two items are one thing (changed or not): the same kind, sprite and source.</summary>
    private static bool Alike(in DrawItem now, in DrawItem shown, int shownSource) =>
        now.Kind == shown.Kind && SourceId(now.Source) == shownSource && string.Equals(now.Sprite, shown.Sprite, StringComparison.Ordinal);

    /// <summary>An item's source as a number (the picture keeps no component alive); 0 for none. Two sources may share one: that only makes a region larger.</summary>
    private static int SourceId(Component? source) => source is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(source) | 1;

    private int[] _sourceIds = new int[256];

    /// <summary>
    /// Adds a rectangle. It takes in a region it overlaps when their union paints no more pixels than the two apart (so
    /// a chain of small overlapping boxes along a slant stays small boxes, each region being drawn whole on its own);
    /// beyond <see cref="MaxRegions"/> the pair whose union grows least is merged.
    /// </summary>
    private static void AddRegion(List<PixelRect> regions, PixelRect r)
    {
        if (r.IsEmpty) return;
        for (var k = 0; k < regions.Count; k++)
        {
            var q = regions[k];
            if (q.Intersect(r).IsEmpty) continue;
            var u = q.Union(r);
            if (u.Area > q.Area + r.Area) continue;
            r = u;
            regions.RemoveAt(k);
            k = -1; // the grown rectangle may now take in others
        }
        regions.Add(r);
        if (regions.Count <= MaxRegions) return;
        // The pair whose union grows least (the first such pair in order): a scan of every pair, on the rectangles' edges.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(regions);
        int bestA = 0, bestB = 1;
        var bestGrowth = long.MaxValue;
        for (var x = 0; x < all.Length; x++)
        {
            var a = all[x];
            int ax1 = a.X + a.Width, ay1 = a.Y + a.Height;
            var aArea = (long)a.Width * a.Height;
            for (var y = x + 1; y < all.Length; y++)
            {
                var b = all[y];
                long w = Math.Max(ax1, b.X + b.Width) - Math.Min(a.X, b.X);
                long h = Math.Max(ay1, b.Y + b.Height) - Math.Min(a.Y, b.Y);
                var growth = w * h - aArea - (long)b.Width * b.Height;
                if (growth < bestGrowth) { bestGrowth = growth; bestA = x; bestB = y; }
            }
        }
        var merged = regions[bestA].Union(regions[bestB]);
        regions.RemoveAt(bestB);
        regions.RemoveAt(bestA);
        AddRegion(regions, merged);
    }

    /// <summary>The window-space box around an item's rectangle (exactly the quads a picture draws).</summary>
    private static (Vector2 Min, Vector2 Max) WindowExtent(in DrawItem item, Matrix3x2 toWindow)
    {
        var m = item.Transform * toWindow;
        var o = -item.Pivot * item.Size;
        var p0 = Vector2.Transform(o, m);
        var p1 = Vector2.Transform(o + new Vector2(item.Size.X, 0), m);
        var p2 = Vector2.Transform(o + new Vector2(0, item.Size.Y), m);
        var p3 = Vector2.Transform(o + item.Size, m);
        return (Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
    }

    /// <summary>The whole window pixels a picture item's quads can touch, a pixel wider all round.</summary>
    private static PixelRect Bounds(in DrawItem item, Matrix3x2 toWindow)
    {
        var (min, max) = WindowExtent(item, toWindow);
        var x0 = (int)MathF.Floor(min.X) - 1;
        var y0 = (int)MathF.Floor(min.Y) - 1;
        var x1 = (int)MathF.Ceiling(max.X) + 1;
        var y1 = (int)MathF.Ceiling(max.Y) + 1;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Whether the item may draw a pixel in the viewport: not see-through, and its rectangle (exactly the quads a
    /// picture draws) reaches into the viewport. A text always counts (its glyphs may reach beyond its box).
    /// </summary>
    private static bool OnScreen(in DrawItem item, Matrix3x2 toWindow, in Letterbox box)
    {
        if (item.Color.A <= 0f) return false;
        if (item.Kind == DrawKind.Text) return true;
        var (min, max) = WindowExtent(item, toWindow);
        var v0 = box.Offset;
        var v1 = box.Offset + box.ViewportSize;
        return max.X > v0.X && max.Y > v0.Y && min.X < v1.X && min.Y < v1.Y;
    }

    /// <summary>
    /// The longest way the middle of one of the item's four edges travelled from <paramref name="b"/> (then) to
    /// <paramref name="a"/> (now), in window pixels: where a picture's drawn part reaches (its corners are mostly
    /// see-through, so a turning picture is not taken to move faster than what it shows).
    /// </summary>
    private static float EdgeTravel(in DrawItem a, Matrix3x2 ma, in DrawItem b, Matrix3x2 mb)
    {
        var sa = Extent(a);
        var sb = Extent(b);
        var oa = -a.Pivot * sa;
        var ob = -b.Pivot * sb;
        var most = 0f;
        for (var e = 0; e < 4; e++)
        {
            var k = Edges[e];
            var d = Vector2.DistanceSquared(Vector2.Transform(oa + k * sa, ma), Vector2.Transform(ob + k * sb, mb));
            if (d > most) most = d;
        }
        return MathF.Sqrt(most);
    }

    private static readonly Vector2[] Edges = [new(0.5f, 0f), new(1f, 0.5f), new(0.5f, 1f), new(0f, 0.5f)];

    /// <summary>The item's rectangle in its own units (a text without a box: a square of its font size).</summary>
    private static Vector2 Extent(in DrawItem item) =>
        item.Kind == DrawKind.Text && item.Size == Vector2.Zero ? new Vector2(item.FontSize) : item.Size;

    /// <summary>Remembers a frame as the one presented.</summary>
    public void Remember(DrawList list, in FrameView view, IReadOnlyList<string>? problems = null)
    {
        if (_items.Length < list.Count) _items = new DrawItem[Math.Max(list.Count, _items.Length * 2)];
        if (_sourceIds.Length < list.Count) _sourceIds = new int[_items.Length];
        list.Items.CopyTo(_items);
        for (var i = 0; i < list.Count; i++) _sourceIds[i] = SourceId(_items[i].Source);
        Array.Clear(_items, list.Count, _count > list.Count ? _count - list.Count : 0); // drop stale sources
        for (var i = 0; i < list.Count; i++) _items[i].Source = null; // keep no component of an unloaded scene alive
        _count = list.Count;
        _view = view;
        if (!SameProblems(problems)) _problems = problems is { Count: > 0 } ? problems.ToArray() : null;
        _has = true;
    }

    /// <summary>The view of the picture shown (meaningful once <see cref="HasFrame"/>).</summary>
    public FrameView View => _view;

    /// <summary>Puts the draw items of the picture shown into <paramref name="target"/> (to draw that picture again).</summary>
    public void CopyTo(DrawList target)
    {
        target.Clear();
        for (var i = 0; i < _count; i++) target.Add(_items[i]);
    }

    /// <summary>Forgets the presented frame: the next one draws whatever it holds (the window's contents may be gone).</summary>
    public void Forget() => _has = false;

    private bool SameProblems(IReadOnlyList<string>? problems)
    {
        var count = problems?.Count ?? 0;
        if (count != (_problems?.Length ?? 0)) return false;
        for (var i = 0; i < count; i++)
            if (!string.Equals(problems![i], _problems![i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The same picture: every field the drawer reads.</summary>
    public static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind
        && a.Transform.Equals(b.Transform)
        && a.Size.Equals(b.Size)
        && a.Pivot.Equals(b.Pivot)
        && a.Color.Equals(b.Color)
        && a.Fill == b.Fill
        && a.FillAmount.Equals(b.FillAmount)
        && a.FillOrigin == b.FillOrigin
        && a.FillClockwise == b.FillClockwise
        && a.FontSize.Equals(b.FontSize)
        && a.Align == b.Align
        && string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
