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
        AddComposites(glyphs, coverage, sizes);
        return new GlyphFont(font.BaseSize, glyphs, coverage, sizes);
    }

    /// <summary>
    /// The letters the grown-ups' Polish needs beyond the built-in font's Latin-1, made from what it has: a base letter with
    /// the acute of é (É), the left dot of ë (Ë) centred, the cedilla of ç (Ç) moved to the right as an ogonek, or a stroke.
    /// </summary>
    public static readonly IReadOnlyList<(char Letter, char Base, string Mark)> Composites =
    [
        ('ą', 'a', "ogonek"), ('ę', 'e', "ogonek"), ('Ą', 'A', "Ogonek"), ('Ę', 'E', "Ogonek"),
        ('ć', 'c', "acute"), ('ń', 'n', "acute"), ('ś', 's', "acute"), ('ź', 'z', "acute"),
        ('Ć', 'C', "Acute"), ('Ń', 'N', "Acute"), ('Ś', 'S', "Acute"), ('Ź', 'Z', "Acute"),
        ('ż', 'z', "dot"), ('Ż', 'Z', "Dot"), ('ł', 'l', "stroke"), ('Ł', 'L', "Stroke"),
    ];

    /// <summary>Adds the <see cref="Composites"/> the glyphs lack and can be made from the glyphs there are.</summary>
    internal static void AddComposites(Dictionary<int, (float Width, string Name)> glyphs, Dictionary<string, float[]> coverage, Dictionary<string, (int W, int H)> sizes)
    {
        (float[] Cov, int W, int H)? Get(int cp) =>
            glyphs.TryGetValue(cp, out var g) && coverage.TryGetValue(g.Name, out var c) ? (c, sizes[g.Name].W, sizes[g.Name].H) : null;

        // What an accented letter has beyond its plain one.
        (float[] Cov, int W, int H)? Mark(char accented, char plain)
        {
            if (Get(accented) is not { } a || Get(plain) is not { } p || a.W != p.W || a.H != p.H) return null;
            var m = new float[a.Cov.Length];
            for (var i = 0; i < m.Length; i++) m[i] = Math.Max(0, a.Cov[i] - p.Cov[i]);
            return (m, a.W, a.H);
        }

        foreach (var (letter, baseLetter, mark) in Composites)
        {
            if (glyphs.ContainsKey(letter) || Get(baseLetter) is not { } b) continue;
            var upper = char.IsUpper(mark[0]);
            float[] cov;
            var w = b.W;
            var h = b.H;
            switch (mark.ToLowerInvariant())
            {
                case "acute" when Mark(upper ? 'É' : 'é', upper ? 'E' : 'e') is { } acute:
                    cov = Overlay(b.Cov, w, h, acute, dx: (w - acute.W) / 2);
                    break;
                case "dot" when Mark(upper ? 'Ë' : 'ë', upper ? 'E' : 'e') is { } dots:
                    var left = Keep(dots, x => x < dots.W / 2);
                    cov = Overlay(b.Cov, w, h, left, dx: w / 2 - Centre(left));
                    break;
                case "ogonek" when Mark(upper ? 'Ç' : 'ç', upper ? 'C' : 'c') is { } cedilla:
                    cov = Overlay(b.Cov, w, h, cedilla, dx: w - 1 - Rightmost(cedilla));
                    break;
                case "stroke":
                    (cov, w) = Stroke(b.Cov, b.W, h);
                    break;
                default:
                    continue;
            }
            var name = NamePrefix + (int)letter;
            coverage[name] = cov;
            sizes[name] = (w, h);
            glyphs[letter] = (w, name);
        }
    }

    private static float[] Overlay(float[] baseCov, int w, int h, (float[] Cov, int W, int H) mark, int dx)
    {
        var cov = (float[])baseCov.Clone();
        for (var y = 0; y < Math.Min(h, mark.H); y++)
        for (var x = 0; x < mark.W; x++)
        {
            var tx = x + dx;
            if (tx < 0 || tx >= w) continue;
            cov[y * w + tx] = Math.Max(cov[y * w + tx], mark.Cov[y * mark.W + x]);
        }
        return cov;
    }

    private static (float[] Cov, int W, int H) Keep((float[] Cov, int W, int H) m, Func<int, bool> column)
    {
        var cov = (float[])m.Cov.Clone();
        for (var y = 0; y < m.H; y++)
        for (var x = 0; x < m.W; x++)
            if (!column(x)) cov[y * m.W + x] = 0;
        return (cov, m.W, m.H);
    }

    private static int Centre((float[] Cov, int W, int H) m)
    {
        int min = m.W, max = -1;
        for (var i = 0; i < m.Cov.Length; i++)
            if (m.Cov[i] > 0) { min = Math.Min(min, i % m.W); max = Math.Max(max, i % m.W); }
        return max < 0 ? 0 : (min + max) / 2;
    }

    private static int Rightmost((float[] Cov, int W, int H) m)
    {
        var max = 0;
        for (var i = 0; i < m.Cov.Length; i++)
            if (m.Cov[i] > 0) max = Math.Max(max, i % m.W);
        return max;
    }

    /// <summary>The letter moved one column right with a short slanted stroke through its stem, two columns wider.</summary>
    private static (float[] Cov, int W) Stroke(float[] baseCov, int baseW, int h)
    {
        var w = baseW + 2;
        var cov = new float[w * h];
        int top = h, bottom = -1;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < baseW; x++)
        {
            var v = baseCov[y * baseW + x];
            cov[y * w + x + 1] = v;
            if (v > 0) { top = Math.Min(top, y); bottom = Math.Max(bottom, y); }
        }
        if (bottom < 0) return (cov, w);
        var mid = (top + bottom) / 2;
        cov[Math.Min(h - 1, mid + 1) * w + 0] = 1;
        cov[mid * w + 1] = 1;
        cov[mid * w + 2] = 1;
        cov[Math.Max(0, mid - 1) * w + 3] = 1;
        return (cov, w);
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
