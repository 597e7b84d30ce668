using System.Numerics;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>Every glyph 5 units wide, 1 unit of spacing, lines 10 high: "abc" is 17 units at size 10.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float LineHeight => 10;
        public float Spacing => 1;
        public float Advance(int codepoint) => 5;
    }

    private static readonly FixedMetrics Font = new();

    [Theory]
    [InlineData("", 20f, 0f)]
    [InlineData("a", 20f, 10f)]
    [InlineData("abc", 10f, 17f)]
    [InlineData("abc", 20f, 34f)]
    public void A_line_is_as_wide_as_its_advances_and_spacing_scaled_to_the_size(string text, float size, float width)
    {
        Assert.Equal(width, TextLayout.LineWidth(Font, text, size), 3);
    }

    [Theory]
    [InlineData(TextAlign.Left, -50f)]
    [InlineData(TextAlign.Center, -17f)]
    [InlineData(TextAlign.Right, 16f)]
    public void A_line_is_aligned_in_its_rectangle_and_centred_vertically(TextAlign align, float left)
    {
        // A 100 × 40 rectangle around its centre; a 34-unit line of size 20.
        var origin = TextLayout.LineOrigin(new Vector2(100, 40), new Vector2(0.5f, 0.5f), align, 34f, 0, 1, 20f);
        Assert.Equal(left, origin.X, 3);
        Assert.Equal(10f, origin.Y, 3); // top of a 20-high line centred on 0
    }

    [Fact]
    public void Several_lines_are_stacked_downwards_as_a_centred_block()
    {
        var size = new Vector2(100, 100);
        var pivot = new Vector2(0, 0); // rectangle from (0,0) to (100,100), middle at y = 50
        var top0 = TextLayout.LineOrigin(size, pivot, TextAlign.Left, 10, 0, 2, 20).Y;
        var top1 = TextLayout.LineOrigin(size, pivot, TextAlign.Left, 10, 1, 2, 20).Y;
        var gap = 20 * TextLayout.LineGap;
        Assert.Equal(20 + gap, top0 - top1, 3);
        // Block: from top0 down to top1 - 20; its middle is the rectangle's middle.
        Assert.Equal(50f, (top0 + top1 - 20) / 2f, 3);
    }
}
