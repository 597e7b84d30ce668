using System.Diagnostics;
using Raylib_cs;
using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// The sprite atlas on the GPU. It holds the sprites of the scene being played (<see cref="Prepare"/>, called when a
/// scene starts), the text glyphs, a placeholder and a white block per page, all at one raster scale. A sprite that is
/// drawn but was not prepared is loaded at the end of that frame onto extra pages and shows from the next frame on.
/// <para>
/// Pages stay on the GPU across a scene change while the next scene needs them: a large picture (a page of its own) as
/// long as the scene holds it, shown or not, a page of small sprites while the next scene's sprites fill at least
/// <see cref="KeepFraction"/> of it; the others are let go, and only the sprites the new scene lacks are read (from the
/// disk cache, into the <see cref="PictureArena"/> kept between changes) and packed onto new pages. So what several
/// scenes share is neither decoded nor packed again, and the memory of a run is that of the scene on screen, not of every
/// scene visited. A let-go page's texture is kept, up to <see cref="SpareScreens"/> screen's worth, and a new page of its
/// exact size is written into it rather than into a new texture.
/// The glyphs and the placeholder are pages of their own kind, kept until the scale changes.
/// </para>
/// When the window's scale changes, the same sprites are rasterised again on worker threads and swapped in by
/// <see cref="Update"/>; until then the old pages draw, stretched. Main thread only.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Atlas name of the picture drawn for a missing or broken sprite.</summary>
    public const string PlaceholderName = "\u0001placeholder";

    /// <summary>A page of small sprites stays across a scene change while the new scene's sprites fill at least this much of what is packed on it.</summary>
    public const double KeepFraction = 0.5;

    private readonly SpriteLibrary _library;
    private readonly GlyphFont? _font;
    private readonly ILog _log;
    private readonly HashSet<string> _known;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _misses = new(StringComparer.Ordinal);
    private readonly List<Page> _pages = new();
    private readonly PictureArena _arena = new(0);
    private readonly List<Texture2D> _spare = new(); // textures of pages scene changes dropped, oldest first, filled again by new pages of the same size
    private readonly List<AtlasRegion?> _white = new();
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);
    private readonly Dictionary<float, List<KeyValuePair<string, RasterImage>>> _glyphsByScale = new();
    private Task<Built>? _pending;
    private int _generation;
    private float _targetScale = 1f;

    /// <summary>One GPU page: its texture, what is on it (regions with page 0) and how much of it each sprite takes.</summary>
    private sealed class Page
    {
        public required Texture2D Texture;
        public bool Nearest;
        public required bool Base; // glyphs and the placeholder: kept until the scale changes
        public required bool Own; // one large picture, the page by itself
        public required Dictionary<string, AtlasRegion> Regions;
        public required Dictionary<string, long> Texels;
        public AtlasRegion? White;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
    }

    /// <summary>Pages built off the GPU: their pixels (freed once uploaded) and, per page, what is on it.</summary>
    internal sealed class Built : IDisposable
    {
        public required List<BuiltPage> Pages;
        public required ArtLoadResult Art;
        public required float Scale;
        public required int Generation;
        public required string[] Sprites;

        public void Dispose()
        {
            foreach (var p in Pages) p.Pixels.Dispose();
            Art.Dispose();
        }
    }

    internal sealed record BuiltPage(RasterImage Pixels, bool Base, bool Own, Dictionary<string, AtlasRegion> Regions, Dictionary<string, long> Texels, AtlasRegion? White);

    public SpriteAtlas(SpriteLibrary library, GlyphFont? font, ILog log)
    {
        _library = library;
        _font = font;
        _log = log;
        _known = new HashSet<string>(library.Names(), StringComparer.Ordinal);
    }

    /// <summary>The raster scale of the pages now drawn (device pixels per reference pixel).</summary>
    public float Scale { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>GPU bytes of all pages (textures kept for reuse not counted).</summary>
    public long TextureBytes { get; private set; }

    /// <summary>GPU bytes of the textures of dropped pages kept for later pages of their sizes.</summary>
    public long SpareBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in _spare) sum += (long)t.Width * t.Height * 4;
            return sum;
        }
    }

    /// <summary>Sprites now in the atlas (glyphs and the placeholder not counted).</summary>
    public int SpriteCount { get; private set; }

    /// <summary>The last load's summary (how many sprites stayed on the GPU, came from the cache, how long it took).</summary>
    public ArtLoadResult? LastLoad { get; private set; }

    public bool IsLoaded => _pages.Count > 0;

    /// <summary>Changes whenever pages are added, dropped or replaced (regions found before may have moved).</summary>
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
        DropPreparation(); // its pages are for the old scale
        var names = CurrentSprites();
        var generation = ++_generation;
        var previous = _pending;
        _pending = Task.Run(() =>
        {
            // The build before this one is stale now: wait for it (one build at a time) and let its pixels go.
            try { previous?.Result.Dispose(); } catch (AggregateException) { }
            return Build(names, scale, generation, withBase: true);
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
    /// Makes the atlas hold exactly <paramref name="sprites"/> (plus glyphs and the placeholder) at the window's scale, now.
    /// Pages the new set still needs stay on the GPU; the rest are unloaded, and what is missing is loaded and uploaded.
    /// With <paramref name="shown"/> (the sprites on screen now), a large picture (a page of its own: a background, an
    /// overlay) that is only referenced, not shown (the weather's other skies, the night), is not loaded until it is first
    /// drawn (<see cref="LoadMissing"/>). Call when a scene starts, with <see cref="SceneSprites.Collect(GameRuntime, HashSet{string})"/>.
    /// </summary>
    public void Prepare(IEnumerable<string> sprites, IReadOnlySet<string>? shown = null)
    {
        var (names, notShown) = Normalise(sprites, shown);
        var generation = ++_generation; // a background build for the old set is now stale
        _misses.Clear();
        if (!IsLoaded || Math.Abs(Scale - _targetScale) >= 1e-4f)
        {
            DropPreparation();
            ReplaceAll(Build(names, _targetScale, generation, withBase: true, notShown));
            return;
        }

        var needed = new HashSet<string>(names, StringComparer.Ordinal);
        for (var i = _pages.Count - 1; i >= 0; i--)
        {
            var page = _pages[i];
            if (Stays(page, needed)) continue;
            _spare.Add(page.Texture);
            _pages.RemoveAt(i);
        }
        var present = Present();
        var missing = Array.FindAll(names, n => !present.Contains(n));
        var prepared = TakePreparation(missing, notShown);
        Built? built = null;
        if (prepared is not null)
        {
            try
            {
                built = FinishPreparation(prepared);
                AddPrepared(prepared);
                PreparationsAdopted++;
            }
            catch (AggregateException e)
            {
                _log.Info($"Art: the scene's prepared art could not be finished ({e.GetBaseException().Message}); loading it now.");
                Drop(prepared);
                prepared = null;
            }
        }
        if (built is null)
        {
            built = Build(missing, Scale, generation, withBase: false, notShown);
            UploadAndRelease(built);
        }
        KeepSpares(SpareLimit(Scale));
        Relayout();
        SpriteCount = present.Count + missing.Length - built.Art.Deferred.Count;
        LastLoad = Summary(built.Art) with { FromMemory = names.Length - missing.Length, Prepared = prepared is not null };
    }

    /// <summary>The sprites asked for, each once and in order, and those of them not shown now (null: all may be shown).</summary>
    private static (string[] Names, HashSet<string>? NotShown) Normalise(IEnumerable<string> sprites, IReadOnlySet<string>? shown)
    {
        var names = sprites.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        var notShown = shown is null ? null : new HashSet<string>(names.Where(n => !shown.Contains(n)), StringComparer.Ordinal);
        return (names, notShown);
    }

    /// <summary>
    /// Whether a page stays on the GPU when a scene that needs <paramref name="needed"/> starts: a page of one large picture
    /// while the scene needs it, shown or not (the loading overlay's picture, which every scene holds hidden, is then read
    /// once a run, not at every overlay's first frame); a page of small sprites by <see cref="Keeps"/>.
    /// </summary>
    private static bool Stays(Page page, IReadOnlySet<string> needed) =>
        page.Base || (page.Own ? page.Regions.Keys.All(needed.Contains) : Keeps(page.Texels, needed));

    /// <summary>The sprites on the pages now (glyphs and the placeholder not counted).</summary>
    private HashSet<string> Present()
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var page in _pages)
            if (!page.Base)
                foreach (var name in page.Regions.Keys) present.Add(name);
        return present;
    }

    // ---------------------------------------------------------------- the next scene, prepared

    /// <summary>
    /// The pages a scene announced as coming next lacks: built on a worker thread (read from the disk cache, packed, in
    /// native memory), then uploaded on the main thread a band of rows at a time (<see cref="Update"/>), into textures
    /// that are not drawn until the scene starts and <see cref="Prepare"/> adopts them.
    /// </summary>
    private sealed class Preparation
    {
        public required float Scale;
        public required string[] Missing; // what the switch would read, in order
        public required string[] Deferrable; // those of them not shown when the scene starts (a large one is then left unread)
        public required Task<Built> Task;
        public Built? Built;
        public readonly List<Texture2D> Textures = new(); // one per built page uploaded or being uploaded
        public int Page; // the built page being uploaded
        public int Row; // its rows uploaded so far
        public bool Uploaded;
        public bool Released; // the built pages' pixels let go
    }

    private Preparation? _preparation;

    /// <summary>Bytes of rows one upload step writes into a prepared page's texture (several steps a frame, within <see cref="PrepareMillisecondsPerFrame"/>).</summary>
    public const int BandBytes = 512 * 1024;

    /// <summary>The main thread's time a frame may spend uploading prepared pages (a frame at 60 a second has 16.7 ms).</summary>
    public const double PrepareMillisecondsPerFrame = 3.0;

    /// <summary>Preparations that a scene start adopted (its pages were the ones it would have built).</summary>
    public int PreparationsAdopted { get; private set; }

    /// <summary>Preparations let go: another scene came, the set or the scale changed, or the build failed.</summary>
    public int PreparationsDropped { get; private set; }

    /// <summary>The main thread's time the last <see cref="Update"/> spent uploading prepared pages.</summary>
    public double LastPrepareMs { get; private set; }

    /// <summary>Whether a preparation is still being built or uploaded.</summary>
    public bool IsPreparing => _preparation is { Uploaded: false };

    /// <summary>Whether a preparation is done: its pages are on the GPU, waiting for their scene.</summary>
    public bool IsPrepared => _preparation is { Uploaded: true };

    /// <summary>
    /// The scene that needs <paramref name="sprites"/> (with <paramref name="shown"/> as <see cref="Prepare"/> takes it)
    /// comes next: reads, packs and uploads what it lacks meanwhile, so that its <see cref="Prepare"/> only adopts the
    /// pages. An earlier preparation is let go. Nothing is prepared before the first scene, while the scale changes, or
    /// when the pages now on the GPU hold all of it. The pages are those the scene's start would build from the pages
    /// here now; when its start finds another set to read (other sprites, other pages kept), they are let go and it loads
    /// as it would have.
    /// </summary>
    public void PrepareNext(IEnumerable<string> sprites, IReadOnlySet<string>? shown = null)
    {
        DropPreparation();
        if (!IsLoaded || Math.Abs(Scale - _targetScale) >= 1e-4f || _pending is not null) return;
        var (names, notShown) = Normalise(sprites, shown);
        var needed = new HashSet<string>(names, StringComparer.Ordinal);
        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var page in _pages)
            if (!page.Base && Stays(page, needed))
                foreach (var name in page.Regions.Keys) present.Add(name);
        var missing = Array.FindAll(names, n => !present.Contains(n));
        if (missing.Length == 0) return;
        var scale = Scale;
        _preparation = new Preparation
        {
            Scale = scale, Missing = missing, Deferrable = Deferrable(missing, notShown),
            Task = BuildNext(missing, scale, notShown),
        };
    }

    /// <summary>
    /// The worker's part of a preparation: the pages a scene start that lacks <paramref name="missing"/> (sorted, with
    /// <paramref name="notShown"/> as it takes them) would build, in native memory, before any upload. Any thread.
    /// </summary>
    internal Task<Built> BuildNext(string[] missing, float scale, IReadOnlySet<string>? notShown) =>
        Task.Run(() => Build(missing, scale, 0, withBase: false, notShown));

    /// <summary>Those of <paramref name="missing"/> that are not shown at the start, in order.</summary>
    private static string[] Deferrable(string[] missing, IReadOnlySet<string>? notShown) =>
        notShown is null ? [] : Array.FindAll(missing, notShown.Contains);

    /// <summary>
    /// Whether a preparation for <paramref name="prepared"/> (missing sprites, those not shown, at a scale) gives exactly
    /// the pages a scene start that lacks <paramref name="missing"/> would build.
    /// </summary>
    public static bool Matches(float preparedScale, IReadOnlyList<string> preparedMissing, IReadOnlyList<string> preparedDeferrable,
        float scale, IReadOnlyList<string> missing, IReadOnlyList<string> deferrable) =>
        Math.Abs(preparedScale - scale) < 1e-4f && preparedMissing.SequenceEqual(missing, StringComparer.Ordinal)
                                                && preparedDeferrable.SequenceEqual(deferrable, StringComparer.Ordinal);

    /// <summary>The preparation, when it is for exactly this start; else it is let go and null.</summary>
    private Preparation? TakePreparation(string[] missing, HashSet<string>? notShown)
    {
        var p = _preparation;
        if (p is null) return null;
        _preparation = null;
        if (Matches(p.Scale, p.Missing, p.Deferrable, Scale, missing, Deferrable(missing, notShown)) && !p.Task.IsFaulted && !p.Task.IsCanceled) return p;
        Drop(p);
        return null;
    }

    /// <summary>Lets the preparation go, if there is one: its textures are kept for reuse (within the limit), its pixels freed.</summary>
    public void DropPreparation()
    {
        var p = _preparation;
        if (p is null) return;
        _preparation = null;
        Drop(p);
        KeepSpares(SpareLimit(Scale));
    }

    private void Drop(Preparation p)
    {
        PreparationsDropped++;
        _spare.AddRange(p.Textures);
        p.Textures.Clear();
        if (p.Released) return;
        p.Released = true;
        var freed = p.Task.ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully) t.Result.Dispose();
        }, TaskScheduler.Default);
        _released = Task.WhenAll(_released, freed);
    }

    /// <summary>Uploads bands of the prepared pages until <paramref name="budgetMs"/> have gone (at least one band), on the main thread.</summary>
    private void ContinuePreparation(double budgetMs)
    {
        var p = _preparation;
        if (p is null || p.Uploaded || !p.Task.IsCompleted) return;
        if (p.Built is null)
        {
            if (!p.Task.IsCompletedSuccessfully)
            {
                _log.Info($"Art: the next scene's art could not be prepared ({p.Task.Exception?.GetBaseException().Message}); it loads when the scene starts.");
                _preparation = null;
                PreparationsDropped++;
                return;
            }
            p.Built = p.Task.Result;
        }
        var start = Stopwatch.GetTimestamp();
        var budget = (long)(budgetMs * Stopwatch.Frequency / 1000);
        for (var steps = 0; !p.Uploaded && (steps == 0 || Stopwatch.GetTimestamp() - start < budget); steps++)
        {
            // A new texture's memory is cleared by the driver as it is made (some 0.35 ms a MiB with the software renderer:
            // 10 ms for a background at 3840 × 2160): a large one is made first thing in a frame, and is that frame's step.
            var large = NeedsTexture(p, out var bytes) && bytes > BandBytes;
            if (large && steps > 0) break;
            UploadBand(p, BandBytes);
            if (large) break;
        }
    }

    /// <summary>Whether the next step of <paramref name="p"/> makes the texture of a page (no texture let go has its size), and its bytes.</summary>
    private bool NeedsTexture(Preparation p, out long bytes)
    {
        bytes = 0;
        var pages = p.Built!.Pages;
        if (p.Page >= pages.Count || p.Textures.Count != p.Page) return false;
        var pixels = pages[p.Page].Pixels;
        bytes = (long)pixels.Width * pixels.Height * 4;
        return SpareOfSize(_spare, pixels.Width, pixels.Height) < 0;
    }

    /// <summary>Waits for the preparation's build and uploads what is left of it, now (a scene start that came early).</summary>
    private Built FinishPreparation(Preparation p)
    {
        if (p.Built is null)
        {
            p.Built = p.Task.Result;
        }
        while (!p.Uploaded) UploadBand(p, int.MaxValue);
        return p.Built;
    }

    /// <summary>
    /// Writes the next band of rows (about <paramref name="bandBytes"/>) of the page being uploaded into its texture: a
    /// texture let go of the page's exact size, or a new one the driver leaves empty until the rows come. After the last
    /// row of the last page the built pixels are let go on a worker thread.
    /// </summary>
    private unsafe void UploadBand(Preparation p, int bandBytes)
    {
        var pages = p.Built!.Pages;
        if (p.Page >= pages.Count)
        {
            FinishUpload(p);
            return;
        }
        var pixels = pages[p.Page].Pixels;
        if (p.Textures.Count == p.Page)
        {
            Texture2D tex;
            var spare = SpareOfSize(_spare, pixels.Width, pixels.Height);
            if (spare >= 0)
            {
                tex = _spare[spare];
                _spare.RemoveAt(spare);
            }
            else
            {
                var id = Rlgl.LoadTexture(null, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                tex = new Texture2D { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            p.Textures.Add(tex);
            if (spare < 0 && bandBytes != int.MaxValue) return; // making it was this step
        }
        var rows = Math.Clamp(bandBytes / Math.Max(1, pixels.Width * 4), 1, Math.Max(1, pixels.Height - p.Row));
        if (pixels.Height > 0 && pixels.Width > 0)
            fixed (byte* data = pixels.Data)
                Raylib.UpdateTextureRec(p.Textures[p.Page], new Rectangle(0, p.Row, pixels.Width, rows), data + (long)p.Row * pixels.Width * 4);
        p.Row += rows;
        if (p.Row < pixels.Height) return;
        p.Page++;
        p.Row = 0;
        if (p.Page >= pages.Count) FinishUpload(p);
    }

    private void FinishUpload(Preparation p)
    {
        p.Uploaded = true;
        if (p.Released) return;
        p.Released = true;
        var built = p.Built!;
        _released = _released.ContinueWith(_ =>
        {
            built.Dispose();
            Hosting.NativeHeap.Trim();
        }, TaskScheduler.Default);
    }

    /// <summary>Puts an uploaded preparation's textures on as pages, after the pages there now (as a scene start uploads its own).</summary>
    private void AddPrepared(Preparation p)
    {
        var pages = p.Built!.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            _pages.Add(new Page
            {
                Texture = p.Textures[i], Base = page.Base, Own = page.Own, Regions = page.Regions, Texels = page.Texels, White = page.White,
            });
        }
        p.Textures.Clear();
    }

    /// <summary>
    /// Before a frame is drawn: loads, now, every sprite of <paramref name="list"/> that the atlas lacks (a large picture
    /// left for its first showing, a sprite made by code), so that the frame shows it. Nothing is allocated when all are there.
    /// </summary>
    public void LoadMissing(DrawList list)
    {
        if (!IsLoaded) return;
        foreach (ref readonly var item in list.Items)
            if (item.Sprite is { } name && !_regions.ContainsKey(name) && _known.Contains(name))
                _misses.Add(name);
        EndFrame();
    }

    /// <summary>
    /// Whether a page whose sprites take <paramref name="texels"/> stays for the set <paramref name="needed"/>: a page of
    /// one picture while it is needed; a shared page while the needed sprites on it take at least
    /// <see cref="KeepFraction"/> of what is packed there (else it goes, and its needed sprites are packed again with the
    /// new ones, so pages kept half empty never pile up).
    /// </summary>
    public static bool Keeps(IReadOnlyDictionary<string, long> texels, IReadOnlySet<string> needed)
    {
        long all = 0, used = 0;
        foreach (var (name, t) in texels)
        {
            all += t;
            if (needed.Contains(name)) used += t;
        }
        return used > 0 && used >= KeepFraction * all;
    }

    /// <summary>
    /// Each frame on the main thread, before drawing: uploads a few milliseconds of the next scene's prepared pages
    /// (<see cref="PrepareNext"/>) and swaps in a finished background build.
    /// </summary>
    public void Update()
    {
        var preparing = Stopwatch.GetTimestamp();
        ContinuePreparation(PrepareMillisecondsPerFrame);
        LastPrepareMs = Stopwatch.GetElapsedTime(preparing).TotalMilliseconds;
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        if (done.IsFaulted)
        {
            _log.Error($"The sprite atlas could not be rebuilt: {done.Exception?.GetBaseException().Message}");
            return;
        }
        var built = done.Result;
        if (built.Generation != _generation)
        {
            built.Dispose();
            return;
        }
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
        UploadAndRelease(Build(names, Scale, _generation, withBase: false));
        Relayout();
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
    public uint TextureId(int page) => _pages[page].Texture.Id;

    /// <summary>Whether a page samples the nearest texel (else four, bilinear: every page starts so).</summary>
    public bool SamplesNearest(int page) => _pages[page].Nearest;

    /// <summary>Makes a page sample the nearest texel (true) or four, bilinear (false). Between draw calls only.</summary>
    public void SetNearestSampling(int page, bool nearest)
    {
        var p = _pages[page];
        if (p.Nearest == nearest) return;
        Raylib.SetTextureFilter(p.Texture, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        p.Nearest = nearest;
    }

    /// <summary>A page's size in texels.</summary>
    public (int Width, int Height) PageSize(int page) => (_pages[page].Texture.Width, _pages[page].Texture.Height);

    private string[] CurrentSprites() =>
        _pages.Where(p => !p.Base).SelectMany(p => p.Regions.Keys).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Loads <paramref name="names"/> at <paramref name="scale"/> and packs them (with the glyphs and the placeholder when
    /// <paramref name="withBase"/>) onto pages in native memory. Any thread.
    /// </summary>
    private Built Build(string[] names, float scale, int generation, bool withBase, IReadOnlySet<string>? notShown = null)
    {
        var glyphs = withBase ? Task.Run(() => Glyphs(scale)) : null;
        _arena.LimitBytes = ArenaLimit(scale);
        var opened = _arena.TryOpen();
        ArtLoadResult art;
        try { art = _library.Load(names, scale, notShown, arena: _arena); }
        catch
        {
            if (opened) _arena.Close();
            throw;
        }
        var watch = Stopwatch.StartNew();
        var pages = new List<BuiltPage>();
        try
        {
            if (glyphs is not null)
            {
                var baseImages = new Dictionary<string, RasterImage>(StringComparer.Ordinal)
                {
                    [PlaceholderName] = RasterImage.Placeholder((int)MathF.Ceiling(64 * scale)),
                };
                foreach (var (name, img) in glyphs.Result) baseImages[name] = img;
                AddPages(pages, AtlasBuilder.Build(baseImages, newPage: NativePage), baseImages, isBase: true);
            }
            // Each art folder's sprites on pages of their own: what several scenes show (the figures, the buttons, the
            // common props) then shares pages only with its own kind, and those pages stay while the next scene shows them.
            // The folders are packed at once, on worker threads (copying a scene's small sprites onto fresh pages took 10 ms).
            var groups = art.Images.GroupBy(kv => Folder(kv.Key), StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => g.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal)).ToArray();
            var packed = new AtlasPages?[groups.Length];
            try
            {
                Parallel.For(0, groups.Length, i => packed[i] = AtlasBuilder.Build(groups[i], newPage: (w, h) => RasterImage.Native(w, h, w, h, _arena, zeroed: true)));
            }
            catch
            {
                FreePacked(packed);
                throw;
            }
            for (var i = 0; i < groups.Length; i++) AddPages(pages, packed[i]!, groups[i], isBase: false);
        }
        catch
        {
            foreach (var p in pages) p.Pixels.Dispose();
            art.Dispose();
            throw;
        }
        finally
        {
            if (opened) _arena.Close();
        }
        return new Built
        {
            Pages = pages, Art = art with { Elapsed = art.Elapsed + watch.Elapsed }, Scale = scale, Generation = generation, Sprites = names,
        };
    }

    /// <summary>Frees the shared pages of packings that were made before one failed (a picture of its own is the load's).</summary>
    private static void FreePacked(AtlasPages?[] packed)
    {
        foreach (var p in packed)
            if (p is not null)
                for (var i = p.PicturePages; i < p.Pages.Count; i++) p.Pages[i].Dispose();
    }

    /// <summary>The top folder of a sprite's name ("figures" for "figures/girl/head"; empty for a name without one).</summary>
    public static string Folder(string sprite)
    {
        var slash = sprite.IndexOf('/');
        return slash < 0 ? "" : sprite[..slash];
    }

    /// <summary>The screens' worth of pixels a scene change's pictures and pages may take from the arena kept between changes.</summary>
    public const int ArenaScreens = 8;

    /// <summary>The least the arena may keep: the pages of small sprites do not shrink with the window (up to 2048 × 2048 each).</summary>
    public const long ArenaFloorBytes = 48L << 20;

    /// <summary>
    /// The most the arena keeps at a raster scale: <see cref="ArenaScreens"/> canvases of 1440 × 720 reference pixels, and
    /// at least <see cref="ArenaFloorBytes"/>. A scene change wanted at most 45 MiB at 1440 × 720, 69 at 1920 × 1080 and
    /// 121 at 3840 × 2160 (pictures read and pages packed); a change that wants more takes the rest from the system. The
    /// block grows only to what a load wanted, so the limit costs nothing until a load wants it.
    /// </summary>
    public static long ArenaLimit(float scale) =>
        Math.Max(ArenaFloorBytes, (long)(ArenaScreens * 4 * Math.Ceiling(Camera.ReferenceWidth * scale) * Math.Ceiling(Camera.ReferenceHeight * scale)));

    /// <summary>A load's figures without its pictures (those are let go once uploaded).</summary>
    private static ArtLoadResult Summary(ArtLoadResult art) => art with { Images = new Dictionary<string, RasterImage>() };

    private static RasterImage NativePage(int width, int height) => RasterImage.Native(width, height, width, height);

    /// <summary>Splits built pages into one entry each, with their regions at page 0 and each picture's packed texels.</summary>
    private static void AddPages(List<BuiltPage> into, AtlasPages built, IReadOnlyDictionary<string, RasterImage> images, bool isBase)
    {
        var regions = new Dictionary<string, AtlasRegion>[built.Pages.Count];
        var texels = new Dictionary<string, long>[built.Pages.Count];
        for (var i = 0; i < regions.Length; i++)
        {
            regions[i] = new Dictionary<string, AtlasRegion>(StringComparer.Ordinal);
            texels[i] = new Dictionary<string, long>(StringComparer.Ordinal);
        }
        foreach (var (name, r) in built.Regions)
        {
            regions[r.Page][name] = r with { Page = 0 };
            var img = images[name];
            var own = r.Page < built.PicturePages;
            texels[r.Page][name] = own ? img.ByteCount / 4 : (long)(img.Width + 2 * AtlasBuilder.Padding) * (img.Height + 2 * AtlasBuilder.Padding);
        }
        for (var i = 0; i < built.Pages.Count; i++)
            into.Add(new BuiltPage(built.Pages[i], isBase, i < built.PicturePages, regions[i], texels[i],
                built.WhiteRegions[i] is { } w ? w with { Page = 0 } : null));
    }

    private List<KeyValuePair<string, RasterImage>> Glyphs(float scale)
    {
        if (_font is null) return [];
        lock (_glyphsByScale)
        {
            if (!_glyphsByScale.TryGetValue(scale, out var list))
            {
                _glyphsByScale.Clear(); // the glyphs of one scale at a time: the pages hold them, this only saves smoothing them again
                _glyphsByScale[scale] = list = _font.Rasterize(scale).ToList();
            }
            return list;
        }
    }

    /// <summary>Swaps every page for a build's (a new scale, or the first scene).</summary>
    private void ReplaceAll(Built built)
    {
        UnloadTextures();
        UploadAndRelease(built);
        Relayout();
        Scale = built.Scale;
        SpriteCount = built.Sprites.Length - built.Art.Deferred.Count;
        LastLoad = Summary(built.Art);
    }

    /// <summary>
    /// Uploads a build's pages, then lets its pictures go and gives the C heap's free pages back to the system on a worker
    /// thread: unmapping a scene's pictures (about 80 MiB at 3840 × 2160) takes several milliseconds that the new scene's
    /// first frame need not wait for. <see cref="Released"/> finishes when that is done.
    /// </summary>
    private void UploadAndRelease(Built built)
    {
        try { Upload(built.Pages); }
        catch
        {
            built.Dispose();
            throw;
        }
        _released = _released.ContinueWith(_ =>
        {
            built.Dispose();
            Hosting.NativeHeap.Trim(); // the dropped pages and the read pictures are freed: give their memory back
        }, TaskScheduler.Default);
    }

    private Task _released = Task.CompletedTask;

    /// <summary>The freeing of the last load's pictures (after each <see cref="Prepare"/>, on a worker thread).</summary>
    public Task Released => _released;

    /// <summary>
    /// Uploads built pages to the GPU, after the pages there now (their pixels are freed by the caller). A page the size of
    /// a texture the scene change let go (<see cref="_spare"/>: every room's full-screen background is one size) is
    /// written into that texture: the driver then copies into memory it already has, instead of mapping fresh pages.
    /// </summary>
    private unsafe void Upload(List<BuiltPage> built)
    {
        foreach (var page in built)
        {
            Texture2D tex;
            fixed (byte* p = page.Pixels.Data)
            {
                var spare = SpareOfSize(_spare, page.Pixels.Width, page.Pixels.Height);
                if (spare >= 0)
                {
                    tex = _spare[spare];
                    _spare.RemoveAt(spare);
                    Raylib.UpdateTexture(tex, p);
                }
                else
                {
                    var image = new Image
                    {
                        Data = p,
                        Width = page.Pixels.Width,
                        Height = page.Pixels.Height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    tex = Raylib.LoadTextureFromImage(image);
                }
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _pages.Add(new Page
            {
                Texture = tex, Base = page.Base, Own = page.Own, Regions = page.Regions, Texels = page.Texels, White = page.White,
            });
        }
    }

    /// <summary>
    /// The index of a texture of exactly <paramref name="width"/> × <paramref name="height"/> among <paramref name="spares"/>
    /// (every page is RGBA, 8 bits a channel, one level), the last such; -1 when there is none.
    /// </summary>
    public static int SpareOfSize(IReadOnlyList<Texture2D> spares, int width, int height)
    {
        for (var i = spares.Count - 1; i >= 0; i--)
            if (spares[i].Width == width && spares[i].Height == height) return i;
        return -1;
    }

    /// <summary>Screens' worth of texels that dropped pages' textures may keep on the GPU, for later pages of their sizes.</summary>
    public const int SpareScreens = 1;

    /// <summary>The most the textures kept for reuse may take at a raster scale: <see cref="SpareScreens"/> canvases of 1440 × 720 reference pixels.</summary>
    public static long SpareLimit(float scale) =>
        (long)(SpareScreens * 4 * Math.Ceiling(Camera.ReferenceWidth * scale) * Math.Ceiling(Camera.ReferenceHeight * scale));

    /// <summary>
    /// Which of <paramref name="spares"/> (oldest first) stay for later pages: the newest whose bytes together stay within
    /// <paramref name="limitBytes"/>; returns how many of the oldest go.
    /// </summary>
    public static int SparesToUnload(IReadOnlyList<Texture2D> spares, long limitBytes)
    {
        long kept = 0;
        for (var i = spares.Count - 1; i >= 0; i--)
        {
            kept += (long)spares[i].Width * spares[i].Height * 4;
            if (kept > limitBytes) return i + 1;
        }
        return 0;
    }

    /// <summary>Unloads the oldest of the textures no new page took, down to <paramref name="limitBytes"/>.</summary>
    private void KeepSpares(long limitBytes)
    {
        var drop = SparesToUnload(_spare, limitBytes);
        for (var i = 0; i < drop; i++) Raylib.UnloadTexture(_spare[i]);
        _spare.RemoveRange(0, drop);
    }

    /// <summary>Unloads every texture kept for reuse.</summary>
    private void UnloadSpares() => KeepSpares(0);

    /// <summary>Rebuilds the name → region table and the white blocks from the pages, after pages came or went.</summary>
    private void Relayout()
    {
        Version++;
        _regions.Clear();
        _white.Clear();
        TextureBytes = 0;
        for (var i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            foreach (var (name, r) in page.Regions) _regions[name] = r with { Page = i };
            _white.Add(page.White is { } w ? w with { Page = i } : null);
            TextureBytes += page.Bytes;
        }
    }

    private void UnloadTextures()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
        UnloadSpares();
    }

    /// <summary>Frees the GPU pages (waits for a background build so none is left running, and lets its pixels go).</summary>
    public void Dispose()
    {
        try { _pending?.Result.Dispose(); } catch (AggregateException) { }
        _pending = null;
        DropPreparation();
        try { _released.Wait(); } catch (AggregateException) { }
        _arena.Dispose();
        UnloadTextures();
        _regions.Clear();
        _white.Clear();
    }
}
