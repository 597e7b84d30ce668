using System.Numerics;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;
using static RescueStation.Desktop.Tests.Rendering.QuarterScreen;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// A calm frame's regions drawn over the backdrop (the still bottom of the frame kept drawn, copied into each region,
/// the items above drawn over it) must give every pixel the frame drawn whole gives, frame after frame, while the
/// bottom's own items drift, come on screen or go, and a spray's drops are born and end above it. The split follows
/// what changes: a few small changes stay in the backdrop, the first busy one goes above it.
/// </summary>
public class BackdropTests
{
    private const long Background = 7;

    private static int W => (int)Quarter.Box.WindowSize.X;

    private static int H => (int)Quarter.Box.WindowSize.Y;

    /// <summary>
    /// A stand-in for the drawer: the items covering a pixel's centre folded over what the pixel held, in order (the same
    /// number means the same pixel). Drawn clipped, only the pixels inside the clip; cleared first unless over a backdrop.
    /// </summary>
    private static void Paint(long[] px, DrawList list, PixelRect? clip, bool clear)
    {
        var toWindow = Quarter.Box.WorldToWindow(Quarter.CameraCenter, Quarter.OrthoSize);
        var c = clip ?? new PixelRect(0, 0, W, H);
        if (clear)
            for (var y = c.Y; y < c.Y + c.Height; y++)
                for (var x = c.X; x < c.X + c.Width; x++) px[y * W + x] = Background;
        foreach (var item in list.Items)
        {
            if (item.Color.A <= 0f) continue;
            var m = item.Transform * toWindow;
            var a = Vector2.Transform(-item.Pivot * item.Size, m);
            var b = Vector2.Transform((Vector2.One - item.Pivot) * item.Size, m);
            var look = HashCode.Combine(item.Sprite, item.Transform, item.Size);
            for (var y = Math.Max(c.Y, 0); y < Math.Min(c.Y + c.Height, H); y++)
                for (var x = Math.Max(c.X, 0); x < Math.Min(c.X + c.Width, W); x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    if (cx < MathF.Min(a.X, b.X) || cx > MathF.Max(a.X, b.X) || cy < MathF.Min(a.Y, b.Y) || cy > MathF.Max(a.Y, b.Y)) continue;
                    px[y * W + x] = px[y * W + x] * 31 + look;
                }
        }
    }

    /// <summary>The backdrop's picture in memory; <see cref="CopyTo"/> copies into the window's pixels.</summary>
    private sealed class StandInTarget(long[] window) : IBackdropTarget
    {
        public long[] Pixels = [];

        public int Width { get; private set; }

        public int Height { get; private set; }

        public void Resize(int width, int height)
        {
            Width = width;
            Height = height;
            Pixels = new long[width * height];
            Array.Fill(Pixels, -1); // undefined until drawn
        }

        public void Begin() { }

        public void End() { }

        public void Draw(DrawList list, in FrameView view, PixelRect? clip) => Paint(Pixels, list, clip, clear: true);

        public void CopyTo(ReadOnlySpan<PixelRect> rects)
        {
            foreach (var r in rects)
                for (var y = r.Y; y < r.Y + r.Height; y++)
                    for (var x = r.X; x < r.X + r.Width; x++) window[y * W + x] = Pixels[y * W + x];
        }
    }

    /// <summary>
    /// The drawer over pieces, as the game's does it: each item once unclipped where all it can touch lies in the pieces,
    /// else clipped to each piece it reaches (<see cref="DrawPlan.OverPieces"/>), never cleared.
    /// </summary>
    private static void PaintOverPieces(long[] px, DrawList list, List<PixelRect> pieces, List<PixelRect>? wholeItems = null)
    {
        var toWindow = Quarter.Box.WorldToWindow(Quarter.CameraCenter, Quarter.OrthoSize);
        var one = new DrawList();
        foreach (var item in list.Items)
        {
            var m = item.Transform * toWindow;
            var (min, max) = DrawPlan.Extent(m, -item.Pivot * item.Size, item.Size);
            var touched = DrawPlan.Touched(min, max);
            one.Clear();
            one.Add(item);
            switch (DrawPlan.OverPieces(touched, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pieces)))
            {
                case PieceDraw.Whole:
                    wholeItems?.Add(touched);
                    Paint(px, one, null, clear: false);
                    break;
                case PieceDraw.Clipped:
                    foreach (var piece in pieces)
                        if (!touched.Intersect(piece).IsEmpty) Paint(px, one, piece, clear: false);
                    break;
            }
        }
    }

    /// <summary>The host's calm path over a stand-in window: whole first, then each frame only in its changed regions.</summary>
    private sealed class CalmWindow
    {
        public readonly long[] Window = new long[W * H];
        public readonly Backdrop Backdrop;

        /// <summary>The pixels of every item drawn unclipped over the pieces, frame after frame.</summary>
        public readonly List<PixelRect> WholeItems = new();
        private readonly PresentedFrame _shown = new();
        private readonly List<PixelRect> _regions = new();
        private readonly DrawList _reaching = new();

        public CalmWindow() => Backdrop = new Backdrop(new StandInTarget(Window));

        public void Show(DrawList list)
        {
            if (!_shown.HasFrame)
                Paint(Window, list, null, clear: true);
            else
            {
                Assert.True(_shown.ChangedRegions(list, Quarter, null, _regions));
                var over = Backdrop.Update(list, Quarter, _shown.StillBelow);
                if (over) Backdrop.DrawRegions(_regions, (above, pieces) => PaintOverPieces(Window, above, pieces, WholeItems));
                else
                    foreach (var r in _regions)
                    {
                        PresentedFrame.ItemsReaching(list, Quarter, r, _reaching);
                        Paint(Window, _reaching, r, clear: true);
                    }
            }
            _shown.Remember(list, Quarter);
        }
    }

    /// <summary>
    /// Frame <paramref name="f"/> of a drive-like scene: a sky, a cloud drifting a little every frame, a town, a bench that
    /// drives on screen from the right at frame 12 and is taken away at frame 24, a truck, a spray of drops from one emitter
    /// (one born and one ended every frame, each moving along), and a button over everything.
    /// </summary>
    private static List<DrawItem> Frame(int f, ParticleEmitter emitter)
    {
        var items = new List<DrawItem>
        {
            Picture("sky", Vector2.Zero, 20f),
            Picture("cloud", new Vector2(-6f + 0.03f * f, 3.5f), 1.5f),
            Picture("town", new Vector2(0, -1f), 9f),
        };
        if (f < 24) items.Add(Picture("bench", new Vector2(f < 12 ? 30f : 6f, -3f), 1.5f));
        items.Add(Picture("truck", new Vector2(-6f, -3f), 3f));
        for (var k = f; k < f + 25; k++)
        {
            var along = (k - f) + 0.37f * f;
            items.Add(Picture("drop", new Vector2(-5f + along * 0.4f, -1f + 4f * MathF.Sin(along / 30f * MathF.PI)), 0.4f, emitter));
        }
        items.Add(Picture("button", new Vector2(8, 4), 1.5f));
        return items;
    }

    [Fact]
    public void Regions_drawn_over_the_backdrop_give_every_pixel_of_the_whole_frame_while_the_bottom_drifts_and_the_spray_runs()
    {
        var emitter = new ParticleEmitter();
        var calm = new CalmWindow();
        var whole = new long[W * H];
        for (var f = 0; f < 40; f++)
        {
            var list = List(Frame(f, emitter));
            calm.Show(list);
            Paint(whole, list, null, clear: true);
            var differing = Enumerable.Range(0, whole.Length).Count(k => whole[k] != calm.Window[k]);
            Assert.True(differing == 0, $"frame {f}: {differing} pixels differ from the frame drawn whole (the backdrop holds {calm.Backdrop.Holds})");
        }
        // The path was taken: the sky, the drifting cloud and the town in the backdrop (the cloud drawn again there), the drops above.
        Assert.True(calm.Backdrop.Holds >= 3, $"the backdrop holds {calm.Backdrop.Holds} items");
        Assert.True(calm.Backdrop.Patches > 20, $"{calm.Backdrop.Patches} frames drew part of the backdrop");
        Assert.DoesNotContain(calm.Backdrop.Above.Items.ToArray(), i => i.Sprite is "sky" or "town");
        // The drops were drawn once each, unclipped, over the pieces (most of them: the one at the emitter may be cut).
        Assert.True(calm.WholeItems.Count > 20 * 20, $"{calm.WholeItems.Count} items drawn unclipped");
    }

    public static TheoryData<string, int[], int[][], PieceDraw> PieceCases() => new()
    {
        // what, the pixels an item can touch (x, y, w, h), the pieces, how it is drawn
        { "inside one piece", [10, 10, 5, 5], [[0, 0, 20, 20]], PieceDraw.Whole },
        { "across two pieces side by side, all inside them", [15, 5, 10, 5], [[0, 0, 20, 20], [20, 0, 20, 20]], PieceDraw.Whole },
        { "one pixel outside", [15, 5, 10, 5], [[0, 0, 20, 20], [20, 0, 4, 20]], PieceDraw.Clipped },
        { "over a gap between pieces", [15, 5, 10, 5], [[0, 0, 20, 20], [21, 0, 20, 20]], PieceDraw.Clipped },
        { "touching a piece's edge from outside", [20, 0, 5, 5], [[0, 0, 20, 20]], PieceDraw.None },
        { "no pixels known (a text)", [0, 0, 0, 0], [[0, 0, 20, 20]], PieceDraw.Clipped },
    };

    [Theory]
    [MemberData(nameof(PieceCases))]
    public void An_item_over_the_pieces_is_drawn_whole_only_where_all_it_touches_lies_in_them(string what, int[] touched, int[][] pieces, PieceDraw how)
    {
        var rects = pieces.Select(p => new PixelRect(p[0], p[1], p[2], p[3])).ToArray();
        Assert.True(how == DrawPlan.OverPieces(new PixelRect(touched[0], touched[1], touched[2], touched[3]), rects), what);
    }

    public static TheoryData<string, int[][]> CutCases() => new()
    {
        // what, the regions (x, y, w, h)
        { "apart", [[0, 0, 10, 10], [20, 20, 5, 5]] },
        { "overlapping at a corner", [[0, 0, 10, 10], [5, 5, 10, 10]] },
        { "one inside another", [[0, 0, 20, 20], [5, 5, 5, 5]] },
        { "a small one, then a large one around it", [[5, 5, 5, 5], [0, 0, 20, 20]] },
        { "a cross", [[0, 8, 30, 4], [13, 0, 4, 30]] },
        { "a chain along a slant", [[0, 0, 8, 8], [5, 4, 8, 8], [10, 8, 8, 8], [15, 12, 8, 8], [2, 2, 20, 3]] },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void Regions_cut_apart_cover_the_same_pixels_each_once(string what, int[][] regions)
    {
        var list = regions.Select(r => new PixelRect(r[0], r[1], r[2], r[3])).ToList();
        var pieces = new List<PixelRect>();
        Backdrop.CutApart(list, pieces);
        var inRegions = new HashSet<(int, int)>();
        foreach (var r in list)
            for (var y = r.Y; y < r.Y + r.Height; y++)
                for (var x = r.X; x < r.X + r.Width; x++) inRegions.Add((x, y));
        var covered = new Dictionary<(int, int), int>();
        foreach (var p in pieces)
        {
            Assert.False(p.IsEmpty, $"{what}: an empty piece");
            for (var y = p.Y; y < p.Y + p.Height; y++)
                for (var x = p.X; x < p.X + p.Width; x++) covered[(x, y)] = covered.GetValueOrDefault((x, y)) + 1;
        }
        Assert.True(covered.Values.All(n => n == 1), $"{what}: a pixel in two pieces");
        Assert.True(inRegions.SetEquals(covered.Keys), $"{what}: the pieces cover other pixels than the regions");
    }

    public static TheoryData<string, string[], string[], int> SplitCases() => new()
    {
        // what, the frame shown, the frame now (sprite@x, x in units), the items below the first busy change
        { "a cloud's drift stays below a spray", ["sky@0", "cloud@0", "town@0", "drop@1", "drop@2", "drop@3", "drop@4"],
            ["sky@0", "cloud@0.1", "town@0", "drop@1.1", "drop@2.1", "drop@3.1", "drop@4.1"], 4 },
        { "drops moving and one born: two may stay in the backdrop, the rest above", ["sky@0", "town@0", "drop@1", "drop@2", "drop@3"], ["sky@0", "town@0", "drop@0.5", "drop@1.1", "drop@2.1", "drop@3.1"], 4 },
        { "a large change is busy at once", ["sky@0", "dog@0", "water@0", "roof@0"], ["sky@0", "dog@0.05", "water@0.2", "roof@0"], 2 },
        { "a few small changes, nothing busy: below the first", ["sky@0", "sun@0", "cloud@0", "logo@0"], ["sky@0", "sun@0.1", "cloud@0.1", "logo@0"], 1 },
        { "nothing changed", ["sky@0", "town@0"], ["sky@0", "town@0"], 2 },
    };

    private static DrawItem Parse(string s, ParticleEmitter emitter)
    {
        var parts = s.Split('@');
        var x = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        return parts[0] switch
        {
            "sky" => Picture("sky", Vector2.Zero, 20f),
            "water" => Picture("water", new Vector2(x, -3f), 12f),
            "drop" => Picture("drop", new Vector2(x, 0), 0.4f, emitter),
            _ => Picture(parts[0], new Vector2(x - 5f, 2f), 1.5f),
        };
    }

    [Theory]
    [MemberData(nameof(SplitCases))]
    public void The_backdrop_holds_the_items_below_the_first_busy_change(string what, string[] then, string[] now, int stillBelow)
    {
        var emitter = new ParticleEmitter();
        var shown = new PresentedFrame();
        shown.Remember(List(then.Select(s => Parse(s, emitter))), Quarter);
        Assert.True(shown.ChangedRegions(List(now.Select(s => Parse(s, emitter))), Quarter, null, new List<PixelRect>()), what);
        Assert.Equal(stillBelow, shown.StillBelow);
    }

    public static TheoryData<string, int[], int> WantedCases() => new()
    {
        // what, the busy change of the frames noted (oldest first), the items the backdrop should hold
        { "no frame yet", [], 0 },
        { "fewer frames than the history: below the lowest", [9, 9, 1, 9], 1 },
        { "a change below in 2 of 8 frames stays below", [9, 1, 9, 9, 9, 1, 9, 9], 9 },
        { "in 3 of 8 frames: the split goes down", [9, 1, 9, 1, 9, 1, 9, 9], 1 },
        { "the oldest frames are forgotten", [1, 1, 1, 1, 9, 9, 9, 9, 9, 9, 9, 9], 9 },
    };

    [Theory]
    [MemberData(nameof(WantedCases))]
    public void The_split_follows_the_recent_frames_changes(string what, int[] noted, int wanted)
    {
        var split = new BackdropSplit();
        foreach (var n in noted) split.Note(n);
        Assert.True(wanted == split.Wanted, $"{what}: {split.Wanted}, not {wanted}");
    }
}
