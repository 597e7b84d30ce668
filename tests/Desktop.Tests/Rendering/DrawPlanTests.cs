using System.Numerics;
using RescueStation.Desktop.Art;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// What the drawer plans for a frame's items before drawing: which pictures land one texel a pixel (and so take the
/// nearest-texel path) at each window size, where they are moved to for it, which items are not sent because they are
/// off the viewport, and which are not drawn because a later opaque picture covers them. Items are placed in reference
/// pixels (1440 × 720, y down) through the window's own letterbox and camera (20 × 10 world units), and their pictures are
/// rasterised by the game's own SVG code at the atlas's scale for the window, as the game does.
/// </summary>
public class DrawPlanTests
{
    private const float PixelsPerUnit = 72f;

    /// <summary>A picture of <paramref name="w"/> × <paramref name="h"/> reference pixels whose top-left corner is at (x, y), scaled and turned about that corner's opposite (its local origin, bottom-left).</summary>
    private static DrawItem Picture(float x, float y, float w, float h, float scale = 1f, float degrees = 0f, float alpha = 1f,
        FillMethod fill = FillMethod.None, string? sprite = "art") => new()
    {
        Kind = DrawKind.Sprite,
        Sprite = sprite,
        Size = new Vector2(w, h) / PixelsPerUnit,
        Pivot = Vector2.Zero,
        Transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation((x - 720f) / PixelsPerUnit, (360f - (y + h * scale)) / PixelsPerUnit),
        Color = new Color(1f, 1f, 1f, alpha),
        Fill = fill,
        FillAmount = 0.5f,
    };

    /// <summary>The texels the game's rasteriser gives a picture of <paramref name="w"/> × <paramref name="h"/> reference pixels at the atlas's scale for <paramref name="box"/>.</summary>
    private static (int Width, int Height) Texels(float w, float h, Letterbox box)
    {
        var svg = $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}"><rect width="{w}" height="{h}" fill="#3a7"/></svg>""";
        var image = SvgRasterizer.Rasterize(svg, SpriteAtlas.QuantizeScale(box.Scale));
        return (image.Width, image.Height);
    }

    private const int Page = 4096;

    /// <summary>A region of a <see cref="Page"/>² page holding the picture's texels.</summary>
    private static AtlasRegion Region((int Width, int Height) texels, bool opaque = false) =>
        new(0, 0f, 0f, (float)texels.Width / Page, (float)texels.Height / Page, opaque);

    private static PlanView View(Letterbox box, PixelRect? clip = null)
    {
        var viewport = new PixelRect((int)box.Offset.X, (int)box.Offset.Y, (int)MathF.Round(box.ViewportSize.X), (int)MathF.Round(box.ViewportSize.Y));
        return new PlanView(viewport, clip is { } c ? viewport.Intersect(c) : viewport, box.Scale);
    }

    /// <summary>Plans one picture of <paramref name="w"/> × <paramref name="h"/> reference pixels drawn by <paramref name="item"/> in a window of the given size.</summary>
    private static PlannedItem Plan(DrawItem item, float w, float h, Letterbox box, bool opaque = false, PixelRect? clip = null)
    {
        var p = new PlannedItem { M = item.Transform * box.WorldToWindow(Vector2.Zero, 5f) };
        DrawPlan.PlanPicture(item, item.Sprite is null, Region(Texels(w, h, box), opaque), Page, Page, View(box, clip), ref p);
        return p;
    }

    /// <summary>The rectangle an item's matrix draws, in window pixels: left, top, width, height.</summary>
    private static (float Left, float Top, float Width, float Height) Drawn(Matrix3x2 m, DrawItem item)
    {
        var (min, max) = DrawPlan.Extent(m, -item.Pivot * item.Size, item.Size);
        return (min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A small room: what a scene draws at its size on whole reference pixels, and what it draws otherwise.</summary>
    private static readonly (string Name, DrawItem Item, float W, float H, bool AtSize)[] Room =
    [
        ("background", Picture(0, 0, 1440, 720), 1440, 720, true),
        ("treadmill", Picture(430, 405, 380, 260), 380, 260, true),
        ("panel", Picture(20, 310, 640, 440), 640, 440, true),
        ("sink", Picture(1100, 351, 221, 299), 221, 299, true),
        ("gliding", Picture(430.25f, 405, 380, 260), 380, 260, false),  // between whole reference pixels: left where it is
        ("grown", Picture(300, 200, 200, 100, scale: 1.1f), 200, 100, false),
        ("turned", Picture(300, 200, 200, 100, degrees: 2f), 200, 100, false),
    ];

    [Theory]
    [InlineData(1440, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1366, 768)]
    [InlineData(2560, 1440)]
    public void The_same_pictures_land_one_texel_a_pixel_at_every_window_size(int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight);
        foreach (var (name, item, w, h, atSize) in Room)
        {
            var plan = Plan(item, w, h, box);
            Assert.True(atSize == plan.Aligned, $"{name} at {windowWidth} × {windowHeight}: aligned {plan.Aligned}");
            if (!atSize) continue;
            var texels = Texels(w, h, box);
            var origin = -item.Pivot * item.Size;
            Assert.True(SceneDrawer.TexelAligned(plan.M, origin, item.Size, Region(texels), Page, Page), name);
            // Moved by under half a pixel, and as large as its texels (under a pixel more than the exact size).
            var exact = Drawn(item.Transform * box.WorldToWindow(Vector2.Zero, 5f), item);
            var snapped = Drawn(plan.M, item);
            Assert.InRange(snapped.Left - exact.Left, -0.5f, 0.5f);
            Assert.InRange(snapped.Top - exact.Top, -0.5f, 0.5f);
            Assert.Equal(texels.Width, snapped.Width, 0.01f);
            Assert.Equal(texels.Height, snapped.Height, 0.01f);
        }
    }

    [Fact]
    public void At_the_reference_size_nothing_is_moved()
    {
        var box = Letterbox.Fit(1440, 720);
        foreach (var (name, item, w, h, _) in Room)
        {
            var m = item.Transform * box.WorldToWindow(Vector2.Zero, 5f);
            Assert.True(m == Plan(item, w, h, box).M, name);
        }
    }

    /// <summary>Road tiles laid edge to edge on whole reference pixels stay edge to edge when moved: no gap, at most a pixel shared.</summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1366, 768)]
    public void Tiles_laid_edge_to_edge_leave_no_gap(int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight);
        float? lastRight = null;
        for (var x = 0; x < 1440; x += 131)
        {
            var item = Picture(x, 600, 131, 120);
            var plan = Plan(item, 131, 120, box);
            Assert.True(plan.Aligned);
            var drawn = Drawn(plan.M, item);
            if (lastRight is { } right) Assert.InRange(right - drawn.Left, -0.01f, 1.01f);
            lastRight = drawn.Left + drawn.Width;
        }
    }

    [Theory]
    [InlineData(-300f, 100f, "Skip")]        // wholly left of the viewport
    [InlineData(1440f, 100f, "Skip")]        // its left edge on the viewport's right edge
    [InlineData(1439f, 100f, "Draw")]        // one reference pixel in
    [InlineData(100f, 700f, "Draw")]
    [InlineData(100f, 721f, "Skip")]         // below the viewport (on the bar or off the window)
    public void Items_off_the_viewport_are_not_sent(float x, float y, string expected)
    {
        var box = Letterbox.Fit(1920, 1080);
        Assert.Equal(expected, Plan(Picture(x, y, 200, 100), 200, 100, box).Plan.ToString());
    }

    [Fact]
    public void An_item_outside_the_part_being_drawn_lends_only_its_strips()
    {
        var box = Letterbox.Fit(1920, 1080);
        var clip = new PixelRect(0, 0, 400, 400);
        Assert.Equal(ItemPlan.StripsOnly, Plan(Picture(800, 300, 200, 100), 200, 100, box, clip: clip).Plan);
        Assert.Equal(ItemPlan.Draw, Plan(Picture(100, 100, 200, 100), 200, 100, box, clip: clip).Plan);
    }

    /// <summary>
    /// A rock (200 × 100 at 500, 300) and, drawn after it unless said, a wall: what the wall must be to hide the rock.
    /// </summary>
    [Theory]
    [InlineData("opaque wall over it", true)]
    [InlineData("plain opaque rectangle over it", true)]
    [InlineData("opaque wall exactly its size", true)]
    [InlineData("opaque wall a pixel short", false)]       // the rock's last column shows
    [InlineData("opaque wall drawn before it", false)]
    [InlineData("see-through wall over it", false)]       // a picture with transparent texels
    [InlineData("opaque wall at 90 % alpha", false)]      // blended: the rock shows through
    [InlineData("opaque wall half filled", false)]
    [InlineData("opaque wall turned", false)]
    [InlineData("opaque wall off the viewport", false)]
    public void Only_a_later_opaque_picture_covering_every_pixel_hides_an_item(string wall, bool hidden)
    {
        var box = Letterbox.Fit(1920, 1080);
        var rock = Picture(500, 300, 200, 100);
        var (item, w, h, opaque) = wall switch
        {
            "opaque wall over it" or "opaque wall drawn before it" => (Picture(400, 200, 600, 300), 600f, 300f, true),
            "plain opaque rectangle over it" => (Picture(400, 200, 600, 300, sprite: null), 600f, 300f, true),
            "opaque wall exactly its size" => (Picture(500, 300, 200, 100), 200f, 100f, true),
            "opaque wall a pixel short" => (Picture(400, 200, 299, 300), 299f, 300f, true),
            "see-through wall over it" => (Picture(400, 200, 600, 300), 600f, 300f, false),
            "opaque wall at 90 % alpha" => (Picture(400, 200, 600, 300, alpha: 0.9f), 600f, 300f, true),
            "opaque wall half filled" => (Picture(400, 200, 600, 300, fill: FillMethod.Horizontal), 600f, 300f, true),
            "opaque wall turned" => (Picture(300, 100, 800, 500, degrees: 1f), 800f, 500f, true),
            _ => (Picture(400, 800, 600, 300), 600f, 300f, true),
        };
        var rockPlan = Plan(rock, 200, 100, box);
        var wallPlan = Plan(item, w, h, box, opaque);
        PlannedItem[] frame = wall == "opaque wall drawn before it" ? [wallPlan, rockPlan] : [rockPlan, wallPlan];
        var count = DrawPlan.HideCovered(frame);
        var rockAfter = wall == "opaque wall drawn before it" ? frame[1] : frame[0];
        Assert.Equal(hidden ? ItemPlan.StripsOnly : ItemPlan.Draw, rockAfter.Plan);
        Assert.Equal(hidden ? 1 : 0, count);
        Assert.NotEqual(ItemPlan.StripsOnly, wall == "opaque wall drawn before it" ? frame[0].Plan : frame[1].Plan);
    }

    [Fact]
    public void A_text_is_never_hidden()
    {
        var box = Letterbox.Fit(1920, 1080);
        var text = new PlannedItem { M = Matrix3x2.Identity }; // the drawer plans a text as drawn, with no pixels known
        var wall = Plan(Picture(0, 0, 1440, 720), 1440, 720, box, opaque: true);
        PlannedItem[] frame = [text, wall];
        Assert.Equal(0, DrawPlan.HideCovered(frame));
        Assert.Equal(ItemPlan.Draw, frame[0].Plan);
    }
}
