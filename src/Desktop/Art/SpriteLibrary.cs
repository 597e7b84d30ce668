using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using RescueStation.Platform;

namespace RescueStation.Desktop.Art;

/// <summary>
/// The art folder: every <c>*.svg</c> below it (sub-folders included) is a sprite whose content name is its
/// path relative to the folder, without the extension, with '/' separators ("test/sun").
/// Loading rasterises on worker threads (or takes entries from the disk cache); a file that cannot be read
/// or drawn becomes the placeholder picture and one log line, never an exception. The library keeps no picture: each
/// load hands its pictures to the caller, in native memory (the atlas uploads them and lets them go at once), so the
/// memory of a run does not grow with the scenes visited. What several scenes show stays on the GPU instead (see the
/// atlas); a picture needed again later is read back from the disk cache.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>
    /// The name of the placeholder picture itself, for a scene that shows it on purpose (the demo): drawn without an
    /// error line. No art file can have this name.
    /// </summary>
    public const string PlaceholderSprite = "(placeholder)";

    private readonly string _artDirectory;
    private readonly ArtCache _cache;
    private readonly ILog _log;
    private readonly HashSet<float> _markedScales = new();

    public SpriteLibrary(string artDirectory, ArtCache cache, ILog log)
    {
        _artDirectory = artDirectory;
        _cache = cache;
        _log = log;
    }

    /// <summary>The content name of an art file: relative path without extension, '/' separated.</summary>
    public static string NameOf(string artDirectory, string file)
    {
        var rel = Path.GetRelativePath(artDirectory, file);
        var noExt = Path.ChangeExtension(rel, null) ?? rel;
        return noExt.Replace('\\', '/');
    }

    /// <summary>Every sprite name in the folder, sorted.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!Directory.Exists(_artDirectory)) return [];
        return Directory.EnumerateFiles(_artDirectory, "*.svg", SearchOption.AllDirectories)
            .Select(f => NameOf(_artDirectory, f))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Rasterises (or takes from the cache) every sprite of the folder at <paramref name="scale"/> device pixels per reference pixel.</summary>
    public ArtLoadResult LoadAll(float scale) => Load(Names(), scale);

    /// <summary>
    /// Rasterises the named sprites (or reads them from the disk cache); a name with no file, or a file that cannot be
    /// drawn, gets the placeholder. The pictures are the caller's: dispose them (<see cref="ArtLoadResult.Dispose"/>) once
    /// they are uploaded.
    /// </summary>
    /// <param name="deferLarge">Names wanted only in case they are shown: such a picture of at least
    /// <paramref name="largeTexels"/> texels is not read (it is named in <see cref="ArtLoadResult.Deferred"/>).</param>
    /// <param name="arena">Native memory kept between loads that the pictures read from the disk cache are read into, when open.</param>
    public ArtLoadResult Load(IReadOnlyList<string> names, float scale, IReadOnlySet<string>? deferLarge = null, long largeTexels = AtlasBuilder.OwnPageMinTexels,
        PictureArena? arena = null)
    {
        var deferred = new ConcurrentBag<string>();
        var watch = Stopwatch.StartNew();
        var images = new ConcurrentDictionary<string, RasterImage>(StringComparer.Ordinal);
        var broken = new ConcurrentBag<string>();
        var fromCache = 0;
        var rasterised = 0;
        var errors = new ConcurrentQueue<string>();
        MarkScale(scale);

        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) }, name =>
        {
            if (name == PlaceholderSprite)
            {
                images[name] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale));
                return;
            }
            var path = Path.Combine(_artDirectory, name.Replace('/', Path.DirectorySeparatorChar) + ".svg");
            try
            {
                if (!File.Exists(path)) throw new FileNotFoundException(path);
                var bytes = ContentFiles.Read(path, ContentKind.Picture, out var refused);
                if (bytes is null)
                {
                    errors.Enqueue($"Sprite '{name}' ({path}) is not opened: {refused}; showing the placeholder.");
                    broken.Add(name);
                    images[name] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale));
                    return;
                }
                var key = ArtCache.Key(bytes, scale);
                var defer = deferLarge is not null && deferLarge.Contains(name);
                if (defer && _cache.TryReadSize(key, out var cw, out var ch) && (long)cw * ch >= largeTexels)
                {
                    deferred.Add(name);
                    return;
                }
                var image = _cache.TryLoad(key, native: true, arena);
                if (image is not null)
                {
                    Interlocked.Increment(ref fromCache);
                }
                else
                {
                    image = SvgRasterizer.Rasterize(DecodeText(bytes), scale, native: true);
                    _cache.Store(key, image);
                    Interlocked.Increment(ref rasterised);
                }
                if (defer && image.ByteCount / 4 >= largeTexels)
                {
                    image.Dispose(); // drawn once for the disk cache; read from there when it is first shown
                    deferred.Add(name);
                    return;
                }
                _ = image.IsOpaque; // worked out here, on the worker, rather than while the pages are packed
                images[name] = image;
            }
            catch (Exception e)
            {
                var why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
                errors.Enqueue($"Sprite '{name}' ({path}) could not be drawn: {why}; showing the placeholder.");
                broken.Add(name);
                images[name] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale));
            }
        });

        foreach (var line in errors.Order(StringComparer.Ordinal)) _log.Error(line);
        return new ArtLoadResult(images, broken.Order(StringComparer.Ordinal).ToArray(), fromCache, rasterised, watch.Elapsed)
        {
            Deferred = deferred.Order(StringComparer.Ordinal).ToArray(),
        };
    }

    /// <summary>Marks a scale as used in the disk cache (for its pruning), once per scale and run.</summary>
    private void MarkScale(float scale)
    {
        lock (_markedScales)
            if (!_markedScales.Add(scale)) return;
        _cache.MarkScaleUsed(scale);
    }

    private static string DecodeText(byte[] bytes)
    {
        // Honour a byte-order mark; otherwise UTF-8 as SVG files are.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
