using System.Runtime.CompilerServices;
namespace RescueStation.Desktop.Art;

/// <summary>
/// Packs pictures onto atlas pages (skyline packing, <see cref="Padding"/> pixels around each picture filled by
/// extruding its edge pixels, so bilinear filtering never bleeds a neighbour into a sprite's border). A picture of at
/// least <see cref="OwnPageMinTexels"/> (a full-screen background) is a page by itself, its own pixels uploaded as they
/// are, without a copy or padding: the page is sampled clamped to its edge, which reads exactly what the extruded
/// padding would hold. Runs on any thread; only the upload to the GPU belongs to the main thread.
/// </summary>
public static class AtlasBuilder
{
    public const int DefaultPageSize = 2048;
    public const int Padding = 2;
    private const int WhiteBlock = 8;

    /// <summary>Pictures this large (in texels, 1024 × 512 and up) are pages of their own rather than copied onto a shared page.</summary>
    public const int OwnPageMinTexels = 1024 * 512;

    // The atlas is built while a scene starts: its pixel loops go straight to optimised code, not the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    /// <param name="newPage">Makes the picture of a built page (width, height), zeroed (transparent), e.g. in native memory
    /// that the caller frees once it is uploaded; null makes a managed one.</param>
    public static AtlasPages Build(IReadOnlyDictionary<string, RasterImage> images, int pageSize = DefaultPageSize, Func<int, int, RasterImage>? newPage = null)
    {
        var all = images.Keys.Order(StringComparer.Ordinal).ToArray();
        var own = Array.FindAll(all, n => (long)images[n].Width * images[n].Height >= OwnPageMinTexels);
        var names = Array.FindAll(all, n => (long)images[n].Width * images[n].Height < OwnPageMinTexels);
        var sizes = new (int, int)[names.Length];
        for (var k = 0; k < names.Length; k++) sizes[k] = (images[names[k]].Width + 2 * Padding, images[names[k]].Height + 2 * Padding);
        var packed = AtlasPacker.Pack(sizes, pageSize, WhiteBlock);

        var pages = new RasterImage[own.Length + packed.Pages.Length];
        var white = new AtlasRegion?[pages.Length];
        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        for (var k = 0; k < own.Length; k++)
        {
            var img = images[own[k]];
            pages[k] = img;
            regions[own[k]] = new AtlasRegion(k, 0f, 0f, 1f, 1f, img.IsOpaque);
        }
        for (var i = own.Length; i < pages.Length; i++)
        {
            var (w, h) = packed.Pages[i - own.Length];
            pages[i] = newPage?.Invoke(w, h) ?? new RasterImage(w, h, new byte[w * h * 4], w, h);
            if (!packed.Shared[i - own.Length]) continue;
            FillWhite(pages[i], WhiteBlock);
            var cu = WhiteBlock / 2f / w;
            var cv = WhiteBlock / 2f / h;
            white[i] = new AtlasRegion(i, cu, cv, cu, cv, Opaque: true);
        }

        for (var k = 0; k < names.Length; k++)
        {
            var img = images[names[k]];
            var place = packed.Placements[k];
            var page = pages[own.Length + place.Page];
            var x = place.X + Padding;
            var y = place.Y + Padding;
            Blit(img, page, x, y);
            Extrude(page, x, y, img.Width, img.Height, Padding);
            regions[names[k]] = new AtlasRegion(own.Length + place.Page,
                (float)x / page.Width, (float)y / page.Height,
                (float)(x + img.Width) / page.Width, (float)(y + img.Height) / page.Height, img.IsOpaque);
        }
        return new AtlasPages(pages, regions, white, own.Length);
    }


    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillWhite(RasterImage page, int size)
    {
        for (var y = 0; y < size && y < page.Height; y++)
            page.Data.Slice((y * page.Width) * 4, Math.Min(size, page.Width) * 4).Fill(255);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blit(RasterImage src, RasterImage dst, int x, int y)
    {
        var rowBytes = src.Width * 4;
        var from = src.Data;
        var to = dst.Data;
        for (var row = 0; row < src.Height; row++)
            from.Slice(row * rowBytes, rowBytes).CopyTo(to[(((y + row) * dst.Width + x) * 4)..]);
    }

    /// <summary>Copies the outermost pixels of the rectangle outwards by <paramref name="pad"/> pixels (corners too).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Extrude(RasterImage page, int x, int y, int w, int h, int pad)
    {
        var px = page.Data;
        var pw = page.Width;
        // Left and right columns.
        for (var row = 0; row < h; row++)
        {
            var py = y + row;
            for (var d = 1; d <= pad; d++)
            {
                Copy(px, pw, x, py, x - d, py, page);
                Copy(px, pw, x + w - 1, py, x + w - 1 + d, py, page);
            }
        }
        // Top and bottom rows, across the widened span so the corners fill too.
        for (var col = x - pad; col < x + w + pad; col++)
        {
            for (var d = 1; d <= pad; d++)
            {
                Copy(px, pw, col, y, col, y - d, page);
                Copy(px, pw, col, y + h - 1, col, y + h - 1 + d, page);
            }
        }
    }

    private static void Copy(Span<byte> px, int pw, int sx, int sy, int dx, int dy, RasterImage page)
    {
        if (sx < 0 || sy < 0 || dx < 0 || dy < 0 || sx >= page.Width || dx >= page.Width || sy >= page.Height || dy >= page.Height) return;
        var s = (sy * pw + sx) * 4;
        var d = (dy * pw + dx) * 4;
        px[d] = px[s];
        px[d + 1] = px[s + 1];
        px[d + 2] = px[s + 2];
        px[d + 3] = px[s + 3];
    }
}
