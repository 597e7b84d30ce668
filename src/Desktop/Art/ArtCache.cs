using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace RescueStation.Desktop.Art;

/// <summary>
/// Rasterised sprites kept on disk between starts, one file per (SVG content, scale), so a second start
/// does not rasterise again. Keys come from the file's bytes, so renaming or moving art costs nothing and
/// editing it makes a new entry. A cache that cannot be read or written is skipped silently: it only saves time.
/// Each raster scale (a display size) in use is marked with a small file touched at every start that uses it;
/// <see cref="Prune"/> drops the entries of scales not used for <see cref="UnusedScaleDays"/> days, or beyond the
/// <see cref="KeptScales"/> used most recently, so the cache does not grow with every window size ever seen.
/// <para>
/// An entry is a header, then the picture in bands of <see cref="BandRows"/> rows, each compressed on its own (zlib,
/// fastest), so that a large picture (a full-screen background: 28 MiB at 3840 × 2160) is inflated by several threads at
/// once rather than by one, which took a scene change's reading 20 ms.
/// </para>
/// </summary>
public sealed unsafe class ArtCache
{
    /// <summary>Bumped whenever rasterising changes, so old entries stop matching.</summary>
    private const int FormatVersion = 2;
    private static readonly byte[] Magic = "RSPX"u8.ToArray();

    /// <summary>Rows of a picture compressed together: 1 MiB of pixels 2048 wide.</summary>
    public const int BandRows = 128;

    /// <summary>The header: magic, width, height, reference width and height, band count.</summary>
    private const int HeaderBytes = 24;

    /// <param name="directory">Where entries live; null disables the cache.</param>
    public ArtCache(string? directory) => Directory = directory;

    /// <summary>A scale's entries are dropped when no start has used it for this many days.</summary>
    public const int UnusedScaleDays = 30;

    /// <summary>At most this many scales keep their entries: those used most recently.</summary>
    public const int KeptScales = 4;

    private const string MarkerPrefix = "scale-";
    private const string MarkerSuffix = ".used";

    public string? Directory { get; }

    /// <summary>The user's cache folder for the game's art: XDG_CACHE_HOME or ~/.cache on Linux, Library/Caches on macOS, LocalAppData on Windows.</summary>
    public static string DefaultDirectory()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else if (OperatingSystem.IsMacOS())
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        }
        return Path.Combine(root, "RescueStation", "art");
    }

    /// <summary>The entry name for an SVG's bytes at a raster scale.</summary>
    public static string Key(ReadOnlySpan<byte> svgBytes, float scale)
    {
        var hash = Convert.ToHexString(SHA256.HashData(svgBytes)).ToLowerInvariant();
        // The scale to a millionth: the window's exact scale is used, and two scales must not share an entry.
        return $"{hash[..40]}-{ScaleToken(scale)}-v{FormatVersion}";
    }

    /// <summary>The scale part of an entry's name and of its scale's marker.</summary>
    private static string ScaleToken(float scale) => $"{(long)Math.Round(scale * 1_000_000d)}u";

    /// <summary>Marks a scale as used now (its entries are kept by <see cref="Prune"/>).</summary>
    public void MarkScaleUsed(float scale)
    {
        if (Directory is null) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var marker = Path.Combine(Directory, MarkerPrefix + ScaleToken(scale) + MarkerSuffix);
            if (!File.Exists(marker)) File.WriteAllBytes(marker, []);
            File.SetLastWriteTimeUtc(marker, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Deletes the entries of scales whose marker is older than <see cref="UnusedScaleDays"/> days, missing, or not among
    /// the <see cref="KeptScales"/> newest markers; entries written under an older naming, and temporary files a crash left
    /// behind, go too. Returns how many files were deleted. Safe while the game reads the cache: it drops only scales not
    /// in use, and a reader that loses a race rasterises again.
    /// </summary>
    public int Prune(DateTime? nowUtc = null)
    {
        if (Directory is null || !System.IO.Directory.Exists(Directory)) return 0;
        var now = nowUtc ?? DateTime.UtcNow;
        var deleted = 0;
        try
        {
            var markers = new DirectoryInfo(Directory).GetFiles(MarkerPrefix + "*" + MarkerSuffix)
                .OrderByDescending(f => f.LastWriteTimeUtc).ToList();
            var kept = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (marker, rank) in markers.Select((m, i) => (m, i)))
            {
                var token = marker.Name[MarkerPrefix.Length..^MarkerSuffix.Length];
                if (rank < KeptScales && now - marker.LastWriteTimeUtc <= TimeSpan.FromDays(UnusedScaleDays)) kept.Add(token);
                else if (TryDelete(marker)) deleted++;
            }
            foreach (var file in new DirectoryInfo(Directory).EnumerateFiles())
            {
                var name = file.Name;
                if (name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    if (now - file.LastWriteTimeUtc > TimeSpan.FromDays(1) && TryDelete(file)) deleted++;
                    continue;
                }
                if (!name.EndsWith(".px", StringComparison.Ordinal)) continue;
                // "<hash>-<scale>u-v<format>.px": anything else is an older naming that no key matches any more.
                var parts = name[..^3].Split('-');
                var current = parts.Length == 3 && parts[1].EndsWith('u') && parts[2] == $"v{FormatVersion}";
                if (current && kept.Contains(parts[1])) continue;
                if (TryDelete(file)) deleted++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return deleted;
    }

    private static bool TryDelete(FileInfo file)
    {
        try { file.Delete(); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The largest cache entry read: a picture of the largest side, uncompressed, and then some.</summary>
    private const long MaxEntryBytes = 4L * SvgRasterizer.MaxSide * SvgRasterizer.MaxSide + 4096;

    /// <summary>The cached image, or null when there is none (or it is unreadable: damaged, cut short, of another format).</summary>
    /// <param name="native">Read it into native memory (the caller disposes the picture) rather than a managed array.</param>
    /// <param name="arena">With <paramref name="native"/>: the memory to read it into when it is open and has room.</param>
    public RasterImage? TryLoad(string key, bool native = false, PictureArena? arena = null)
    {
        if (Directory is null) return null;
        var path = Path.Combine(Directory, key + ".px");
        RasterImage? image = null;
        byte* bytes = null;
        try
        {
            if (!File.Exists(path)) return null;
            if (RescueStation.Platform.SafeFile.Refusal(path, MaxEntryBytes, "a cached picture", out _) is not null) return null; // a FIFO would hang the start
            using var file = File.OpenHandle(path);
            var length = RandomAccess.GetLength(file);
            if (length < HeaderBytes || length > MaxEntryBytes) return null;
            // The compressed bytes (a megabyte at most) in native memory, freed at once: read whole, inflated band by band.
            bytes = (byte*)NativeMemory.Alloc((nuint)length);
            var all = new Span<byte>(bytes, (int)length);
            if (RandomAccess.Read(file, all, 0) != length) return null;
            var header = all[..HeaderBytes];
            if (!header[..4].SequenceEqual(Magic)) return null;
            var w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            var h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            var rw = BinaryPrimitives.ReadSingleLittleEndian(header[12..]);
            var rh = BinaryPrimitives.ReadSingleLittleEndian(header[16..]);
            var bands = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            if (w <= 0 || h <= 0 || w > SvgRasterizer.MaxSide || h > SvgRasterizer.MaxSide || bands != BandCount(h)) return null;
            // The band table: each band's compressed length; the bands follow it, in order, to the end of the file.
            var offsets = new long[bands + 1];
            offsets[0] = HeaderBytes + 4L * bands;
            if (offsets[0] > length) return null;
            for (var b = 0; b < bands; b++)
            {
                var size = BinaryPrimitives.ReadInt32LittleEndian(all[(HeaderBytes + 4 * b)..]);
                if (size <= 0) return null;
                offsets[b + 1] = offsets[b] + size;
            }
            if (offsets[bands] != length) return null;
            image = native ? RasterImage.Native(w, h, rw, rh, arena, zeroed: false) : new RasterImage(w, h, new byte[w * h * 4], rw, rh);
            var picture = image;
            var read = (nint)bytes;
            var ok = true;
            Parallel.For(0, bands, b =>
            {
                try
                {
                    var rows = Math.Min(BandRows, h - b * BandRows);
                    var size = offsets[b + 1] - offsets[b];
                    using var z = new ZLibStream(new UnmanagedMemoryStream((byte*)read + offsets[b], size, size, FileAccess.Read), CompressionMode.Decompress);
                    z.ReadExactly(picture.Data.Slice(b * BandRows * w * 4, rows * w * 4));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException)
                {
                    ok = false;
                }
            });
            if (!ok)
            {
                image.Dispose();
                return null;
            }
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EndOfStreamException)
        {
            image?.Dispose();
            return null;
        }
        finally
        {
            if (bytes is not null) NativeMemory.Free(bytes);
        }
    }

    /// <summary>The bands of a picture <paramref name="height"/> rows high.</summary>
    public static int BandCount(int height) => (height + BandRows - 1) / BandRows;

    /// <summary>The size of a cached picture, read from its entry's header alone; false when there is no readable entry.</summary>
    public bool TryReadSize(string key, out int width, out int height)
    {
        width = height = 0;
        if (Directory is null) return false;
        var path = Path.Combine(Directory, key + ".px");
        try
        {
            if (!File.Exists(path)) return false;
            if (RescueStation.Platform.SafeFile.Refusal(path, MaxEntryBytes, "a cached picture", out _) is not null) return false;
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (!header[..4].SequenceEqual(Magic)) return false;
            width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
            height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            return width > 0 && height > 0 && width <= SvgRasterizer.MaxSide && height <= SvgRasterizer.MaxSide;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Writes an entry (to a temporary file first, then renamed, so a reader never sees half of one).</summary>
    public void Store(string key, RasterImage image)
    {
        if (Directory is null) return;
        var path = Path.Combine(Directory, key + ".px");
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bands = BandCount(image.Height);
            var compressed = new MemoryStream[bands];
            for (var b = 0; b < bands; b++)
            {
                var rows = Math.Min(BandRows, image.Height - b * BandRows);
                compressed[b] = new MemoryStream();
                using var z = new ZLibStream(compressed[b], CompressionLevel.Fastest, leaveOpen: true);
                z.Write(image.Data.Slice(b * BandRows * image.Width * 4, rows * image.Width * 4));
            }
            using (var file = File.Create(temp))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
                BinaryPrimitives.WriteSingleLittleEndian(header[12..], image.ReferenceWidth);
                BinaryPrimitives.WriteSingleLittleEndian(header[16..], image.ReferenceHeight);
                BinaryPrimitives.WriteInt32LittleEndian(header[20..], bands);
                file.Write(header);
                Span<byte> size = stackalloc byte[4];
                foreach (var band in compressed)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(size, (int)band.Length);
                    file.Write(size);
                }
                foreach (var band in compressed) band.WriteTo(file);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache only saves time; the game goes on without it.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
