/*
 * Checks how a 1440 × 720 reference screen is fitted into a window, and how points convert between
 * window, reference screen and world. Each test takes its own box from Letterbox.Fit, so the tests
 * share no state. The first two pin scale, offset and viewport size as numbers; the conversion
 * tests then take the box's own Offset and ViewportSize as the expected corners, so they lean on
 * those numbers being right.
 */
using System.Numerics;
using RescueStation.Desktop.Rendering;

namespace RescueStation.Desktop.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(1440, 720, 1f, 0f, 0f)]       // exactly the reference screen
    [InlineData(2880, 1440, 2f, 0f, 0f)]      // twice as large
    [InlineData(1920, 1080, 4f / 3f, 0f, 60f)] // 16:9: bars above and below
    [InlineData(1000, 1000, 1000f / 1440f, 0f, 250f)]
    [InlineData(2000, 500, 500f / 720f, 500f, 0f)] // very wide: bars left and right
    public void The_reference_screen_is_scaled_to_fit_and_centred(int w, int h, float scale, float offX, float offY)
    {
        // The smaller of the two ratios wins: 1920 / 1440 = 1.333 against 1080 / 720 = 1.5 gives
        // 1.333, a picture 960 high and (1080 - 960) / 2 = 60 left on each side.
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offX, box.Offset.X, 2);
        Assert.Equal(offY, box.Offset.Y, 2);
        Assert.Equal(1440f * scale, box.ViewportSize.X, 2);
        Assert.Equal(720f * scale, box.ViewportSize.Y, 2);
    }

    [Theory]
    [InlineData(1366, 768, 1366, 0, 42)]  // 683 rows high: the bars 42 and 43 rows, not 42.5 each
    [InlineData(1367, 768, 1366, 0, 42)]  // an odd width: the viewport gives up one column
    [InlineData(1001, 1000, 1000, 0, 250)]
    [InlineData(2001, 777, 1554, 223, 0)]  // very wide: 777 rows would be 1554 columns
    [InlineData(3840, 2160, 3840, 0, 120)]
    public void The_viewport_covers_whole_pixels(int w, int h, int viewportWidth, int offX, int offY)
    {
        // The viewport stays exactly 2:1 in whole pixels, so its width must be even. For 2001 ×
        // 777 it is 1554 wide; the 447 columns left over split into 223 and 224, and the offset
        // takes the smaller part.
        var box = Letterbox.Fit(w, h);
        Assert.Equal(viewportWidth, box.ViewportSize.X, 3);
        Assert.Equal(viewportWidth / 2f, box.ViewportSize.Y, 3);
        Assert.Equal(new Vector2(offX, offY), box.Offset);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 900)]
    [InlineData(3000, 700)]
    public void Window_and_reference_pixels_convert_both_ways(int w, int h)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(Vector2.Zero, Round(box.WindowToReference(box.Offset)));
        Assert.Equal(new Vector2(1440, 720), Round(box.WindowToReference(box.Offset + box.ViewportSize)));
        var reference = new Vector2(355.7f, 69.9f);
        var back = box.WindowToReference(box.ReferenceToWindow(reference));
        Assert.Equal(reference.X, back.X, 3);
        Assert.Equal(reference.Y, back.Y, 3);
    }

    [Fact]
    public void A_point_on_a_bar_maps_outside_the_reference_screen()
    {
        var box = Letterbox.Fit(1920, 1080); // bars of 60 px above and below
        Assert.False(box.Contains(new Vector2(960, 30)));
        Assert.True(box.WindowToReference(new Vector2(960, 30)).Y < 0);
        Assert.True(box.Contains(new Vector2(960, 540)));
    }

    [Fact]
    public void The_world_view_maps_y_up_onto_the_viewport()
    {
        var box = Letterbox.Fit(1920, 1080);
        // The second argument is half the view's height in world units: 5 shows 10 units on 960
        // rows, 96 pixels a unit.
        var m = box.WorldToWindow(Vector2.Zero, 5f);
        // The top-left corner of the 20 × 10 view is the viewport's top-left; y grows downwards on screen.
        Assert.Equal(box.Offset, Round(Vector2.Transform(new Vector2(-10, 5), m)));
        Assert.Equal(box.Offset + box.ViewportSize, Round(Vector2.Transform(new Vector2(10, -5), m)));
        Assert.Equal(box.Offset + box.ViewportSize / 2, Round(Vector2.Transform(Vector2.Zero, m)));
    }

    [Fact]
    public void The_camera_centre_and_size_move_and_zoom_the_view()
    {
        var box = Letterbox.Fit(1440, 720);
        var m = box.WorldToWindow(new Vector2(3, -1), 2.5f); // 144 px per unit
        // The camera centre lands mid-window. One unit right and one up from it is 144 pixels
        // right and 144 less in y.
        Assert.Equal(new Vector2(720, 360), Round(Vector2.Transform(new Vector2(3, -1), m)));
        Assert.Equal(new Vector2(720 + 144, 360 - 144), Round(Vector2.Transform(new Vector2(4, 0), m)));
    }

    [Fact]
    public void A_window_of_no_size_still_gives_a_usable_fit()
    {
        var box = Letterbox.Fit(0, 0);
        // The conversion back from window pixels must not turn into NaN, so the scale stays above
        // zero even without a window area.
        Assert.True(box.Scale > 0);
        Assert.False(float.IsNaN(box.WindowToReference(Vector2.One).X));
    }

    /// <summary>
    /// Two decimals absorb the float noise of the transforms, so whole vectors can be compared for
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
