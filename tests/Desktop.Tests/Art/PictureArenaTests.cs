using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Art;

/// <summary>The native memory a scene change's pictures are carved from and that is kept for the next one.</summary>
public sealed class PictureArenaTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-arena-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_load_is_carved_from_the_arena_kept_for_the_next_load_once_every_picture_is_let_go()
    {
        using var arena = new PictureArena(1 << 20);
        // Empty at first: the first load gets memory of its own and tells the arena what it wanted.
        Assert.True(arena.TryOpen());
        using (var first = arena.TryTake(100, 100, 100, 100, zeroed: false)) Assert.Null(first);
        arena.Close();
        Assert.Equal(0, arena.LivePictures);

        Assert.True(arena.TryOpen());
        Assert.Equal(100 * 100 * 4, arena.CapacityBytes); // grown to the last load's wants
        var a = arena.TryTake(100, 100, 50, 50, zeroed: false);
        Assert.NotNull(a);
        Assert.True(a.IsNative);
        Assert.Equal((50f, 50f), (a.ReferenceWidth, a.ReferenceHeight));
        a.Data.Fill(7);
        Assert.Null(arena.TryTake(1, 1, 1, 1, zeroed: false)); // full: the caller allocates on its own
        arena.Close();
        Assert.Null(arena.TryTake(1, 1, 1, 1, zeroed: false)); // closed

        // While a picture of the last load is alive, no load may have the arena (it would write over that picture).
        Assert.False(arena.TryOpen());
        a.Dispose();
        a.Dispose(); // twice is harmless, and gives its part back once
        Assert.Equal(0, arena.LivePictures);
        Assert.True(arena.TryOpen());
        Assert.False(arena.TryOpen()); // one load at a time

        Assert.Equal(100 * 100 * 4 + 64, arena.CapacityBytes); // the picture that did not fit counted too
        using (var used = arena.TryTake(10, 10, 10, 10, zeroed: false)!) used.Data.Fill(9);
        arena.Close();

        // The same memory again, not grown: as the last picture left it, unless asked for zeroed (a page to pack onto).
        Assert.True(arena.TryOpen());
        Assert.Equal(100 * 100 * 4 + 64, arena.CapacityBytes);
        using (var dirty = arena.TryTake(10, 10, 10, 10, zeroed: false)!) Assert.Equal(9, dirty.Data[0]);
        using (var clean = arena.TryTake(10, 10, 10, 10, zeroed: true)!) Assert.True(clean.Data.IndexOfAnyExcept((byte)0) < 0);
        arena.Close();
    }

    [Fact]
    public void The_arena_grows_to_what_a_load_wanted_but_never_past_its_limit()
    {
        using var arena = new PictureArena(64 * 64 * 4 * 2);
        Assert.True(arena.TryOpen());
        for (var i = 0; i < 5; i++) Assert.Null(arena.TryTake(64, 64, 64, 64, zeroed: false));
        arena.Close();
        Assert.True(arena.TryOpen());
        Assert.Equal(64 * 64 * 4 * 2, arena.CapacityBytes);
        var pictures = Enumerable.Range(0, 3).Select(_ => RasterImage.Native(64, 64, 64, 64, arena, zeroed: false)).ToList();
        Assert.Equal(2, arena.LivePictures); // the third has memory of its own
        Assert.All(pictures, p => Assert.True(p.IsNative));
        arena.Close();
        pictures.ForEach(p => p.Dispose());
        Assert.Equal(0, arena.LivePictures);

        arena.LimitBytes = 64 * 64 * 4; // a smaller window: the block shrinks at the next load
        Assert.True(arena.TryOpen());
        Assert.Equal(64 * 64 * 4, arena.CapacityBytes);
        arena.Close();
    }

    [Fact]
    public void Pictures_read_from_the_disk_cache_into_used_arena_memory_are_the_pictures_read_without_it()
    {
        var art = Path.Combine(_root, "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "a.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="200"><circle cx="150" cy="100" r="90" fill="#0a0"/></svg>""");
        File.WriteAllText(Path.Combine(art, "b.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="200"><rect x="20" y="20" width="100" height="50" fill="#a00"/></svg>""");
        var library = new SpriteLibrary(art, new ArtCache(Path.Combine(_root, "cache")), new MemoryLog());
        using var plain = library.Load(["a", "b"], 1.5f); // rasterised, and stored in the cache
        using var arena = new PictureArena(1 << 22);
        for (var round = 0; round < 3; round++) // the first sizes the arena; the others read into memory the last one wrote
        {
            Assert.True(arena.TryOpen());
            var names = round % 2 == 0 ? new[] { "a", "b" } : ["b", "a"];
            using (var again = library.Load(names, 1.5f, arena: arena))
            {
                arena.Close();
                Assert.Equal(2, again.FromCache);
                foreach (var name in names)
                    Assert.True(plain.Images[name].Data.SequenceEqual(again.Images[name].Data), $"round {round}: {name} differs");
                if (round > 0) Assert.Equal(2, arena.LivePictures);
            }
            Assert.Equal(0, arena.LivePictures);
        }
    }
}
