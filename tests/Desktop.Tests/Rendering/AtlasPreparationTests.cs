/*
 * Checks that the pages SpriteAtlas.BuildNext prepares don't depend on the state of the disk
 * cache. The constructor writes four SVG pictures into a folder of the test's own, AtlasOver sets
 * an atlas over them with or without a cache directory, and Pages builds and copies the result.
 * The test fills the cache, overwrites its files, builds again and compares that with a build that
 * had no cache directory.
 */
using RescueStation.Desktop.Art;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>The next scene's pages built on a worker while the loading overlay shows (the part before the GPU).</summary>
public sealed class AtlasPreparationTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-prep-" + Guid.NewGuid().ToString("N"));
    private string Art => Path.Combine(_root, "art");
    /// <summary>
    /// Kept beside the art folder, not inside it, so overwriting everything found here leaves the
    /// SVG sources intact.
    /// </summary>
    private string CacheDir => Path.Combine(_root, "cache");

    /// <summary>
    /// Names are paths below Art with forward slashes and no extension; they must match the files
    /// the constructor writes.
    /// </summary>
    private static readonly string[] Missing = ["props/ball", "props/cone", "rooms/backdrop", "rooms/night"];

    public AtlasPreparationTests()
    {
        Directory.CreateDirectory(Path.Combine(Art, "props"));
        Directory.CreateDirectory(Path.Combine(Art, "rooms"));
        File.WriteAllText(Path.Combine(Art, "props", "ball.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="30"><circle cx="15" cy="15" r="14" fill="#00f"/></svg>""");
        File.WriteAllText(Path.Combine(Art, "props", "cone.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="40"><path d="M10 0 L20 40 L0 40 Z" fill="#f80"/></svg>""");
        // Two pictures large enough for a page of their own: one shown, one only held (left unread).
        foreach (var (name, colour) in new[] { ("backdrop", "#8cc"), ("night", "#024") })
            File.WriteAllText(Path.Combine(Art, "rooms", name + ".svg"),
                $"""<svg xmlns="http://www.w3.org/2000/svg" width="1440" height="720"><rect width="1440" height="720" fill="{colour}"/><circle cx="300" cy="200" r="90" fill="#fff"/></svg>""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call makes a new library and ArtCache, so two atlases over one directory share only
    /// what is on disk.
    /// </summary>
    private SpriteAtlas AtlasOver(string? cacheDirectory) => new(new SpriteLibrary(Art, new ArtCache(cacheDirectory), new MemoryLog()), null, new MemoryLog());

    /// <summary>Each built page's regions and pixels, copied out (the built pages are let go).</summary>
    private static List<(string Regions, byte[] Pixels)> Pages(SpriteAtlas atlas, float scale, out IReadOnlyList<string> deferred)
    {
        // Result blocks until the build is finished. The pages are disposed on return, so the
        // copying below must be complete by then: ToArray and ToList do it at once, where a lazy
        // query would read released pixels.
        using var built = atlas.BuildNext(Missing, scale, new HashSet<string> { "rooms/night" }).Result;
        deferred = built.Art.Deferred;
        // Regions are sorted by name because a dictionary promises no order; otherwise equal pages
        // could give different strings.
        return built.Pages.Select(p => (string.Join(";", p.Regions.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => $"{r.Key}={r.Value}")), p.Pixels.Data.ToArray())).ToList();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f / 3f)]
    public void Damaged_cache_entries_read_during_a_preparation_give_the_pages_a_fresh_rasterisation_gives(float scale)
    {
        // The warm atlas is disposed before its files are overwritten.
        using (var warm = AtlasOver(CacheDir)) Pages(warm, scale, out _); // fills the disk cache
        // With an empty cache the loop below would damage nothing, and the test would pass without
        // testing anything.
        Assert.NotEmpty(Directory.EnumerateFiles(CacheDir, "*", SearchOption.AllDirectories));
        foreach (var f in Directory.EnumerateFiles(CacheDir, "*", SearchOption.AllDirectories)) File.WriteAllBytes(f, [1, 2, 3, 4, 5]);

        using var damaged = AtlasOver(CacheDir);
        using var fresh = AtlasOver(null);
        var fromDamaged = Pages(damaged, scale, out var deferredDamaged);
        var expected = Pages(fresh, scale, out var deferredFresh);
        Assert.Equal(["rooms/night"], deferredDamaged); // held, not shown: left unread, as the scene's start leaves it
        Assert.Equal(deferredFresh, deferredDamaged);
        // Counts are compared first so that the loop can index both lists; pages must also come in
        // the same order.
        Assert.Equal(expected.Count, fromDamaged.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Regions, fromDamaged[i].Regions);
            Assert.True(expected[i].Pixels.AsSpan().SequenceEqual(fromDamaged[i].Pixels), $"page {i} ({expected[i].Regions}) differs");
        }
    }
}
