using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// Makes a round, soft-cornered glyph from a tiny pixel-font glyph: the pixels are blurred into a smooth field,
/// which is cut at a level a little below half (so strokes come out slightly bold) with an anti-aliased edge.
/// The result is <see cref="Margin"/> source pixels larger on every side, for the rounding to spill into.
/// </summary>
public static class GlyphSmoother
{
    /// <summary>Extra source pixels on every side of a smoothed glyph.</summary>
    public const int Margin = 1;

    private const float Sigma = 0.5f;
    private const float Level = 0.4f;

    /// <param name="coverage">Source coverage 0..1, <paramref name="width"/> × <paramref name="height"/>, rows top to bottom.</param>
    /// <param name="factor">Output pixels per source pixel.</param>
    /// <returns>White, premultiplied (alpha in every channel); reference size is in source pixels, margin included.</returns>
    public static RasterImage Smooth(ReadOnlySpan<float> coverage, int width, int height, int factor)
    {
        factor = Math.Max(1, factor);
        var ow = (width + 2 * Margin) * factor;
        var oh = (height + 2 * Margin) * factor;
        var px = new byte[ow * oh * 4];
        var twoSigma2 = 2f * Sigma * Sigma;
        // The field rises by about this much per source pixel across an edge.
        var slope = 1f / (Sigma * MathF.Sqrt(2f * MathF.PI));
        var band = slope / factor;

        for (var oy = 0; oy < oh; oy++)
        {
            var sy = (oy + 0.5f) / factor - Margin;
            for (var ox = 0; ox < ow; ox++)
            {
                var sx = (ox + 0.5f) / factor - Margin;
                float sum = 0, norm = 0;
                var cx = (int)MathF.Floor(sx);
                var cy = (int)MathF.Floor(sy);
                for (var j = cy - 2; j <= cy + 2; j++)
                for (var i = cx - 2; i <= cx + 2; i++)
                {
                    var dx = sx - (i + 0.5f);
                    var dy = sy - (j + 0.5f);
                    var g = MathF.Exp(-(dx * dx + dy * dy) / twoSigma2);
                    norm += g;
                    if (i >= 0 && j >= 0 && i < width && j < height) sum += g * coverage[j * width + i];
                }
                var field = norm > 0 ? sum / norm : 0;
                var a = Math.Clamp((field - Level) / band + 0.5f, 0f, 1f);
                var b = (byte)MathF.Round(a * 255f);
                var k = (oy * ow + ox) * 4;
                px[k] = px[k + 1] = px[k + 2] = px[k + 3] = b;
            }
        }
        return new RasterImage(ow, oh, px, width + 2 * Margin, height + 2 * Margin);
    }
}
