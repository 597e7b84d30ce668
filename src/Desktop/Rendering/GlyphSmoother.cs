using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// Makes a round, soft-cornered glyph from a tiny pixel-font glyph: the pixels are first doubled twice with the
/// Scale2x rule (so staircases become straight diagonals), then blurred into a smooth field that is cut a little
/// below half (strokes come out slightly bold) with an anti-aliased edge. The result is <see cref="Margin"/>
/// source pixels larger on every side, for the rounding to spill into.
/// </summary>
public static class GlyphSmoother
{
    /// <summary>Extra source pixels on every side of a smoothed glyph.</summary>
    public const int Margin = 1;

    private const int Up = 4;             // two Scale2x passes
    private const float Sigma = 0.34f * Up; // blur, in upscaled pixels
    private const float Level = 0.4f;

    /// <param name="coverage">Source coverage 0..1, <paramref name="width"/> × <paramref name="height"/>, rows top to bottom.</param>
    /// <param name="factor">Output pixels per source pixel.</param>
    /// <returns>White, premultiplied (alpha in every channel); reference size is in source pixels, margin included.</returns>
    public static RasterImage Smooth(ReadOnlySpan<float> coverage, int width, int height, int factor)
    {
        factor = Math.Max(1, factor);
        var bits = new bool[width * height];
        for (var i = 0; i < bits.Length; i++) bits[i] = coverage[i] >= 0.5f;
        var (big, bw, bh) = Scale2x(Scale2x((bits, width, height)));

        // The field on the upscaled grid, margin included, by a separable Gaussian blur.
        var m = Margin * Up;
        var fw = bw + 2 * m;
        var fh = bh + 2 * m;
        var radius = (int)MathF.Ceiling(Sigma * 3f);
        var kernel = new float[2 * radius + 1];
        float ksum = 0;
        for (var k = -radius; k <= radius; k++) ksum += kernel[k + radius] = MathF.Exp(-k * k / (2f * Sigma * Sigma));
        for (var k = 0; k < kernel.Length; k++) kernel[k] /= ksum;

        var rows = new float[fw * fh];
        for (var y = 0; y < fh; y++)
        for (var x = 0; x < fw; x++)
        {
            float s = 0;
            var sy = y - m;
            if (sy >= 0 && sy < bh)
                for (var k = -radius; k <= radius; k++)
                {
                    var sx = x - m + k;
                    if (sx >= 0 && sx < bw && big[sy * bw + sx]) s += kernel[k + radius];
                }
            rows[y * fw + x] = s;
        }
        var field = new float[fw * fh];
        for (var y = 0; y < fh; y++)
        for (var x = 0; x < fw; x++)
        {
            float s = 0;
            for (var k = -radius; k <= radius; k++)
            {
                var yy = y + k;
                if (yy >= 0 && yy < fh) s += kernel[k + radius] * rows[yy * fw + x];
            }
            field[y * fw + x] = s;
        }

        // Sample the field at each output pixel and cut it with an edge about one output pixel wide.
        var ow = (width + 2 * Margin) * factor;
        var oh = (height + 2 * Margin) * factor;
        var px = new byte[ow * oh * 4];
        var slope = 1f / (Sigma * MathF.Sqrt(2f * MathF.PI)); // field rise per upscaled pixel across an edge
        var band = slope * Up / factor;
        for (var oy = 0; oy < oh; oy++)
        {
            var fy = (oy + 0.5f) / factor * Up - 0.5f;
            for (var ox = 0; ox < ow; ox++)
            {
                var fx = (ox + 0.5f) / factor * Up - 0.5f;
                var f = Bilinear(field, fw, fh, fx, fy);
                var a = Math.Clamp((f - Level) / band + 0.5f, 0f, 1f);
                var b = (byte)MathF.Round(a * 255f);
                var o = (oy * ow + ox) * 4;
                px[o] = px[o + 1] = px[o + 2] = px[o + 3] = b;
            }
        }
        return new RasterImage(ow, oh, px, width + 2 * Margin, height + 2 * Margin);
    }

    private static float Bilinear(float[] f, int w, int h, float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = x - x0;
        var ty = y - y0;
        float At(int xx, int yy) => xx < 0 || yy < 0 || xx >= w || yy >= h ? 0f : f[yy * w + xx];
        return (At(x0, y0) * (1 - tx) + At(x0 + 1, y0) * tx) * (1 - ty)
               + (At(x0, y0 + 1) * (1 - tx) + At(x0 + 1, y0 + 1) * tx) * ty;
    }

    /// <summary>Doubles a bitmap with the Scale2x rule: a corner takes its two neighbours' value where they agree and the others differ.</summary>
    internal static (bool[] Bits, int Width, int Height) Scale2x((bool[] Bits, int Width, int Height) src)
    {
        var (s, w, h) = src;
        bool At(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && s[y * w + x];
        var d = new bool[w * h * 4];
        var dw = w * 2;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var e = At(x, y);
            var b = At(x, y - 1);
            var dl = At(x - 1, y);
            var f = At(x + 1, y);
            var hh = At(x, y + 1);
            bool e0 = e, e1 = e, e2 = e, e3 = e;
            if (b != hh && dl != f)
            {
                e0 = dl == b ? dl : e;
                e1 = b == f ? f : e;
                e2 = dl == hh ? dl : e;
                e3 = hh == f ? f : e;
            }
            d[(2 * y) * dw + 2 * x] = e0;
            d[(2 * y) * dw + 2 * x + 1] = e1;
            d[(2 * y + 1) * dw + 2 * x] = e2;
            d[(2 * y + 1) * dw + 2 * x + 1] = e3;
        }
        return (d, dw, h * 2);
    }
}
