using SkiaSharp;
using Svg.Skia;

namespace RescueStation.Desktop.Art;

/// <summary>
/// Turns SVG text into pixels with Svg.Skia. The SVG's own width and height (or its view box) is its size in
/// reference pixels; it is drawn at <c>scale</c> device pixels per reference pixel. Thread-safe: each call
/// works on its own objects, so many files can be rasterised at once on worker threads.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>No side of a rasterised sprite is larger than this; bigger art is drawn smaller and stretched back.</summary>
    public const int MaxSide = 4096;

    /// <summary>Rasterises <paramref name="svgText"/>. Throws <see cref="InvalidDataException"/> (or the parser's exception) when it cannot be read or is empty.</summary>
    /// <param name="native">Draw into native memory (the caller disposes the picture) rather than a managed array.</param>
    public static RasterImage Rasterize(string svgText, float scale, bool native = false)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG has no picture");
        var bounds = picture.CullRect;
        if (!(bounds.Width > 0 && bounds.Height > 0) || float.IsInfinity(bounds.Width) || float.IsInfinity(bounds.Height))
            throw new InvalidDataException("the SVG has no size (give it width and height, or a viewBox)");

        var s = scale;
        var longest = MathF.Max(bounds.Width, bounds.Height) * s;
        if (longest > MaxSide) s *= MaxSide / longest;
        var width = Math.Max(1, (int)MathF.Ceiling(bounds.Width * s - 0.01f));
        var height = Math.Max(1, (int)MathF.Ceiling(bounds.Height * s - 0.01f));

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = native ? RasterImage.Native(width, height, bounds.Width, bounds.Height)
            : new RasterImage(width, height, new byte[info.BytesSize], bounds.Width, bounds.Height);
        unsafe
        {
            fixed (byte* p = image.Data)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes)
                                    ?? throw new InvalidDataException("could not make a drawing surface");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return image;
    }
}
