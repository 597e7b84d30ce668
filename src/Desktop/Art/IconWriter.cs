using System.Buffers.Binary;
using SkiaSharp;

namespace RescueStation.Desktop.Art;

/// <summary>
/// <c>--icons DIR</c>: the station's icon (<c>art/ui/icon.svg</c>) rasterised by the game's own SVG code at the sizes
/// the desktops ask for: <c>icon-N.png</c> for each of <see cref="Sizes"/> (the Linux package's hicolor icons),
/// <c>RescueStation.ico</c> (the Windows program's icon: PNG entries up to 256) and <c>RescueStation.icns</c> (the macOS
/// bundle's icon). tools/publish.sh makes them before it builds the players' programs.
/// </summary>
public static class IconWriter
{
    /// <summary>The square sizes written as PNG files.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    /// <summary>The sizes in the Windows icon (256 is the largest an .ico entry can say).</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The macOS icon's entries: type code and size (PNG data in each).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
        { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };

    /// <summary>Writes every icon file into <paramref name="outDirectory"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> Write(string contentDirectory, string outDirectory)
    {
        var svg = File.ReadAllText(Path.Combine(contentDirectory, "art", "ui", "icon.svg"));
        Directory.CreateDirectory(outDirectory);
        var png = new Dictionary<int, byte[]>();
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            png[size] = Png(svg, size);
            var path = Path.Combine(outDirectory, $"icon-{size}.png");
            File.WriteAllBytes(path, png[size]);
            written.Add(path);
        }
        var ico = Path.Combine(outDirectory, "RescueStation.ico");
        File.WriteAllBytes(ico, Ico(IcoSizes.Select(s => (s, png[s])).ToList()));
        written.Add(ico);
        var icns = Path.Combine(outDirectory, "RescueStation.icns");
        File.WriteAllBytes(icns, Icns(IcnsEntries.Select(e => (e.Type, png[e.Size])).ToList()));
        written.Add(icns);
        return written;
    }

    /// <summary>The SVG drawn into a square of <paramref name="size"/> pixels, as PNG bytes.</summary>
    public static byte[] Png(string svgText, int size)
    {
        var probe = SvgRasterizer.Rasterize(svgText, 1f);
        var scale = size / MathF.Max(probe.ReferenceWidth, probe.ReferenceHeight);
        var image = SvgRasterizer.Rasterize(svgText, scale);
        // Centred on a transparent square of exactly size × size (the art is square; this keeps a rounding pixel out).
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        var src = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var pixels = SKImage.FromPixelCopy(src, image.Pixels))
            surface.Canvas.DrawImage(pixels, (size - image.Width) / 2f, (size - image.Height) / 2f, new SKSamplingOptions(SKFilterMode.Nearest));
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A Windows .ico file whose entries are PNG images (the format Windows reads since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS .icns file: "icns", the whole length, then each entry's type, length and PNG data (big-endian lengths).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        var at = 0;
        void Header(string type, int length)
        {
            for (var i = 0; i < 4; i++) bytes[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), length);
            at += 8;
        }
        Header("icns", total);
        foreach (var (type, png) in entries)
        {
            Header(type, 8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }
        return bytes;
    }
}
