/*
 * Checks ArtCache through real files: a picture stored under a key must come back unchanged in
 * managed and native memory, and an entry whose file was altered must load as null. Each test
 * stores a generated picture in a temporary directory of its own, which Dispose removes
 * afterwards.
 */
using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Tests.Art;

/// <summary>The disk cache's entries: pictures stored in bands compressed one by one, read back exactly, or not at all.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the random name keeps cases from seeing each
    /// other's entries.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An IOException, which includes a directory that was never created, must not fail a test
        // during cleanup.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A picture whose every pixel differs from its neighbours', so a band read into the wrong rows shows.</summary>
    private static RasterImage Picture(int width, int height)
    {
        var px = new byte[width * height * 4];
        // The first term alone repeats every 256 bytes, or 64 pixels; the second adds one more
        // every 4093 bytes. Byte 0 is 0, while byte 4096 is 0 + 1 = 1.
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 7 + i / 4093);
        return new RasterImage(width, height, px, width / 2f, height / 2f);
    }

    [Theory]
    [InlineData(3, 1)] // one row
    [InlineData(50, ArtCache.BandRows)] // exactly one band
    [InlineData(50, ArtCache.BandRows + 1)] // a band of one row after a full one
    [InlineData(97, 5 * ArtCache.BandRows - 3)] // several bands, the last one short
    public void A_stored_picture_is_read_back_pixel_for_pixel_in_either_kind_of_memory(int width, int height)
    {
        var cache = new ArtCache(_dir);
        var picture = Picture(width, height);
        cache.Store("k", picture);
        foreach (var native in new[] { false, true })
        {
            // Disposed on each pass, so the native copy's memory is released before the test goes
            // on.
            using var back = cache.TryLoad("k", native);
            Assert.NotNull(back);
            Assert.Equal(native, back.IsNative);
            Assert.Equal((width, height, width / 2f, height / 2f), (back.Width, back.Height, back.ReferenceWidth, back.ReferenceHeight));
            Assert.True(picture.Data.SequenceEqual(back.Data), $"{width} × {height}, native {native}: the pixels differ");
        }
        Assert.True(cache.TryReadSize("k", out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    /// <summary>
    /// Each case pairs a name, shown when the assertion fails, with a change to the stored bytes.
    /// The fixed offsets follow the entry's layout, so a change of format has to move them too.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short in the last band", b => b[..^3] },
        { "cut short in the band table", b => b[..30] },
        { "one byte more", b => [.. b, 0] },
        { "a band's bytes garbled", b => { var c = b.ToArray(); for (var i = c.Length - 40; i < c.Length - 20; i++) c[i] ^= 0x5a; return c; } },
        { "a band's length changed", b => { var c = b.ToArray(); c[24] += 1; return c; } },
        { "the band count changed", b => { var c = b.ToArray(); c[20] += 1; return c; } },
        { "another magic", b => { var c = b.ToArray(); c[0] = (byte)'X'; return c; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_entry_is_no_picture(string damage, Func<byte[], byte[]> change)
    {
        var cache = new ArtCache(_dir);
        // Ten rows beyond three full bands make a short fourth one, so the damage hits an entry
        // with several bands.
        cache.Store("k", Picture(40, 3 * ArtCache.BandRows + 10));
        var file = Path.Combine(_dir, "k.px");
        File.WriteAllBytes(file, change(File.ReadAllBytes(file)));
        // Null is required for each kind of memory; an exception from the load would fail the test
        // as well.
        Assert.True(cache.TryLoad("k", native: true) is null, damage);
        Assert.Null(cache.TryLoad("k"));
    }
}
