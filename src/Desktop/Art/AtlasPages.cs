namespace RescueStation.Desktop.Art;

/// <summary>Atlas pages in memory, ready to upload, and the region of every picture on them.</summary>
public sealed class AtlasPages
{
    internal AtlasPages(RasterImage[] pages, Dictionary<string, AtlasRegion> regions, AtlasRegion?[] white, int picturePages = 0)
    {
        PicturePages = picturePages;
        Pages = pages;
        Regions = regions;
        WhiteRegions = white;
    }

    /// <summary>The first pages that are pictures themselves (large ones, uploaded as they are); the rest were built here and their pixels may be reused once uploaded.</summary>
    public int PicturePages { get; }

    /// <summary>Premultiplied RGBA pages.</summary>
    public IReadOnlyList<RasterImage> Pages { get; }

    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; }

    /// <summary>Per page: a block of opaque white that plain rectangles draw with (so they need no texture switch); null on a page given to one large picture.</summary>
    public IReadOnlyList<AtlasRegion?> WhiteRegions { get; }
}
