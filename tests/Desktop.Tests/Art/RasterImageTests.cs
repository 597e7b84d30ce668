using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Tests.Art;

public class RasterImageTests
{
    [Theory]
    [InlineData(1, -1)] // one pixel, opaque
    [InlineData(1, 0)]
    [InlineData(7, -1)] // fewer pixels than a vector holds
    [InlineData(7, 6)]
    [InlineData(4096 * 3 + 5, -1)] // several blocks of vectors and a tail of single pixels
    [InlineData(4096 * 3 + 5, 0)] // the first pixel
    [InlineData(4096 * 3 + 5, 4096)] // the first pixel of a later block
    [InlineData(4096 * 3 + 5, 4096 * 3 - 1)] // the last pixel held in a vector
    [InlineData(4096 * 3 + 5, 4096 * 3 + 4)] // the last pixel of the tail
    public void A_picture_is_opaque_unless_one_pixel_has_less_than_full_alpha(int pixels, int seeThrough)
    {
        var px = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++) (px[i * 4], px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3]) = (255, 255, 255, 255);
        if (seeThrough >= 0) px[seeThrough * 4 + 3] = 254;
        Assert.Equal(seeThrough < 0, new RasterImage(pixels, 1, px, pixels, 1).IsOpaque);
        // Colour channels at zero or full never count: only alpha does.
        if (seeThrough < 0 && pixels > 1)
        {
            px[0] = px[5] = px[10] = 0;
            Assert.True(new RasterImage(pixels, 1, px, pixels, 1).IsOpaque);
        }
    }
}
