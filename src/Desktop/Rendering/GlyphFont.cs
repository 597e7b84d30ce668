using System.Runtime.CompilerServices;
using Raylib_cs;
using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// The game's text face: raylib's built-in pixel font, each glyph smoothed into a round, slightly bold shape
/// (<see cref="GlyphSmoother"/>) and packed into the sprite atlas, so text draws without a texture switch.
/// Font units are the built-in font's pixels: a line is 10 high.
/// </summary>
public sealed class GlyphFont : IGlyphMetrics
{
    private const string NamePrefix = "\u0001glyph/";
    private readonly Dictionary<int, (float Width, string Name)> _glyphs = new();
    private readonly float _fallbackAdvance;

    private GlyphFont(float lineHeight, Dictionary<int, (float Width, string Name)> glyphs, Dictionary<string, float[]> coverage, Dictionary<string, (int W, int H)> sizes)
    {
        LineHeight = lineHeight;
        _glyphs = glyphs;
        Coverage = coverage;
        CoverageSizes = sizes;
        _fallbackAdvance = glyphs.TryGetValue('?', out var q) ? q.Width : lineHeight / 2f;
    }

    public float LineHeight { get; }

    public float Spacing => 1f;

    /// <summary>Glyph bitmaps by atlas name (coverage 0..1), kept to rebuild the smoothed glyphs at a new scale.</summary>
    private Dictionary<string, float[]> Coverage { get; }

    private Dictionary<string, (int W, int H)> CoverageSizes { get; }

    public float Advance(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g.Width : _fallbackAdvance;

    /// <summary>The atlas name of the glyph for <paramref name="codepoint"/> ('?' when the font lacks it), or null for a blank glyph.</summary>
    public string? GlyphName(int codepoint)
    {
        if (codepoint == ' ') return null;
        if (_glyphs.TryGetValue(codepoint, out var g)) return g.Name;
        return _glyphs.TryGetValue('?', out var q) ? q.Name : null;
    }

    /// <summary>Reads raylib's built-in font. Call after the window exists (raylib makes the font with the window).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once at start: straight to optimised code, not slow first-tier loops
    public static unsafe GlyphFont FromDefaultFont()
    {
        var font = Raylib.GetFontDefault();
        var glyphs = new Dictionary<int, (float Width, string Name)>();
        var coverage = new Dictionary<string, float[]>(StringComparer.Ordinal);
        var sizes = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var w = (int)rec.Width;
            var h = (int)rec.Height;
            var name = NamePrefix + info.Value;
            var cov = new float[w * h];
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                cov[y * w + x] = Raylib.GetImageColor(info.Image, x, y).A / 255f;
            coverage[name] = cov;
            sizes[name] = (w, h);
            glyphs[info.Value] = (info.AdvanceX > 0 ? info.AdvanceX : rec.Width, name);
        }
        return new GlyphFont(font.BaseSize, glyphs, coverage, sizes);
    }

    /// <summary>
    /// The smoothed glyph pictures for the atlas at <paramref name="scale"/> device pixels per reference pixel,
    /// sized so text of about 48 reference pixels maps one to one.
    /// </summary>
    public IEnumerable<KeyValuePair<string, RasterImage>> Rasterize(float scale)
    {
        var factor = Math.Clamp((int)MathF.Ceiling(48f / LineHeight * scale), 2, 16);
        return Coverage
            .AsParallel()
            .Select(pair =>
            {
                var (w, h) = CoverageSizes[pair.Key];
                return new KeyValuePair<string, RasterImage>(pair.Key, GlyphSmoother.Smooth(pair.Value, w, h, factor));
            })
            .ToArray();
    }
}
