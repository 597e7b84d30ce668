using System.Diagnostics;

namespace RescueStation.Platform.Tests.Scenes;

/// <summary>
/// Content files that are not what they should be: a FIFO (opening it waits for a writer for ever), a link to /dev/zero
/// (reading it never ends), a link to a FIFO, a huge file. Each is refused at its path, without being opened, in play
/// (the scene load, the sound catalogue) and in the check; nothing hangs and nothing fills the memory.
/// </summary>
public sealed class HostileContentFileTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileContentFileTests() => CopyFolder(Fixtures.Root("content"), _root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    public enum Hostile { Fifo, LinkToDevZero, LinkToFifo, Huge }

    public enum Where { Scene, Prefab, Picture, Sound }

    public static TheoryData<Hostile, Where> Cases()
    {
        var data = new TheoryData<Hostile, Where>();
        foreach (var h in Enum.GetValues<Hostile>())
            foreach (var w in Enum.GetValues<Where>())
                data.Add(h, w);
        return data;
    }

    private string PathOf(Where where) => where switch
    {
        Where.Scene => Path.Combine(_root, "scenes", "Gym Room.json"),
        Where.Prefab => Path.Combine(_root, "prefabs", "Figure.json"),
        Where.Picture => Path.Combine(_root, "art", "room.svg"),
        _ => Path.Combine(_root, "sounds", "bell.wav"),
    };

    private static long Cap(Where where) => ContentFiles.MaxBytes(where switch
    {
        Where.Scene or Where.Prefab => ContentKind.Scene,
        Where.Picture => ContentKind.Picture,
        _ => ContentKind.Sound,
    });

    private void Plant(string path, Hostile kind, long cap)
    {
        File.Delete(path);
        switch (kind)
        {
            case Hostile.Fifo:
                MakeFifo(path);
                break;
            case Hostile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkToFifo:
                var fifo = Path.Combine(_root, "elsewhere.fifo");
                MakeFifo(fifo);
                File.CreateSymbolicLink(path, fifo);
                break;
            case Hostile.Huge:
                using (var f = File.Create(path)) f.SetLength(cap + 1); // sparse: no disk is filled
                break;
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/> on a worker and fails (rather than hanging the test run) if it does not return.</summary>
    private static T Returns<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "it hung on the file");
        return task.Result;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_content_file_that_is_no_regular_file_of_sane_size_is_refused_at_its_path_in_play_and_in_the_check(Hostile kind, Where where)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = PathOf(where);
        Plant(path, kind, Cap(where));
        var before = GC.GetTotalMemory(forceFullCollection: false);

        // The check: one problem at the file's own path, and it comes back.
        var problems = Returns(() => new SceneChecker(_root, Fixtures.Registry()).CheckAll());
        var atPath = problems.Where(p => Path.GetFullPath(p.File) == Path.GetFullPath(path)).ToArray();
        // A prefab that cannot be read is also reported as such where it is instanced from.
        var refused = where is Where.Prefab ? atPath.First() : Assert.Single(atPath);
        Assert.Equal(1, refused.Line);
        Assert.Matches(kind == Hostile.Huge ? "more than the \\d+ .* may have" : "not a regular file", refused.Message);

        // Play: the scene load refuses the file, or the sound catalogue does; the start goes on.
        var log = new MemoryLog();
        var loaded = Returns(() =>
        {
            var rt = new GameRuntime(new ContentSceneSource(_root, Fixtures.Registry()), log);
            return rt.LoadSceneNow("Gym Room");
        });
        if (where is Where.Scene) Assert.False(loaded);
        var sounds = Returns(() => SoundLibrary.Load(Path.Combine(_root, "sounds"), log));
        if (where is Where.Scene or Where.Prefab)
            Assert.Contains(log.Errors, e => e.StartsWith($"{path}:1: ", StringComparison.Ordinal) && e.Contains("cannot read the file", StringComparison.Ordinal));
        if (where is Where.Sound)
            Assert.Contains(log.Errors, e => e.StartsWith($"Sound {path} is not opened", StringComparison.Ordinal));
        // A picture is listed (the scene naming it is not wrong) but never opened: the window shows the placeholder.
        var catalog = Returns(() => new FileAssetCatalog(_root));
        if (where is Where.Picture) Assert.True(catalog.HasSprite("room") && catalog.Refused.ContainsKey(Path.GetFullPath(path)));
        Assert.NotNull(sounds);

        // Nothing near the size of a link to /dev/zero or a huge file was ever held.
        Assert.True(GC.GetTotalMemory(forceFullCollection: false) - before < 64L << 20, "memory grew by tens of megabytes");
    }

    [Fact]
    public void A_scene_is_read_in_one_buffer_of_its_own_size_and_parsed_within_a_small_multiple_of_it()
    {
        // A scene of many objects, a few megabytes (the largest the game ships is about 270 KB).
        var path = Path.Combine(_root, "scenes", "Big Room.json");
        using (var w = new StreamWriter(path))
        {
            w.Write("{ \"objects\": [\n");
            for (var i = 0; i < 20_000; i++)
                w.Write($"{(i == 0 ? "" : ",\n")}{{ \"name\": \"Crate {i}\", \"position\": [{i % 100}, {i / 100}], \"size\": [96, 96], \"components\": [ {{ \"type\": \"UiImage\", \"Sprite\": \"room\" }} ] }}");
            w.Write("\n] }\n");
        }
        var size = new FileInfo(path).Length;
        var source = new ContentSceneSource(_root, Fixtures.Registry());

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var parsed = source.Load(path);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.NotNull(parsed?.Root);
        Assert.True(allocated < 24 * size, $"reading and parsing {size} bytes allocated {allocated} ({allocated / (double)size:0.0} times the file)");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
