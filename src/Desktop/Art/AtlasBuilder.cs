namespace RescueStation.Desktop.Art;

/// <summary>
/// Where a picture sits in the atlas: its page and texture coordinates (U right, V down, 0..1 of the page).
/// <paramref name="Opaque"/>: every pixel of the picture (and so of its extruded padding) is fully opaque, so drawing it
/// at full alpha over anything gives the same pixels with blending off.
/// </summary>
public readonly record struct AtlasRegion(int Page, float U0, float V0, float U1, float V1, bool Opaque = false);

/// <summary>Atlas pages in memory, ready to upload, and the region of every picture on them.</summary>
public sealed class AtlasPages
{
    internal AtlasPages(RasterImage[] pages, Dictionary<string, AtlasRegion> regions, AtlasRegion?[] white)
    {
        Pages = pages;
        Regions = regions;
        WhiteRegions = white;
    }

    /// <summary>Premultiplied RGBA pages.</summary>
    public IReadOnlyList<RasterImage> Pages { get; }

    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; }

    /// <summary>Per page: a block of opaque white that plain rectangles draw with (so they need no texture switch); null on a page given to one large picture.</summary>
    public IReadOnlyList<AtlasRegion?> WhiteRegions { get; }
}

/// <summary>
/// Packs pictures onto atlas pages (skyline packing, <see cref="Padding"/> pixels around each picture filled by
/// extruding its edge pixels, so bilinear filtering never bleeds a neighbour into a sprite's border).
/// Runs on any thread; only the upload to the GPU belongs to the main thread.
/// </summary>
public static class AtlasBuilder
{
    public const int DefaultPageSize = 2048;
    public const int Padding = 2;
    private const int WhiteBlock = 8;

    public static AtlasPages Build(IReadOnlyDictionary<string, RasterImage> images, int pageSize = DefaultPageSize)
    {
        var names = images.Keys.Order(StringComparer.Ordinal).ToArray();
        var sizes = names.Select(n => (images[n].Width + 2 * Padding, images[n].Height + 2 * Padding)).ToArray();
        var packed = AtlasPacker.Pack(sizes, pageSize, WhiteBlock);

        var pages = new RasterImage[packed.Pages.Length];
        var white = new AtlasRegion?[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            var (w, h) = packed.Pages[i];
            pages[i] = new RasterImage(w, h, new byte[w * h * 4], w, h);
            if (!packed.Shared[i]) continue;
            FillWhite(pages[i], WhiteBlock);
            var cu = WhiteBlock / 2f / w;
            var cv = WhiteBlock / 2f / h;
            white[i] = new AtlasRegion(i, cu, cv, cu, cv, Opaque: true);
        }

        var regions = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
        for (var k = 0; k < names.Length; k++)
        {
            var img = images[names[k]];
            var place = packed.Placements[k];
            var page = pages[place.Page];
            var x = place.X + Padding;
            var y = place.Y + Padding;
            Blit(img, page, x, y);
            Extrude(page, x, y, img.Width, img.Height, Padding);
            regions[names[k]] = new AtlasRegion(place.Page,
                (float)x / page.Width, (float)y / page.Height,
                (float)(x + img.Width) / page.Width, (float)(y + img.Height) / page.Height, img.IsOpaque);
        }
        return new AtlasPages(pages, regions, white);
    }

    private static void FillWhite(RasterImage page, int size)
    {
        for (var y = 0; y < size && y < page.Height; y++)
            page.Pixels.AsSpan((y * page.Width) * 4, Math.Min(size, page.Width) * 4).Fill(255);
    }

    private static void Blit(RasterImage src, RasterImage dst, int x, int y)
    {
        var rowBytes = src.Width * 4;
        for (var row = 0; row < src.Height; row++)
            src.Pixels.AsSpan(row * rowBytes, rowBytes).CopyTo(dst.Pixels.AsSpan(((y + row) * dst.Width + x) * 4));
    }

    /// <summary>Copies the outermost pixels of the rectangle outwards by <paramref name="pad"/> pixels (corners too).</summary>
    internal static void Extrude(RasterImage page, int x, int y, int w, int h, int pad)
    {
        var px = page.Pixels;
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

    private static void Copy(byte[] px, int pw, int sx, int sy, int dx, int dy, RasterImage page)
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
