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
    [InlineData("abc", 100f, 40f, 20f, 20f)]          // fits: keeps its size
    [InlineData("abcdefghij", 59f, 40f, 20f, 10f)]    // 118 wide at 20: shrinks to the box's width
    [InlineData("6.642006E-06", 86f, 36f, 21f, 12.11f)] // the treadmill's box: 12 glyphs, 71 units at size 10
    [InlineData("a\nb\nc", 100f, 40f, 20f, 12.12f)]  // three lines: shrinks to the box's height
    [InlineData("abc", 0f, 0f, 20f, 20f)]             // no box: nothing to fit
    public void Text_too_long_or_too_tall_for_its_box_shrinks_to_fit_and_text_that_fits_keeps_its_size(string text, float w, float h, float size, float fitted)
    {
        var f = TextLayout.FittedFontSize(Font, text.Replace("\\n", "\n"), new Vector2(w, h), size);
        Assert.Equal(fitted, f, 2);
        if (w > 0)
        {
            var lines = text.Replace("\\n", "\n").Split('\n');
            Assert.All(lines, l => Assert.True(TextLayout.LineWidth(Font, l, f) <= w + 1e-3f));
            Assert.True(lines.Length * f + (lines.Length - 1) * f * TextLayout.LineGap <= h + 1e-3f);
        }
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
