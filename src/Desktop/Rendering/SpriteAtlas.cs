using System.Diagnostics;
using Raylib_cs;
using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// The sprite atlas on the GPU. It holds the sprites of the scene being played (<see cref="Prepare"/>, called when a
/// scene starts), the text glyphs, a placeholder and a white block per page, all at one raster scale. A sprite that is
/// drawn but was not prepared is loaded at the end of that frame onto extra pages and shows from the next frame on.
/// When the window's scale changes, the same sprites are rasterised again on worker threads and swapped in by
/// <see cref="Update"/>; until then the old pages draw, stretched. Main thread only.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Atlas name of the picture drawn for a missing or broken sprite.</summary>
    public const string PlaceholderName = "\u0001placeholder";

    private readonly SpriteLibrary _library;
    private readonly GlyphFont? _font;
    private readonly ILog _log;
    private readonly HashSet<string> _known;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _misses = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = new();
    private readonly List<bool> _nearest = new();
    private readonly List<AtlasRegion?> _white = new();
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);
    private readonly Dictionary<float, List<KeyValuePair<string, RasterImage>>> _glyphsByScale = new();
    private readonly List<byte[]> _pageBuffers = new();
    private Task<Built>? _pending;
    private int _generation;
    private float _targetScale = 1f;

    private sealed record Built(AtlasPages Pages, ArtLoadResult Art, float Scale, int Generation, string[] Sprites);

    public SpriteAtlas(SpriteLibrary library, GlyphFont? font, ILog log)
    {
        _library = library;
        _font = font;
        _log = log;
        _known = new HashSet<string>(library.Names(), StringComparer.Ordinal);
    }

    /// <summary>The raster scale of the pages now drawn (device pixels per reference pixel).</summary>
    public float Scale { get; private set; }

    public int PageCount => _textures.Count;

    /// <summary>GPU bytes of all pages.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Sprites now in the atlas (glyphs and the placeholder not counted).</summary>
    public int SpriteCount { get; private set; }

    /// <summary>The last load's summary (how many sprites came from the cache, how long it took).</summary>
    public ArtLoadResult? LastLoad { get; private set; }

    public bool IsLoaded => _textures.Count > 0;

    /// <summary>Changes whenever pages are added or replaced (regions found before may have moved).</summary>
    public int Version { get; private set; }

    /// <summary>True when the frame being drawn asked for sprites the atlas does not hold yet (<see cref="EndFrame"/> loads them).</summary>
    public bool HasMisses => _misses.Count > 0;

    /// <summary>
    /// The raster scale for the window's scale: the window's own, 0.25 to 4, so a picture drawn at its size on whole pixels
    /// is one texel a pixel at any window size (the drawer's nearest-texel, unblended fast path) and no texture is larger
    /// than the screen shows it. Resizing does not rebuild on every pixel: the host sets a new scale only once the window
    /// has kept its size for a moment, and changes under 1/10,000 are ignored.
    /// </summary>
    public static float QuantizeScale(float windowScale)
    {
        if (float.IsNaN(windowScale) || windowScale <= 0) return 1f;
        return Math.Clamp(windowScale, 0.25f, 4f);
    }

    /// <summary>
    /// Sets the window's scale. The first call only sets it; later ones that change the raster scale rebuild the
    /// atlas in the background (swapped in by a later <see cref="Update"/>).
    /// </summary>
    public void SetWindowScale(float windowScale)
    {
        var scale = QuantizeScale(windowScale);
        if (Math.Abs(scale - _targetScale) < 1e-4f) return;
        _targetScale = scale;
        if (!IsLoaded) return;
        RebuildInBackground(scale);
    }

    // Apart from SetWindowScale so that its closure is only allocated when a rebuild starts, not on every call.
    private void RebuildInBackground(float scale)
    {
        var names = CurrentSprites();
        var generation = ++_generation;
        var previous = _pending;
        _pending = Task.Run(() =>
        {
            try { previous?.Wait(); } catch (AggregateException) { }
            return Build(names, scale, generation);
        });
    }

    /// <summary>
    /// Starts smoothing the text glyphs for the current raster scale on a worker thread, so that the first
    /// <see cref="Prepare"/> finds them done. Call once the window's scale is set; a later scale change just smooths again.
    /// </summary>
    public void PrefetchGlyphs()
    {
        var scale = _targetScale;
        _ = Task.Run(() => Glyphs(scale));
    }

    /// <summary>
    /// Builds the atlas for exactly <paramref name="sprites"/> (plus glyphs and the placeholder) at the window's scale
    /// and uploads it now, replacing every page. Call when a scene starts, with <see cref="SceneSprites.Collect"/>.
    /// </summary>
    public void Prepare(IEnumerable<string> sprites)
    {
        var names = sprites.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        var generation = ++_generation; // a background build for the old set is now stale
        var built = Build(names, _targetScale, generation);
        ReplaceAll(built);
        _misses.Clear();
    }

    /// <summary>Each frame on the main thread, before drawing: swaps in a finished background build.</summary>
    public void Update()
    {
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        if (done.IsFaulted)
        {
            _log.Error($"The sprite atlas could not be rebuilt: {done.Exception?.GetBaseException().Message}");
            return;
        }
        var built = done.Result;
        if (built.Generation != _generation) return;
        ReplaceAll(built);
        _log.Info($"Art: rasterised again for the window at scale {built.Scale:0.##} " +
                  $"({built.Art.Rasterised} rasterised, {built.Art.FromCache} from the cache) in {built.Art.Elapsed.TotalMilliseconds:0} ms.");
    }

    /// <summary>Waits for a background build, if one runs, and swaps it in (used before a screenshot).</summary>
    public void FinishPending()
    {
        if (_pending is null) return;
        try { _pending.Wait(); } catch (AggregateException) { }
        Update();
    }

    /// <summary>After drawing a frame: loads the sprites it drew without having them, onto extra pages.</summary>
    public void EndFrame()
    {
        if (_misses.Count == 0 || !IsLoaded) return;
        var names = _misses.Order(StringComparer.Ordinal).ToArray();
        _misses.Clear();
        var art = _library.Load(names, Scale);
        var pages = AtlasBuilder.Build(art.Images.ToDictionary(StringComparer.Ordinal), pageBuffer: RentPageBuffer);
        Append(pages);
        SpriteCount += names.Length;
    }

    /// <summary>
    /// The region of a sprite by content name. False when it is not in the atlas yet: it is loaded after this frame,
    /// and the caller skips it once. A name with no art file gets the placeholder and one log line.
    /// </summary>
    public bool TrySprite(string name, out AtlasRegion region)
    {
        if (_regions.TryGetValue(name, out region)) return true;
        if (_known.Contains(name))
        {
            _misses.Add(name);
            return false;
        }
        if (_reportedMissing.Add(name))
            _log.Error($"Sprite '{name}' is not in the art folder; showing the placeholder.");
        return _regions.TryGetValue(PlaceholderName, out region);
    }

    /// <summary>The region of a glyph picture, if the atlas has it.</summary>
    public bool TryGlyph(string name, out AtlasRegion region) => _regions.TryGetValue(name, out region);

    /// <summary>A white block to draw a plain rectangle with: on <paramref name="preferredPage"/> when it has one (no texture switch), else on the first page that does.</summary>
    public AtlasRegion White(int preferredPage)
    {
        if (preferredPage >= 0 && preferredPage < _white.Count && _white[preferredPage] is { } w) return w;
        foreach (var r in _white)
            if (r is { } any) return any;
        return default;
    }

    /// <summary>The GL texture id of a page.</summary>
    public uint TextureId(int page) => _textures[page].Id;

    /// <summary>Whether a page samples the nearest texel (else four, bilinear: every page starts so).</summary>
    public bool SamplesNearest(int page) => _nearest[page];

    /// <summary>Makes a page sample the nearest texel (true) or four, bilinear (false). Between draw calls only.</summary>
    public void SetNearestSampling(int page, bool nearest)
    {
        if (_nearest[page] == nearest) return;
        Raylib.SetTextureFilter(_textures[page], nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        _nearest[page] = nearest;
    }

    /// <summary>A page's size in texels.</summary>
    public (int Width, int Height) PageSize(int page) => (_textures[page].Width, _textures[page].Height);

    private string[] CurrentSprites() =>
        _regions.Keys.Where(k => !k.StartsWith('\u0001')).Order(StringComparer.Ordinal).ToArray();

    private Built Build(string[] names, float scale, int generation)
    {
        var glyphs = Task.Run(() => Glyphs(scale));
        var art = _library.Load(names, scale);
        var watch = Stopwatch.StartNew();
        var all = new Dictionary<string, RasterImage>(art.Images, StringComparer.Ordinal)
        {
            [PlaceholderName] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale)),
        };
        foreach (var (name, img) in glyphs.Result) all[name] = img;
        var pages = AtlasBuilder.Build(all, pageBuffer: RentPageBuffer);
        return new Built(pages, art with { Elapsed = art.Elapsed + watch.Elapsed }, scale, generation, names);
    }

    private List<KeyValuePair<string, RasterImage>> Glyphs(float scale)
    {
        if (_font is null) return [];
        lock (_glyphsByScale)
        {
            if (!_glyphsByScale.TryGetValue(scale, out var list))
                _glyphsByScale[scale] = list = _font.Rasterize(scale).ToList();
            return list;
        }
    }

    private void ReplaceAll(Built built)
    {
        UnloadTextures();
        _regions.Clear();
        _white.Clear();
        TextureBytes = 0;
        Append(built.Pages);
        Scale = built.Scale;
        SpriteCount = built.Sprites.Length;
        LastLoad = built.Art;
        Hosting.NativeHeap.Trim(); // the last scene's textures are freed: give their pages back
    }

    private unsafe void Append(AtlasPages pages)
    {
        Version++;
        var offset = _textures.Count;
        foreach (var page in pages.Pages)
        {
            Texture2D tex;
            fixed (byte* p = page.Pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = page.Width,
                    Height = page.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                tex = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _textures.Add(tex);
            _nearest.Add(false);
            TextureBytes += (long)page.Width * page.Height * 4;
        }
        foreach (var w in pages.WhiteRegions)
            _white.Add(w is { } r ? r with { Page = r.Page + offset } : null);
        foreach (var (name, r) in pages.Regions)
            _regions[name] = r with { Page = r.Page + offset };
        // The GPU has its copy: the built pages' pixels serve the next build (a scene change then allocates no pages).
        lock (_pageBuffers)
        {
            for (var i = pages.PicturePages; i < pages.Pages.Count; i++) _pageBuffers.Add(pages.Pages[i].Pixels);
            while (_pageBuffers.Count > MaxPageBuffers) _pageBuffers.RemoveAt(0);
        }
    }

    /// <summary>Built pages' pixel buffers kept for reuse, at most (the oldest go first).</summary>
    public const int MaxPageBuffers = 6;

    /// <summary>
    /// A buffer for a built page, zeroed as far as the page reaches: a kept one (every new one is as large as a whole page,
    /// so any kept buffer fits any page), else a new one. Any thread.
    /// </summary>
    private byte[] RentPageBuffer(int width, int height)
    {
        var length = width * height * 4;
        lock (_pageBuffers)
        {
            for (var i = _pageBuffers.Count - 1; i >= 0; i--)
            {
                if (_pageBuffers[i].Length < length) continue;
                var buffer = _pageBuffers[i];
                _pageBuffers.RemoveAt(i);
                Array.Clear(buffer, 0, length);
                return buffer;
            }
        }
        var full = AtlasBuilder.DefaultPageSize * AtlasBuilder.DefaultPageSize * 4;
        return new byte[Math.Max(length, full)];
    }

    private void UnloadTextures()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _nearest.Clear();
    }

    /// <summary>Frees the GPU pages (waits for a background build so none is left running).</summary>
    public void Dispose()
    {
        try { _pending?.Wait(); } catch (AggregateException) { }
        _pending = null;
        UnloadTextures();
        _regions.Clear();
        _white.Clear();
    }
}
