using System.Runtime.CompilerServices;
namespace RescueStation.Desktop.Art;

/// <summary>
/// A rasterised picture: premultiplied RGBA, 4 bytes a pixel, rows top to bottom.
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> is its size in reference pixels at scale 1
/// (an SVG's own width and height), whatever scale it was rasterised at.
/// </summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] pixels, float referenceWidth, float referenceHeight)
    {
        if (width < 0 || height < 0 || pixels.Length < width * height * 4) throw new ArgumentException("Pixel buffer is smaller than the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels: the first <see cref="Width"/> × <see cref="Height"/> × 4 bytes (a reused atlas page's buffer may be longer).</summary>
    public byte[] Pixels { get; }
    public float ReferenceWidth { get; }
    public float ReferenceHeight { get; }

    private bool? _opaque;

    /// <summary>True when every pixel's alpha is 255 (worked out on first use; the pixels are not changed after that).</summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Pixels.AsSpan(0, Width * Height * 4));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool AllOpaque(ReadOnlySpan<byte> px)
    {
        for (var i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>A solid premultiplied colour.</summary>
    public static RasterImage Solid(int width, int height, byte r, byte g, byte b, byte a)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(r * a / 255);
            px[i + 1] = (byte)(g * a / 255);
            px[i + 2] = (byte)(b * a / 255);
            px[i + 3] = a;
        }
        return new RasterImage(width, height, px, width, height);
    }

    /// <summary>
    /// What a missing or broken sprite shows: a magenta and white checker with a dark cross, clearly not art.
    /// </summary>
    public static RasterImage Placeholder(int size)
    {
        size = Math.Max(size, 8);
        var px = new byte[size * size * 4];
        var cell = Math.Max(2, size / 8);
        var thick = Math.Max(1f, size / 24f);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            var onCross = MathF.Abs(x - y) <= thick || MathF.Abs(x + y - (size - 1)) <= thick;
            var onBorder = x < thick || y < thick || x >= size - thick || y >= size - thick;
            (byte r, byte g, byte b) c = onCross || onBorder ? ((byte)40, (byte)0, (byte)40)
                : ((x / cell + y / cell) % 2 == 0 ? ((byte)255, (byte)0, (byte)255) : ((byte)255, (byte)255, (byte)255));
            px[i] = c.r;
            px[i + 1] = c.g;
            px[i + 2] = c.b;
            px[i + 3] = 255;
        }
        return new RasterImage(size, size, px, size, size);
    }
}
