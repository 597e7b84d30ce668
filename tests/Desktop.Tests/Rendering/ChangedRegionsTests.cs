using System.Numerics;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;
using static RescueStation.Desktop.Tests.Rendering.QuarterScreen;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// A calm frame is drawn only inside the regions where it differs from the picture shown: every pixel outside them
/// must be the same in both frames, and the regions should cover little more than what changed, also when particles
/// are born and end between two frames and when many small things move far apart.
/// </summary>
public class ChangedRegionsTests
{
    private static PresentedFrame Shown(IEnumerable<DrawItem> items)
    {
        var p = new PresentedFrame();
        p.Remember(List(items), Quarter);
        return p;
    }

    /// <summary>
    /// What a window pixel shows, as a number: the items covering its centre, in order, with their looks (a stand-in
    /// for the drawer: two frames with the same number at a pixel draw the same pixel there).
    /// </summary>
    private static long[] Pixels(IEnumerable<DrawItem> items)
    {
        var box = Quarter.Box;
        var toWindow = box.WorldToWindow(Quarter.CameraCenter, Quarter.OrthoSize);
        var (w, h) = ((int)box.WindowSize.X, (int)box.WindowSize.Y);
        var px = new long[w * h];
        foreach (var item in items)
        {
            if (item.Color.A <= 0f) continue;
            var m = item.Transform * toWindow;
            var a = Vector2.Transform(-item.Pivot * item.Size, m);
            var b = Vector2.Transform((Vector2.One - item.Pivot) * item.Size, m);
            var look = HashCode.Combine(item.Sprite, item.Transform, item.Size, item.Color.A);
            for (var y = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y))); y < Math.Min(h, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y))); y++)
                for (var x = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X))); x < Math.Min(w, (int)MathF.Ceiling(MathF.Max(a.X, b.X))); x++)
                {
                    var cx = x + 0.5f;
                    var cy = y + 0.5f;
                    if (cx < MathF.Min(a.X, b.X) || cx > MathF.Max(a.X, b.X) || cy < MathF.Min(a.Y, b.Y) || cy > MathF.Max(a.Y, b.Y)) continue;
                    px[y * w + x] = px[y * w + x] * 31 + look;
                }
        }
        return px;
    }

    /// <summary>Every pixel outside the regions shows the same in both frames.</summary>
    private static void AssertSameOutside(IReadOnlyList<DrawItem> then, IReadOnlyList<DrawItem> now, List<PixelRect> regions)
    {
        var a = Pixels(then);
        var b = Pixels(now);
        var w = (int)Quarter.Box.WindowSize.X;
        for (var k = 0; k < a.Length; k++)
        {
            if (a[k] == b[k]) continue;
            int x = k % w, y = k / w;
            Assert.True(regions.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height),
                $"pixel ({x}, {y}) changed outside every region");
        }
    }

    private static long Area(List<PixelRect> regions) => regions.Sum(r => r.Area);

    /// <summary>A backdrop, a few still pictures, a spray of drops from one emitter and a picture over them.</summary>
    private static List<DrawItem> Scene(ParticleEmitter emitter, IEnumerable<Vector2> drops, float buttonX = 6f)
    {
        var items = new List<DrawItem> { Picture("backdrop", Vector2.Zero, 20f), Picture("house", new Vector2(-6, -2), 3f), Picture("tree", new Vector2(-2, -2), 2f) };
        items.AddRange(drops.Select(d => Picture("drop", d, 0.4f, emitter)));
        items.Add(Picture("button", new Vector2(buttonX, 3), 1.5f));
        return items;
    }

    private static IEnumerable<Vector2> Arc(int from, int count, float along = 0f) =>
        Enumerable.Range(from, count).Select(k => new Vector2(-7f + (k + along) * 0.25f, -1f + 6f * MathF.Sin((k + along) / 55f * MathF.PI)));

    public static TheoryData<string, int, int, int, int> SprayCases() => new()
    {
        // what, drops then (first, count), drops now (first, count): a drop is one step along the arc each frame
        { "a drop born at the nozzle", 0, 40, 0, 41 },
        { "the oldest drop ended", 0, 40, 1, 39 },
        { "one born and one ended", 0, 40, 1, 40 },
        { "three born at once", 5, 30, 5, 33 },
        { "the whole spray ended", 0, 20, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SprayCases))]
    public void Drops_that_are_born_or_end_line_the_frames_up_again_and_only_the_spray_is_redrawn(string what, int thenFirst, int thenCount, int nowFirst, int nowCount)
    {
        var emitter = new ParticleEmitter();
        var then = Scene(emitter, Arc(thenFirst, thenCount));
        var now = Scene(emitter, Arc(nowFirst, nowCount, along: 0.5f));
        var rects = new List<PixelRect>();
        Assert.True(Shown(then).ChangedRegions(List(now), Quarter, null, rects), what);
        AssertSameOutside(then, now, rects);
        // The button after the spray is lined up with itself again: it is no part of any region.
        var button = new PixelRect(276, 24, 24, 24);
        Assert.DoesNotContain(rects, r => !r.Intersect(button).IsEmpty);
        // The regions hug the drops along their arc: far less than the spray's bounding box.
        var drops = then.Concat(now).Where(i => i.Sprite == "drop").Select(i => i.Transform.Translation).ToList();
        if (drops.Count > 0)
        {
            var spray = (drops.Max(p => p.X) - drops.Min(p => p.X) + 0.4f) * (drops.Max(p => p.Y) - drops.Min(p => p.Y) + 0.4f) * 18 * 18;
            Assert.True(Area(rects) < 0.5 * spray, $"{what}: {Area(rects)} pixels redrawn for a spray of {spray:0} pixels");
        }
        Assert.True(rects.Count <= PresentedFrame.MaxRegions);
    }

    [Fact]
    public void Many_small_changes_far_apart_stay_small_regions_and_nothing_else_is_redrawn()
    {
        // Twenty drops spread over the screen, each moved a little: twenty small boxes' worth, not one box over them all.
        var emitter = new ParticleEmitter();
        var spots = Enumerable.Range(0, 20).Select(k => new Vector2(-9f + (k % 10) * 2f, k < 10 ? 3.5f : -3.5f)).ToList();
        var then = Scene(emitter, spots);
        var now = Scene(emitter, spots.Select(p => p + new Vector2(0.05f, -0.05f)));
        var rects = new List<PixelRect>();
        Assert.True(Shown(then).ChangedRegions(List(now), Quarter, null, rects));
        AssertSameOutside(then, now, rects);
        var oneDrop = (0.4f * 18 + 4) * (0.4f * 18 + 4);
        Assert.True(Area(rects) <= 20 * oneDrop * 1.5, $"{Area(rects)} pixels redrawn for 20 drops of about {oneDrop} each");
    }

    [Fact]
    public void Past_the_most_regions_the_two_nearest_are_merged_and_the_rest_stay_as_they_were()
    {
        // As many drops as there may be regions, on a grid far apart, and one more close beside the first: one merge is
        // needed, and the pair whose union grows least is that drop and its neighbour (any other pair spans a gap of the grid).
        var emitter = new ParticleEmitter();
        var spots = Enumerable.Range(0, PresentedFrame.MaxRegions).Select(k => new Vector2(-9f + (k % 8) * 2.4f, -3.3f + (k / 8) * 2.2f)).ToList();
        spots.Add(spots[0] + new Vector2(0.8f, 0f));
        var then = Scene(emitter, spots);
        var now = Scene(emitter, spots.Select(p => p + new Vector2(0.05f, -0.05f)));
        var rects = new List<PixelRect>();
        Assert.True(Shown(then).ChangedRegions(List(now), Quarter, null, rects));
        AssertSameOutside(then, now, rects);
        Assert.Equal(PresentedFrame.MaxRegions, rects.Count);
        var toWindow = Quarter.Box.WorldToWindow(Quarter.CameraCenter, Quarter.OrthoSize);
        var first = Vector2.Transform(spots[0], toWindow);
        var beside = Vector2.Transform(spots[^1], toWindow);
        Assert.Contains(rects, r => Inside(r, first) && Inside(r, beside));
        // Every other region is one drop's box (where it was and where it is, on whole pixels), no more.
        var oneDrop = (0.4f * 18 + 5) * (0.4f * 18 + 5);
        Assert.All(rects.Where(r => !Inside(r, first)), r => Assert.True(r.Area <= oneDrop, $"{r} is more than one drop's box"));
    }

    private static bool Inside(PixelRect r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    [Fact]
    public void Nothing_changed_gives_no_region_and_a_moved_picture_gives_where_it_was_and_where_it_is()
    {
        var emitter = new ParticleEmitter();
        var then = Scene(emitter, Arc(0, 10));
        var rects = new List<PixelRect>();
        Assert.True(Shown(then).ChangedRegions(List(then), Quarter, null, rects));
        Assert.Empty(rects);

        var now = Scene(emitter, Arc(0, 10), buttonX: 6.5f);
        Assert.True(Shown(then).ChangedRegions(List(now), Quarter, null, rects));
        AssertSameOutside(then, now, rects);
        var r = Assert.Single(rects);
        Assert.True(r.Width <= 1.5f * 18 + 0.5f * 18 + 4 && r.Height <= 1.5f * 18 + 4, r.ToString());
    }

    [Fact]
    public void A_text_that_comes_changes_or_goes_draws_the_whole_picture()
    {
        var label = new DrawItem { Kind = DrawKind.Text, Text = "3", FontSize = 0.5f, Transform = Matrix3x2.CreateTranslation(1, 1), Color = new Platform.Color(0, 0, 0, 1) };
        var emitter = new ParticleEmitter();
        var with = Scene(emitter, Arc(0, 5)).Append(label).ToList();
        var without = Scene(emitter, Arc(0, 5));
        var changed = Scene(emitter, Arc(0, 5)).Append(label with { Text = "4" }).ToList();
        var rects = new List<PixelRect>();
        Assert.False(Shown(without).ChangedRegions(List(with), Quarter, null, rects));
        Assert.False(Shown(with).ChangedRegions(List(without), Quarter, null, rects));
        Assert.False(Shown(with).ChangedRegions(List(changed), Quarter, null, rects));
        Assert.True(Shown(with).ChangedRegions(List(with), Quarter, null, rects));
    }

    [Fact]
    public void Only_the_items_that_reach_into_a_region_are_drawn_there_in_their_order()
    {
        var emitter = new ParticleEmitter();
        var items = Scene(emitter, Arc(0, 10));
        var into = new DrawList();
        PresentedFrame.ItemsReaching(List(items), Quarter, new PixelRect(276, 24, 24, 24), into);
        Assert.Equal(["backdrop", "button"], into.Items.ToArray().Select(i => i.Sprite));
    }
}
