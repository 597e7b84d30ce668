using System.Diagnostics;
using Raylib_cs;
using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// The sprite atlas on the GPU: every sprite of the art folder, the text glyphs, a placeholder and a white block
/// per page, at one raster scale. When the window's scale changes the atlas is rebuilt on worker threads and
/// swapped in on the main thread (<see cref="Update"/>); until then the old pages draw, stretched.
/// Main thread only, except where noted.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Atlas name of the picture drawn for a missing or broken sprite.</summary>
    public const string PlaceholderName = "\u0001placeholder";

    private readonly SpriteLibrary _library;
    private readonly GlyphFont? _font;
    private readonly ILog _log;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private Texture2D[] _textures = [];
    private AtlasPages? _pages;
    private Task<(AtlasPages Pages, ArtLoadResult Art, float Scale)>? _pending;
    private float _pendingScale;

    public SpriteAtlas(SpriteLibrary library, GlyphFont? font, ILog log)
    {
        _library = library;
        _font = font;
        _log = log;
    }

    /// <summary>The raster scale of the pages now drawn (device pixels per reference pixel).</summary>
    public float Scale { get; private set; }

    public int PageCount => _textures.Length;

    /// <summary>GPU bytes of all pages.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>The last load's summary (how many sprites came from the cache, how long it took).</summary>
    public ArtLoadResult? LastLoad { get; private set; }

    /// <summary>A raster scale from the window's scale: rounded up to quarter steps (so resizing does not rebuild on every pixel), 0.25 to 4.</summary>
    public static float QuantizeScale(float windowScale)
    {
        if (float.IsNaN(windowScale) || windowScale <= 0) return 1f;
        return Math.Clamp(MathF.Ceiling(windowScale * 4f - 0.01f) / 4f, 0.25f, 4f);
    }

    /// <summary>Builds and uploads the atlas now, at the quantised <paramref name="windowScale"/>; blocks until done.</summary>
    public void LoadNow(float windowScale)
    {
        var scale = QuantizeScale(windowScale);
        var (pages, art, s) = Build(scale);
        Swap(pages, art, s);
    }

    /// <summary>Asks for pages at another scale; built in the background, swapped in by a later <see cref="Update"/>.</summary>
    public void RequestScale(float windowScale)
    {
        var scale = QuantizeScale(windowScale);
        if (_pending is not null)
        {
            if (Math.Abs(_pendingScale - scale) < 1e-4f) return;
            // A build for an older size is running; let it finish, then ask again.
            return;
        }
        if (Math.Abs(scale - Scale) < 1e-4f) return;
        _pendingScale = scale;
        _pending = Task.Run(() => Build(scale));
    }

    /// <summary>Each frame on the main thread: swaps in a finished background build.</summary>
    public void Update()
    {
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        if (done.IsFaulted)
        {
            _log.Error($"The sprite atlas could not be rebuilt: {done.Exception?.GetBaseException().Message}");
            return;
        }
        var (pages, art, s) = done.Result;
        Swap(pages, art, s);
        _log.Info($"Art: rasterised again for the window at scale {s:0.##} ({art.Rasterised} rasterised, {art.FromCache} from the cache) in {art.Elapsed.TotalMilliseconds:0} ms.");
    }

    /// <summary>Waits for a background build, if one runs (used before taking a screenshot).</summary>
    public void FinishPending()
    {
        if (_pending is null) return;
        try { _pending.Wait(); } catch (AggregateException) { }
        Update();
    }

    private (AtlasPages, ArtLoadResult, float) Build(float scale)
    {
        var art = _library.LoadAll(scale);
        var all = new Dictionary<string, RasterImage>(art.Images, StringComparer.Ordinal)
        {
            [PlaceholderName] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale)),
        };
        if (_font is not null)
            foreach (var (name, img) in _font.Rasterize(scale)) all[name] = img;
        var watch = Stopwatch.StartNew();
        var pages = AtlasBuilder.Build(all);
        return (pages, art with { Elapsed = art.Elapsed + watch.Elapsed }, scale);
    }

    private unsafe void Swap(AtlasPages pages, ArtLoadResult art, float scale)
    {
        UnloadTextures();
        _textures = new Texture2D[pages.Pages.Count];
        long bytes = 0;
        for (var i = 0; i < pages.Pages.Count; i++)
        {
            var page = pages.Pages[i];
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
                _textures[i] = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_textures[i], TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_textures[i], TextureWrap.Clamp);
            bytes += (long)page.Width * page.Height * 4;
        }
        _pages = pages;
        Scale = scale;
        TextureBytes = bytes;
        LastLoad = art;
    }

    /// <summary>The GL texture id of a page.</summary>
    public uint TextureId(int page) => _textures[page].Id;

    /// <summary>The region of a sprite by content name. A name the atlas lacks gets the placeholder and one log line.</summary>
    public AtlasRegion Sprite(string name)
    {
        if (_pages is null) return default;
        if (_pages.Regions.TryGetValue(name, out var r)) return r;
        if (_reportedMissing.Add(name))
            _log.Error($"Sprite '{name}' is not in the art folder; showing the placeholder.");
        return _pages.Regions[PlaceholderName];
    }

    /// <summary>The region of a glyph picture, if the atlas has it.</summary>
    public bool TryGlyph(string name, out AtlasRegion region)
    {
        region = default;
        return _pages is not null && _pages.Regions.TryGetValue(name, out region);
    }

    /// <summary>A white block to draw a plain rectangle with: on <paramref name="preferredPage"/> when it has one (no texture switch), else on the first page that does.</summary>
    public AtlasRegion White(int preferredPage)
    {
        if (_pages is null) return default;
        if (preferredPage >= 0 && preferredPage < _pages.WhiteRegions.Count && _pages.WhiteRegions[preferredPage] is { } w) return w;
        foreach (var r in _pages.WhiteRegions)
            if (r is { } any) return any;
        return default;
    }

    public bool IsLoaded => _pages is not null;

    private void UnloadTextures()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures = [];
    }

    /// <summary>Frees the GPU pages (waits for a background build so none is left running).</summary>
    public void Dispose()
    {
        try { _pending?.Wait(); } catch (AggregateException) { }
        _pending = null;
        UnloadTextures();
        _pages = null;
    }
}
