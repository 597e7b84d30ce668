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
}
