using System.Numerics;
using RescueStation.Desktop.Art;
using RescueStation.Desktop.Rendering;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// The drawer samples a page nearest-texel only for a picture whose every pixel centre falls on a texel centre; anywhere
/// else nearest sampling would shift or roughen the art. A 100 × 50 texel picture at (300, 200) of a 1024² page,
/// drawn through a world-to-window matrix like the camera's (72 pixels a unit, y flipped).
/// </summary>
public class TexelAlignmentTests
{
    private static readonly AtlasRegion Region = new(0, 300f / 1024, 200f / 1024, 400f / 1024, 250f / 1024);

    /// <summary>A 100 × 50 pixel rectangle (in world units at 72 px a unit) with its bottom-left corner at local (0,0), placed at window (x, y) for its top-left corner.</summary>
    private static bool Aligned(float x, float y, float scaleX = 1f, float scaleY = 1f, float degrees = 0f)
    {
        var size = new Vector2(100f / 72, 50f / 72);
        var world = Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        var toWindow = Matrix3x2.CreateScale(72f, -72f) * Matrix3x2.CreateTranslation(x, y + 50f * scaleY);
        return SceneDrawer.TexelAligned(world * toWindow, Vector2.Zero, size, Region, 1024, 1024);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, true)]        // whole pixels, one texel a pixel
    [InlineData(640f, 333f, 1f, 1f, 0f, true)]
    [InlineData(640.0002f, 333f, 1f, 1f, 0f, true)] // float noise of the transforms
    [InlineData(640.5f, 333f, 1f, 1f, 0f, false)] // half a pixel off: every pixel would read the neighbour texel
    [InlineData(640f, 333.25f, 1f, 1f, 0f, false)]
    [InlineData(640f, 333f, 1.01f, 1f, 0f, false)] // stretched: pixels fall between texels
    [InlineData(640f, 333f, 1f, 0.5f, 0f, false)]
    [InlineData(640f, 333f, -1f, 1f, 0f, false)]  // mirrored
    [InlineData(640f, 333f, 1f, 1f, 90f, false)]  // turned
    [InlineData(640f, 333f, 1f, 1f, 0.01f, false)]
    public void Only_an_upright_picture_on_whole_pixels_at_one_texel_a_pixel_is_aligned(float x, float y, float sx, float sy, float degrees, bool aligned) =>
        Assert.Equal(aligned, Aligned(x, y, sx, sy, degrees));

    /// <summary>
    /// A background the size of the reference screen (1440 × 720), rasterised at the atlas's scale for a window, lands on
    /// the window one texel a pixel (so it takes the nearest-texel, unblended path), and its texture is exactly as large as
    /// the viewport it fills: at the sizes players' screens have, not only at multiples of the reference size.
    /// </summary>
    [Theory]
    [InlineData(1440, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(2560, 1440)]
    [InlineData(3840, 2160)]
    [InlineData(1000, 700)]
    public void A_screen_sized_picture_is_one_texel_a_pixel_at_any_window_size(int windowWidth, int windowHeight)
    {
        const string svg = """<svg xmlns="http://www.w3.org/2000/svg" width="1440" height="720" viewBox="0 0 1440 720"><rect width="1440" height="720" fill="#3a7"/></svg>""";
        var box = Letterbox.Fit(windowWidth, windowHeight);
        var image = SvgRasterizer.Rasterize(svg, SpriteAtlas.QuantizeScale(box.Scale));
        var pages = AtlasBuilder.Build(new Dictionary<string, RasterImage> { ["bg"] = image });
        var region = pages.Regions["bg"];
        var page = pages.Pages[region.Page];

        Assert.Equal((int)MathF.Round(box.ViewportSize.X), image.Width);
        Assert.Equal((int)MathF.Round(box.ViewportSize.Y), image.Height);
        // The camera's view of 20 × 10 units, the picture centred on it (pivot in the middle).
        var size = new Vector2(20, 10);
        Assert.True(SceneDrawer.TexelAligned(box.WorldToWindow(Vector2.Zero, 5f), -size / 2, size, region, page.Width, page.Height));
    }
}
