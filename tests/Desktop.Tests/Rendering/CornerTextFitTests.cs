using System.Numerics;
using RescueStation.Desktop.Rendering;
using RescueStation.Desktop.Tests.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// Every grown-ups' text in every language, in its box on the title at the reference size (1440 × 720), with the game's
/// font: each character has a glyph, and the text keeps at least <see cref="LeastShare"/> of its size after the layout
/// shrinks it to fit (and never under <see cref="LeastPixels"/> reference pixels).
/// </summary>
public class CornerTextFitTests
{
    /// <summary>How far the layout may shrink a text to fit before it counts as not fitting.</summary>
    private const float LeastShare = 0.7f;

    private const float LeastPixels = 16f;

    /// <summary>
    /// The advances of raylib's built-in font (font units, a line 10 high; code points 32..255, read from the font once),
    /// with the composite letters <see cref="GlyphFont.AddComposites"/> adds: as wide as their base, ł and Ł two wider.
    /// </summary>
    private sealed class BuiltInFont : IGlyphMetrics
    {
        private const string Widths =
            "3 1 4 6 5 7 6 2 3 3 5 5 2 4 1 7 5 2 5 5 5 5 5 5 5 5 1 1 3 4 3 6 7 6 6 6 6 6 6 6 6 3 5 6 5 7 6 6 6 6 6 6 7 6 7 7 6 6 6 2 7 2 3 5 2 " +
            "5 5 5 5 5 4 5 5 1 2 5 2 5 5 5 5 5 5 5 4 5 5 5 5 5 5 3 1 3 4 4 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 " +
            "5 5 5 7 1 5 3 7 3 5 4 1 7 4 3 5 3 3 2 5 6 1 2 2 3 5 6 6 6 6 6 6 6 6 6 6 7 6 6 6 6 6 3 3 3 3 7 6 6 6 6 6 6 5 6 6 6 6 6 6 4 6 5 5 5 5 " +
            "5 5 9 5 5 5 5 5 2 2 3 3 5 5 5 5 5 5 5 5 5 5 5 5 5 5 3 5";

        private readonly Dictionary<int, float> _advance = new();

        public BuiltInFont()
        {
            var widths = Widths.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(float.Parse).ToArray();
            for (var i = 0; i < widths.Length; i++)
                if (i + 32 < 128 || i + 32 >= 161) _advance[i + 32] = widths[i];
            foreach (var (letter, baseLetter, mark) in GlyphFont.Composites)
                _advance[letter] = _advance[baseLetter] + (mark.Equals("stroke", StringComparison.OrdinalIgnoreCase) ? 2 : 0);
        }

        public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

        public float LineHeight => 10;

        public float Spacing => 1;

        public float Advance(int codepoint) => _advance.TryGetValue(codepoint, out var w) ? w : 6;
    }

    private static readonly BuiltInFont Font = new();

    /// <summary>The title scene's boxes for the grown-ups' texts: each label's size and font size.</summary>
    private static readonly Lazy<Dictionary<string, (Vector2 Box, float Size)>> Boxes = new(() =>
    {
        var rt = new GameRuntime(GameContent.CreateSceneSource(ModeFixtures.GameContent), new MemoryLog());
        Assert.True(rt.LoadSceneNow("MainScene"));
        var boxes = new Dictionary<string, (Vector2, float)>();
        void Add(string key, string path)
        {
            var o = rt.ActiveScene.Find(path) ?? throw new InvalidOperationException($"no {path} on the title");
            var label = o.GetComponent<TextLabel>() ?? throw new InvalidOperationException($"{path} has no label");
            boxes[key] = (o.Size, label.FontSize);
        }
        foreach (var (path, key) in CornerText.PanelLabels) Add(key, "/UI/ParentsPanel/" + path);
        Add("Prompt", "/UI/ParentsGate/Prompt");
        Add("Hint", "/UI/ParentsGate/Hint");
        // The choices' rows: a row's label, and the label of its value button (all three rows are alike).
        Add("label", "/UI/ParentsPanel/ScanTitle");
        Add("value", "/UI/ParentsPanel/ScanValue/Label");
        return boxes;
    });

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var l in CornerText.Languages) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_grown_ups_text_has_its_glyphs_and_fits_its_box_at_the_reference_size(string language)
    {
        var words = CornerText.Of(language);
        Assert.Equal(language, words.Language);
        var problems = new List<string>();
        foreach (var (what, text, box) in words.AllTexts())
        {
            var missing = text.EnumerateRunes().Where(r => !Font.Has(r.Value)).Select(r => r.ToString()).Distinct().ToArray();
            if (missing.Length > 0) problems.Add($"{what}: no glyph for {string.Join(' ', missing)} in '{text}'");
            var (size, fontSize) = Boxes.Value[box];
            var fitted = TextLayout.FittedFontSize(Font, text, size, fontSize);
            if (fitted < Math.Max(LeastPixels, fontSize * LeastShare))
                problems.Add($"{what}: '{text}' shrinks to {fitted:0.0} of {fontSize} px in its {size.X}×{size.Y} box");
        }
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void Composite_letters_are_their_base_letter_with_the_mark_of_an_accented_one()
    {
        // Glyphs of 3 × 4: 'e' a bar in the bottom row, 'é' the same with a mark in the top row; 'c' a bar, 'l' a stem.
        var glyphs = new Dictionary<int, (float Width, string Name)>();
        var coverage = new Dictionary<string, float[]>();
        var sizes = new Dictionary<string, (int W, int H)>();
        void Glyph(char c, int w, float[] cov)
        {
            glyphs[c] = (w, "g" + c);
            coverage["g" + c] = cov;
            sizes["g" + c] = (w, cov.Length / w);
        }
        Glyph('e', 3, [0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1]);
        Glyph('é', 3, [0, 1, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1]);
        Glyph('c', 3, [0, 0, 0, 0, 0, 0, 1, 0, 0, 1, 1, 1]);
        Glyph('l', 1, [1, 1, 1, 1]);

        GlyphFont.AddComposites(glyphs, coverage, sizes);

        Assert.Equal([0, 1, 0, 0, 0, 0, 1, 0, 0, 1, 1, 1], coverage[glyphs['ć'].Name]);
        Assert.Equal(3, glyphs['ć'].Width);
        Assert.Equal(3, glyphs['ł'].Width); // one column each side of the stem
        var l = coverage[glyphs['ł'].Name];
        Assert.All(Enumerable.Range(0, 4), y => Assert.Equal(1, l[y * 3 + 1])); // the stem, moved one column right
        Assert.Contains(l.Where((v, i) => i % 3 != 1), v => v > 0);              // and the stroke across it
        Assert.False(glyphs.ContainsKey('ś')); // no 's' to make it from
        Assert.False(glyphs.ContainsKey('ą')); // no 'ç' to take the ogonek from
    }
}
