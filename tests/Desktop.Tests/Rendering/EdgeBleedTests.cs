using System.Numerics;
using RescueStation.Desktop.Art;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// On a screen that is not 2:1 the bars show the backdrop carried out from the viewport's edges: which pictures lend
/// their edge, where the strips lie, and that they repeat the picture's edge row (not its middle). Items are drawn
/// through the window's own letterbox and camera (20 × 10 world units).
/// </summary>
public class EdgeBleedTests
{
    private static readonly AtlasRegion Opaque = new(0, 0f, 0f, 0.5f, 0.25f, Opaque: true);
    private static readonly AtlasRegion Round = new(0, 0f, 0f, 0.5f, 0.25f);

    /// <summary>An item of <paramref name="w"/> × <paramref name="h"/> world units centred at (x, y), in a window of the given size.</summary>
    private static EdgeBleed.Strip[] Strips(int windowW, int windowH, float x, float y, float w, float h, AtlasRegion region, bool plain = false, float scaleX = 1f, float degrees = 0f)
    {
        var box = Letterbox.Fit(windowW, windowH);
        var world = Matrix3x2.CreateScale(scaleX, 1f) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
        var m = world * box.WorldToWindow(Vector2.Zero, 5f);
        var strips = new EdgeBleed.Strip[4];
        var n = EdgeBleed.Build(m, new Vector2(-w / 2, -h / 2), new Vector2(w, h), region, plain, 2048, 2048, box.Offset, box.ViewportSize, box.WindowSize, strips);
        return strips[..n];
    }

    [Theory]
    // window, item (centre, size), kind: how many strips
    [InlineData(1920, 1080, 0f, 0f, 20f, 10f, "opaque", 2)]     // the backdrop: top and bottom bars
    [InlineData(1920, 1200, 0f, 0f, 20f, 10f, "round", 2)]      // a picture as wide as the screen (a sky with clouds)
    [InlineData(1440, 1080, 0f, 0f, 20f, 10f, "plain", 2)]      // 4:3: the night veil
    [InlineData(1440, 720, 0f, 0f, 20f, 10f, "opaque", 0)]      // 2:1: no bars
    [InlineData(1920, 1080, 0f, 4f, 20f, 2f, "opaque", 1)]      // a strip of sky along the top only
    [InlineData(1920, 1080, -8f, -4f, 4f, 2f, "opaque", 1)]     // a road tile at the bottom edge
    [InlineData(1920, 1080, -8f, 4.5f, 2f, 1f, "round", 0)]     // a button near the top, not a backdrop
    [InlineData(1920, 1080, 0f, -4.5f, 6f, 1f, "plain", 0)]     // the banner: a plain rectangle not as wide as the screen
    [InlineData(1920, 1080, 0f, 0f, 6f, 4f, "opaque", 0)]       // an opaque picture in the middle
    [InlineData(1920, 1080, 0f, 0f, 20f, 10f, "opaque-turned", 0)]
    [InlineData(2560, 1080, 0f, 0f, 20f, 10f, "opaque", 2)]     // wider than 2:1: left and right bars
    public void Only_backdrops_at_an_edge_lend_it_to_the_bars(int ww, int wh, float x, float y, float w, float h, string kind, int expected)
    {
        var strips = kind switch
        {
            "opaque" => Strips(ww, wh, x, y, w, h, Opaque),
            "opaque-turned" => Strips(ww, wh, x, y, w, h, Opaque, degrees: 3f),
            "round" => Strips(ww, wh, x, y, w, h, Round),
            _ => Strips(ww, wh, x, y, w, h, Round, plain: true),
        };
        Assert.Equal(expected, strips.Length);
    }

    [Fact]
    public void At_16_9_the_backdrop_fills_both_bars_with_its_edge_rows()
    {
        var box = Letterbox.Fit(1920, 1080);
        Assert.Equal(60f, box.Offset.Y);
        var strips = Strips(1920, 1080, 0f, 0f, 20f, 10f, Opaque);
        var top = strips.Single(s => s.Top == 0f);
        var bottom = strips.Single(s => s.Bottom == 1080f);
        Assert.Equal((0f, 60f, 1920f), (top.Left, top.Bottom, top.Right));
        Assert.Equal((0f, 1020f), (bottom.Left, bottom.Top));
        // The region's v runs 0 (top of the picture) to 0.25 (bottom): the top strip reads the top row, the bottom the bottom row.
        Assert.All(new[] { top.UvTopLeft, top.UvBottomRight }, uv => Assert.InRange(uv.Y, 0f, 0.25f * 0.01f));
        Assert.All(new[] { bottom.UvTopLeft, bottom.UvBottomRight }, uv => Assert.InRange(uv.Y, 0.25f * 0.99f, 0.25f));
        Assert.Equal(0f, top.UvTopLeft.X, 3);
        Assert.Equal(0.5f, top.UvTopRight.X, 3);
    }

    [Fact]
    public void A_plain_rectangle_reads_the_white_block_it_is_drawn_with()
    {
        var white = new AtlasRegion(0, 0.75f, 0.75f, 0.75f, 0.75f, Opaque: true); // one texel, as the atlas gives plain rectangles
        var strips = Strips(1920, 1080, 0f, 0f, 20f, 10f, white, plain: true);
        Assert.Equal(2, strips.Length);
        Assert.All(strips, s => Assert.Equal(new Vector2(0.75f, 0.75f), s.UvTopLeft));
    }

    [Fact]
    public void A_mirrored_backdrop_keeps_its_columns_where_they_are_drawn()
    {
        var top = Strips(1920, 1080, 0f, 0f, 20f, 10f, Opaque, scaleX: -1f).Single(s => s.Top == 0f);
        Assert.Equal(0.5f, top.UvTopLeft.X, 3); // the left of the screen shows the picture's right edge
        Assert.Equal(0f, top.UvTopRight.X, 3);
    }
}
