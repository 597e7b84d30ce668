namespace RescueStation.Desktop.Rendering;

/// <summary>Glyph measures of a font, in font units where a line is <see cref="LineHeight"/> high.</summary>
public interface IGlyphMetrics
{
    /// <summary>Height of a line of text, in font units.</summary>
    float LineHeight { get; }

    /// <summary>Space added after every glyph but the last of a line, in font units.</summary>
    float Spacing { get; }

    /// <summary>How far the pen moves for the glyph, in font units (the replacement glyph's advance when the font lacks it).</summary>
    float Advance(int codepoint);
}
