/*
 * Packs lists of rectangle sizes and checks the geometry of the result. AssertValid holds the
 * rules for any packing: sizes kept, nothing outside its page, no overlap, and the reserved corner
 * of shared pages left free. RandomSizes feeds it varied input, and the remaining tests pin down
 * oversized rectangles, trimming and empty input.
 */
using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Tests.Art;

public class AtlasPackerTests
{
    /// <summary>
    /// A fixed seed yields the same sizes on each run, so a failure can be repeated. The upper
    /// bound is exclusive: 4 and 120 give sides of 4 to 119.
    /// </summary>
    private static (int, int)[] RandomSizes(int seed, int count, int min, int max)
    {
        var r = new Random(seed);
        return Enumerable.Range(0, count).Select(_ => (r.Next(min, max), r.Next(min, max))).ToArray();
    }

    /// <summary>
    /// Placement i belongs to size i, and its width and height must match unswapped, so a packer
    /// that turns rectangles fails here.
    /// </summary>
    private static void AssertValid(IReadOnlyList<(int W, int H)> sizes, PackResult result, int pageSize, int reserved)
    {
        Assert.Equal(sizes.Count, result.Placements.Length);
        for (var i = 0; i < sizes.Count; i++)
        {
            var p = result.Placements[i];
            Assert.Equal(sizes[i].W, p.Width);
            Assert.Equal(sizes[i].H, p.Height);
            var (pw, ph) = result.Pages[p.Page];
            Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.Width <= pw && p.Y + p.Height <= ph,
                $"rect {i} {p} leaves its page of {pw} × {ph}");
            if (result.Shared[p.Page])
            {
                // The limit applies to shared pages; a page made for one oversized rectangle may
                // exceed it.
                Assert.True(pw <= pageSize && ph <= pageSize);
                // The corner is hit only when both coordinates lie below the limit: with 8
                // reserved, (8, 0) is allowed and (7, 7) is not. With 0 reserved the condition
                // can't hold.
                Assert.False(p.X < reserved && p.Y < reserved, $"rect {i} {p} covers the reserved corner");
            }
        }
        for (var i = 0; i < sizes.Count; i++)
        for (var j = i + 1; j < sizes.Count; j++)
        {
            var a = result.Placements[i];
            var b = result.Placements[j];
            if (a.Page != b.Page) continue;
            // Strict comparisons let rectangles touch: one at X 0 with width 10 and one at X 10
            // share an edge but no pixel.
            var overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
            Assert.False(overlap, $"rects {i} {a} and {j} {b} overlap");
        }
    }

    [Theory]
    [InlineData(1, 200, 4, 120, 1024, 0)]
    [InlineData(2, 400, 4, 300, 2048, 8)]
    [InlineData(3, 60, 200, 700, 1024, 8)]   // big pictures: several pages
    [InlineData(4, 500, 1, 12, 256, 8)]      // many tiny ones, like glyphs
    public void Every_rectangle_is_placed_inside_a_page_without_overlap(int seed, int count, int min, int max, int pageSize, int reserved)
    {
        var sizes = RandomSizes(seed, count, min, max);
        var result = AtlasPacker.Pack(sizes, pageSize, reserved);
        AssertValid(sizes.Select(s => (s.Item1, s.Item2)).ToArray(), result, pageSize, reserved);
    }

    [Fact]
    public void A_rectangle_larger_than_a_page_gets_a_page_of_its_own()
    {
        (int, int)[] sizes = [(100, 100), (3000, 1500), (50, 60)];
        var result = AtlasPacker.Pack(sizes, 2048, 8);
        AssertValid(sizes, result, 2048, 8);
        var big = result.Placements[1];
        Assert.False(result.Shared[big.Page]);
        Assert.Equal((3000, 1500), result.Pages[big.Page]);
        // The oversized rectangle stands between the two small ones in the input, yet must not
        // split them over two pages.
        Assert.Equal(result.Placements[0].Page, result.Placements[2].Page);
    }

    [Fact]
    public void Small_sets_share_one_page_trimmed_to_what_they_use()
    {
        (int, int)[] sizes = [(244, 244), (364, 204), (264, 264), (36, 36)];
        var result = AtlasPacker.Pack(sizes, 2048, 8);
        Assert.Single(result.Pages);
        // The widths add up to 908, so one row is enough, and the tallest rectangle is 264. A
        // height below 300 leaves room for rounding but not for a second row of the larger
        // pictures.
        Assert.True(result.Pages[0].Width <= 2048 && result.Pages[0].Height < 300, $"page {result.Pages[0]} not trimmed");
        Assert.Equal(0, result.Pages[0].Width % 4);
        Assert.Equal(0, result.Pages[0].Height % 4);
    }

    [Fact]
    public void Packing_nothing_makes_no_page()
    {
        // The reserved corner alone must not open a page either.
        var result = AtlasPacker.Pack([], 2048, 8);
        Assert.Empty(result.Pages);
        Assert.Empty(result.Placements);
    }
}
