/*
 * Checks how SVG art is loaded into pictures at a given scale, and how a disk cache of rasterised
 * pixels spares the drawing. The constructor writes a small art folder under a temporary root, and
 * the tests build libraries over it, load sprites by name, and check the pictures, the counts of
 * cached and rasterised sprites, and the logged errors. Tests of the cache fill CacheDir with one
 * load and read it back with a later one, often through a new library and cache object. The demo
 * scene test loads the game's own art folder instead.
 */
using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Art;

/// <summary>
/// xUnit makes a new instance for every test case, so the constructor and Dispose run around each
/// one, and a test may edit square.svg or damage the cache without disturbing the others.
/// </summary>
public sealed class SpriteLibraryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-art-" + Guid.NewGuid().ToString("N"));
    private string Art => Path.Combine(_root, "art");
    private string CacheDir => Path.Combine(_root, "cache");

    /// <summary>
    /// The viewBox is half the stated size, so one drawing unit covers two reference pixels. A
    /// loader that took its size from the viewBox would report 20 by 10 instead of 40 by 20.
    /// </summary>
    private const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 20 10"><rect width="20" height="10" rx="3" fill="#ff0000"/></svg>""";

    public SpriteLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(Art, "rooms", "gym"));
        File.WriteAllText(Path.Combine(Art, "square.svg"), Square);
        File.WriteAllText(Path.Combine(Art, "rooms", "gym", "ball.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="30" height="30"><circle cx="15" cy="15" r="14" fill="#00f"/></svg>""");
        // Cut off in the middle of an attribute, so it is not well-formed XML and cannot be
        // parsed.
        File.WriteAllText(Path.Combine(Art, "broken.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="10" heig""");
        File.WriteAllText(Path.Combine(Art, "notes.txt"), "not art");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Sprite_names_are_relative_paths_without_extension_with_forward_slashes()
    {
        var lib = new SpriteLibrary(Art, new ArtCache(null), new MemoryLog());
        // The broken file is listed, as a name needs only the file and not a drawing that parses,
        // while notes.txt is left out.
        Assert.Equal(["broken", "rooms/gym/ball", "square"], lib.Names());
    }

    [Fact]
    public void The_svg_size_is_its_reference_size_and_the_scale_sets_its_pixels()
    {
        var lib = new SpriteLibrary(Art, new ArtCache(null), new MemoryLog());
        var result = lib.Load(["square"], 1.5f);
        var img = result.Images["square"];
        Assert.Equal(40f, img.ReferenceWidth);
        Assert.Equal(20f, img.ReferenceHeight);
        // 40 x 1.5 = 60 wide and 20 x 1.5 = 30 high, while the reference size above stays as the
        // SVG states it.
        Assert.Equal(60, img.Width);
        Assert.Equal(30, img.Height);
        // The middle is the rectangle's red, opaque (premultiplied: red 255, alpha 255).
        var i = (15 * img.Width + 30) * 4;
        // Row 15, column 30 of a picture 60 wide is pixel 15 * 60 + 30 = 930, so its bytes are
        // 3720 to 3723, in the order red, green, blue, alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, img.Data[i..(i + 4)].ToArray());
    }

    [Fact]
    public void A_broken_or_missing_svg_becomes_the_placeholder_with_one_log_line_each()
    {
        var log = new MemoryLog();
        var lib = new SpriteLibrary(Art, new ArtCache(null), log);
        var result = lib.Load(["broken", "nothing/here", "square"], 1f);
        Assert.Equal(["broken", "nothing/here"], result.Broken);
        // A name that cannot be drawn still gets a picture, so a caller can look up every name it
        // asked for; Broken tells which ones are placeholders.
        Assert.Equal(3, result.Images.Count);
        // One error for each of the two bad names and none for square, which loads normally beside
        // them.
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("'broken'") && e.Contains("placeholder"));
        Assert.Contains(log.Errors, e => e.Contains("'nothing/here'") && e.Contains("no such file"));
        // The placeholder is opaque magenta/white, never transparent.
        var ph = result.Images["broken"];
        Assert.All(Enumerable.Range(0, ph.Width * ph.Height), p => Assert.Equal(255, ph.Data[p * 4 + 3]));
    }

    [Fact]
    public void A_second_load_takes_every_sprite_from_the_disk_cache_with_the_same_pixels()
    {
        var first = new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square", "rooms/gym/ball"], 2f);
        Assert.Equal(2, first.Rasterised);
        // A new library and a new cache object on the same folder, so the hits have to come from
        // the files the first load wrote.
        var second = new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square", "rooms/gym/ball"], 2f);
        Assert.Equal(0, second.Rasterised);
        Assert.Equal(2, second.FromCache);
        Assert.Equal(first.Images["square"].Data.ToArray(), second.Images["square"].Data.ToArray());
        Assert.Equal(first.Images["square"].ReferenceWidth, second.Images["square"].ReferenceWidth);

        // Another scale, or changed art, is rasterised afresh.
        Assert.Equal(2, new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square", "rooms/gym/ball"], 1f).Rasterised);
        // Same name, same scale and same size, only the colour differs: an entry has to depend on
        // the file's content, or the old red picture would come back.
        File.WriteAllText(Path.Combine(Art, "square.svg"), Square.Replace("#ff0000", "#00ff00"));
        var edited = new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square"], 2f);
        Assert.Equal(1, edited.Rasterised);
    }

    [Fact]
    public void A_damaged_cache_entry_is_ignored_and_the_sprite_rasterised_again()
    {
        new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square"], 1f);
        // Overwrites every file in the folder, the scale markers as well as the pixel entries,
        // with five bytes that cannot hold a picture.
        foreach (var f in Directory.GetFiles(CacheDir)) File.WriteAllBytes(f, [1, 2, 3, 4, 5]);
        var log = new MemoryLog();
        var again = new SpriteLibrary(Art, new ArtCache(CacheDir), log).Load(["square"], 1f);
        Assert.Equal(1, again.Rasterised);
        Assert.Empty(again.Broken);
        // A bad entry counts as a miss and not as an error: the source art is intact, so nothing
        // is logged and no placeholder is used.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Loaded_pictures_are_the_callers_in_native_memory_and_an_edited_file_is_drawn_again()
    {
        var lib = new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog());
        var first = lib.Load(["square", "rooms/gym/ball"], 2f);
        Assert.True(first.Images["square"].IsNative);

        // The library keeps nothing: letting the pictures go frees them, and the next load reads the disk cache.
        first.Dispose();
        // Disposing the load result disposes its pictures, and reading the pixels afterwards
        // throws instead of reaching into freed memory.
        Assert.Throws<ObjectDisposedException>(() => first.Images["square"].Data.Length);
        var next = lib.Load(["square"], 2f);
        // The same library object is asked again, so a zero FromMemory shows that it held on to no
        // picture from the first load.
        Assert.Equal((0, 1, 0), (next.FromMemory, next.FromCache, next.Rasterised));

        // An edited file is drawn again.
        File.WriteAllText(Path.Combine(Art, "square.svg"), Square.Replace("#ff0000", "#00ff00"));
        var edited = lib.Load(["square"], 2f);
        Assert.Equal((0, 1), (edited.FromCache, edited.Rasterised));
        // At scale 2 the picture is 80 wide, so this is pixel 15 * 80 + 30 = 1230. It is no longer
        // the middle, but still well inside the rectangle.
        var i = (15 * edited.Images["square"].Width + 30) * 4;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, edited.Images["square"].Data[i..(i + 4)].ToArray());
    }

    [Theory]
    [InlineData(false)] // from the disk cache: only the entry's header is read
    [InlineData(true)] // nothing cached yet: drawn once for the cache, then let go
    public void A_large_picture_wanted_only_in_case_it_is_shown_is_left_unread_and_a_small_one_is_read(bool cold)
    {
        if (!cold) new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square", "rooms/gym/ball"], 2f).Dispose();
        var lib = new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog());
        string[] both = ["square", "rooms/gym/ball"];
        // Measures the pixel counts from real loads, so the test need not assume which sprite is
        // bigger. These loads also write cache entries, and each result is let go at once.
        var sizes = both.ToDictionary(n => n, n => { using var r = lib.Load([n], 2f); return (long)r.Images[n].Width * r.Images[n].Height; });
        var big = sizes.MaxBy(kv => kv.Value).Key;
        var small = sizes.MinBy(kv => kv.Value).Key;
        Assert.True(sizes[small] < sizes[big]);
        var large = sizes[big]; // "large" from the bigger one's size on
        // The measuring loads have just filled the cache, so the cold case must delete the pixel
        // entries again or it would repeat the warm one.
        if (cold) foreach (var f in Directory.GetFiles(CacheDir, "*.px")) File.Delete(f);

        // Both names may be deferred, so size alone decides. The limit equals the bigger picture's
        // pixel count, which shows that a picture exactly at the limit counts as large.
        var result = lib.Load(both, 2f, deferLarge: new HashSet<string>(both), largeTexels: large);
        Assert.Equal([big], result.Deferred);
        Assert.Equal([small], result.Images.Keys);
        // Shown, it is read as any other.
        Assert.Contains(big, lib.Load([big], 2f, deferLarge: new HashSet<string>(), largeTexels: large).Images.Keys);
    }

    [Fact]
    public void Pruning_keeps_the_recent_scales_and_drops_old_ones_old_namings_and_left_over_temporary_files()
    {
        var cache = new ArtCache(CacheDir);
        var now = DateTime.UtcNow;
        // Five scales rasterised, marked as used 0, 1, 2, 3 and 40 days ago; one more used only by the newest run.
        float[] scales = [1f, 4f / 3f, 2f, 8f / 3f, 1.5f];
        int[] daysAgo = [0, 1, 2, 3, 40];
        for (var i = 0; i < scales.Length; i++)
        {
            new SpriteLibrary(Art, cache, new MemoryLog()).Load(["square"], scales[i]); // marks the scale as used now
            // Picks out the marker of the scale just loaded. Its name holds the scale in
            // millionths, so 4/3 gives "-1333333u" and 1.5 gives "-1500000u"; markers already set
            // back by a day or more fail the time filter.
            foreach (var marker in Directory.GetFiles(CacheDir, "scale-*.used").Where(f => File.GetLastWriteTimeUtc(f) > now.AddMinutes(-5)))
                if (marker.Contains($"-{(long)Math.Round(scales[i] * 1_000_000d)}u")) File.SetLastWriteTimeUtc(marker, now.AddDays(-daysAgo[i]));
        }
        // The marker of this sixth scale keeps its fresh time, which pushes 8/3, used three days
        // ago, from fourth to fifth place.
        new SpriteLibrary(Art, cache, new MemoryLog()).Load(["square"], 3f);
        // Written just now, so it can only be dropped for its name and not for its age.
        File.WriteAllBytes(Path.Combine(CacheDir, "0123456789012345678901234567890123456789-1000-v1.px"), [1]); // an older naming
        var staleTemp = Path.Combine(CacheDir, "x.px.abc.tmp");
        File.WriteAllBytes(staleTemp, [1]);
        File.SetLastWriteTimeUtc(staleTemp, now.AddDays(-2));
        var freshTemp = Path.Combine(CacheDir, "y.px.def.tmp");
        File.WriteAllBytes(freshTemp, [1]);

        // Takes the same instant the markers were dated from, so the ages are exact however long
        // the loads above took.
        cache.Prune(now);

        // Kept: the four most recently used (3, 1, 4/3, 2); dropped: 8/3 (fifth newest) and 1.5 (unused for 40 days).
        foreach (var (scale, kept) in new[] { (3f, true), (1f, true), (4f / 3f, true), (2f, true), (8f / 3f, false), (1.5f, false) })
        {
            // A dropped scale is rasterised again here, so FromCache is 1 for a kept scale and 0
            // for a dropped one.
            var again = new SpriteLibrary(Art, new ArtCache(CacheDir), new MemoryLog()).Load(["square"], scale);
            Assert.True(kept == (again.FromCache == 1), $"scale {scale}: kept {kept}, from the cache {again.FromCache}");
        }
        Assert.False(File.Exists(Path.Combine(CacheDir, "0123456789012345678901234567890123456789-1000-v1.px")));
        Assert.False(File.Exists(staleTemp));
        Assert.True(File.Exists(freshTemp)); // may belong to a writer at work
    }

    [Fact]
    public void The_placeholder_asked_for_by_its_own_name_is_drawn_without_a_word()
    {
        var log = new MemoryLog();
        var result = new SpriteLibrary(Art, new ArtCache(null), log).Load([SpriteLibrary.PlaceholderSprite], 1f);
        Assert.Empty(log.Errors);
        Assert.Empty(result.Broken);
        // Compares every byte with the built-in placeholder of size 64, so the name leads to that
        // picture and not to a file in the art folder.
        Assert.Equal(RasterImage.Placeholder(64).Pixels, result.Images[SpriteLibrary.PlaceholderSprite].Data.ToArray());
    }

    [Fact]
    public void The_demo_scene_shows_the_placeholder_without_asking_for_art_that_does_not_exist()
    {
        var log = new MemoryLog();
        // The runtime and the library below write to one log, so the last check covers loading the
        // scene as well as loading its art.
        var runtime = new GameRuntime(DemoScene.AddTo(new CodeSceneSource(), null), log);
        Assert.True(runtime.LoadSceneNow(DemoScene.Name));
        var names = SceneSprites.Collect(runtime);
        // Without this the test would also pass for a scene that shows no placeholder at all.
        Assert.Contains(SpriteLibrary.PlaceholderSprite, names);
        var art = new SpriteLibrary(Path.Combine(Modes.ModeFixtures.GameContent, "art"), new ArtCache(null), log).Load(names.ToArray(), 1f);
        Assert.Empty(art.Broken);
        Assert.Empty(log.Errors);
    }
}
