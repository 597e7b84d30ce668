using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>Places lines of text inside an item's rectangle: pure arithmetic, shared by drawing and measuring.</summary>
public static class TextLayout
{
    /// <summary>Line gap as a share of the font size.</summary>
    public const float LineGap = 0.15f;

    /// <summary>Width of one line at <paramref name="fontSize"/> local units high.</summary>
    public static float LineWidth(IGlyphMetrics font, ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty) return 0;
        var scale = fontSize / font.LineHeight;
        float w = 0;
        var n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            w += font.Advance(rune.Value);
            n++;
        }
        return (w + font.Spacing * (n - 1)) * scale;
    }

    /// <summary>
    /// The size a text is drawn at: <paramref name="fontSize"/>, or smaller so that its widest line fits the width of
    /// <paramref name="box"/> and its lines the height. A box without an area leaves the size as it is.
    /// </summary>
    public static float FittedFontSize(IGlyphMetrics font, ReadOnlySpan<char> text, Vector2 box, float fontSize)
    {
        if (box.X <= 0 || box.Y <= 0 || fontSize <= 0 || text.IsEmpty) return fontSize;
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.EnumerateLines())
        {
            widest = Math.Max(widest, LineWidth(font, line, fontSize));
            lines++;
        }
        var fitted = fontSize;
        if (widest > box.X) fitted = fontSize * box.X / widest;
        var blockHeight = lines * fitted + (lines - 1) * fitted * LineGap;
        if (blockHeight > box.Y) fitted *= box.Y / blockHeight;
        return fitted;
    }

    /// <summary>
    /// Where line <paramref name="index"/> of <paramref name="lineCount"/> starts: its left end and top edge, in the item's
    /// local space (y up). The block of lines is centred vertically in the rectangle; each line is aligned horizontally.
    /// </summary>
    public static Vector2 LineOrigin(Vector2 size, Vector2 pivot, TextAlign align, float lineWidth, int index, int lineCount, float fontSize)
    {
        var left = -pivot.X * size.X;
        var bottom = -pivot.Y * size.Y;
        var blockHeight = lineCount * fontSize + (lineCount - 1) * fontSize * LineGap;
        var top = bottom + size.Y / 2f + blockHeight / 2f - index * fontSize * (1f + LineGap);
        var x = align switch
        {
            TextAlign.Left => left,
            TextAlign.Right => left + size.X - lineWidth,
            _ => left + size.X / 2f - lineWidth / 2f,
        };
        return new Vector2(x, top);
    }
}
