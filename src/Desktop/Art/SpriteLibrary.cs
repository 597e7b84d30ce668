using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using RescueStation.Platform;

namespace RescueStation.Desktop.Art;

/// <summary>
/// The art folder: every <c>*.svg</c> below it (sub-folders included) is a sprite whose content name is its
/// path relative to the folder, without the extension, with '/' separators ("test/sun").
/// Loading rasterises on worker threads (or takes entries from the disk cache); a file that cannot be read
/// or drawn becomes the placeholder picture and one log line, never an exception. Pictures once loaded are kept in
/// memory for the run (at the scale asked for last: a new scale lets the others go, large as they are), so art that several scenes show (the interface, the figures,
/// the panels) is decoded once per run, not at every scene change; an edited file is read again.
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
    private readonly ConcurrentDictionary<(string Name, float Scale), Kept> _kept = new();
    private readonly List<float> _recentScales = new();

    /// <summary>A picture kept in memory, with the file's write time and length when it was read.</summary>
    private sealed record Kept(long Stamp, RasterImage Image);

    /// <summary>Pictures kept in memory now.</summary>
    public int KeptCount => _kept.Count;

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

    /// <summary>Rasterises the named sprites; a name with no file, or a file that cannot be drawn, gets the placeholder.</summary>
    public ArtLoadResult Load(IReadOnlyList<string> names, float scale)
    {
        var watch = Stopwatch.StartNew();
        var images = new ConcurrentDictionary<string, RasterImage>(StringComparer.Ordinal);
        var broken = new ConcurrentBag<string>();
        var fromCache = 0;
        var rasterised = 0;
        var errors = new ConcurrentQueue<string>();
        var fromMemory = 0;
        KeepScale(scale);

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
                var info = new FileInfo(path);
                var stamp = info.Exists ? info.LastWriteTimeUtc.Ticks ^ (info.Length << 40) : 0;
                if (stamp != 0 && _kept.TryGetValue((name, scale), out var kept) && kept.Stamp == stamp)
                {
                    images[name] = kept.Image;
                    Interlocked.Increment(ref fromMemory);
                    return;
                }
                if (!info.Exists) throw new FileNotFoundException(path);
                var bytes = ContentFiles.Read(path, ContentKind.Picture, out var refused);
                if (bytes is null)
                {
                    errors.Enqueue($"Sprite '{name}' ({path}) is not opened: {refused}; showing the placeholder.");
                    broken.Add(name);
                    images[name] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale));
                    return;
                }
                var key = ArtCache.Key(bytes, scale);
                var image = _cache.TryLoad(key);
                if (image is not null)
                {
                    Interlocked.Increment(ref fromCache);
                }
                else
                {
                    image = SvgRasterizer.Rasterize(DecodeText(bytes), scale);
                    _cache.Store(key, image);
                    Interlocked.Increment(ref rasterised);
                }
                images[name] = image;
                if (stamp != 0) _kept[(name, scale)] = new Kept(stamp, image);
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
        return new ArtLoadResult(images, broken.Order(StringComparer.Ordinal).ToArray(), fromCache, rasterised, watch.Elapsed) { FromMemory = fromMemory };
    }

    /// <summary>Scales whose pictures stay in memory: the one asked for last.</summary>
    public const int KeptScales = 1;

    /// <summary>Notes a scale as used; pictures kept at older scales are let go.</summary>
    private void KeepScale(float scale)
    {
        lock (_recentScales)
        {
            if (!_recentScales.Contains(scale)) _cache.MarkScaleUsed(scale); // once per scale and run, for the disk cache's pruning
            _recentScales.Remove(scale);
            _recentScales.Add(scale);
            if (_recentScales.Count <= KeptScales) return;
            _recentScales.RemoveAt(0);
            foreach (var key in _kept.Keys)
                if (!_recentScales.Contains(key.Scale)) _kept.TryRemove(key, out _);
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        // Honour a byte-order mark; otherwise UTF-8 as SVG files are.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
