/*
 * Tests how names written in content turn into things the game can use: component types through
 * ComponentRegistry, art and sounds through FileAssetCatalog, and parsed scene and prefab files
 * through ContentSceneSource. The caching test edits files, so it works on a temporary copy made
 * by CopyFolder, changes it with Rewrite and deletes it at the end. The other tests only read what
 * Fixtures gives them.
 */
namespace RescueStation.Platform.Tests.Scenes;

public class ContentSourceTests
{
    [Fact]
    public void The_registry_knows_platform_components_by_default_and_the_added_assembly_on_request()
    {
        var platformOnly = new ComponentRegistry();
        Assert.Equal(typeof(UiImage), platformOnly.Find("UiImage"));
        Assert.Equal(typeof(Camera), platformOnly.Find("Camera"));
        // Resolve returns null and gives the reason through its out argument. RoomController
        // becomes known only once the test assembly is handed to the registry, as
        // Fixtures.Registry does.
        Assert.Null(platformOnly.Resolve("RoomController", out var error));
        Assert.Equal("unknown component type 'RoomController'", error);

        var withTests = Fixtures.Registry();
        Assert.Equal(typeof(RoomController), withTests.Find("RoomController"));
        // Names are matched by case. The near miss is not accepted, only offered as a hint in the
        // error.
        Assert.Null(withTests.Resolve("roomcontroller", out error));
        Assert.Contains("did you mean 'RoomController'?", error);
    }

    [Fact]
    public void A_simple_name_two_types_share_is_an_error_and_the_full_name_still_works()
    {
        var registry = Fixtures.Registry();
        Assert.Null(registry.Resolve("Gadget", out var error));
        Assert.Contains("ambiguous", error);
        Assert.Contains(typeof(TwinA.Gadget).FullName!, error);
        Assert.Contains(typeof(TwinB.Gadget).FullName!, error);
        Assert.Contains("Gadget", registry.AmbiguousNames);
        Assert.Equal(typeof(TwinB.Gadget), registry.Find(typeof(TwinB.Gadget).FullName!));
    }

    [Fact]
    public void The_file_catalog_names_art_by_relative_path_and_reads_sound_lengths()
    {
        var catalog = new FileAssetCatalog(Fixtures.Root("content"));
        // Names use forward slashes and carry no extension. Sorting here keeps the check free of
        // the order in which the catalog lists them.
        Assert.Equal(new[] { "faces/happy", "faces/sleepy", "figure", "room", "ui/bar", "ui/panel" }, catalog.SpriteNames.Order(StringComparer.Ordinal));
        Assert.True(catalog.HasSprite("ui/bar"));
        Assert.False(catalog.HasSprite("bar"));
        Assert.False(catalog.HasSprite("ui/bar.svg"));
        Assert.True(catalog.HasSound("bell"));
        Assert.Equal(0.25f, SoundClip.Named("bell").Length, 3);
    }

    [Fact]
    public void Parsed_files_are_kept_until_the_file_changes_on_disk()
    {
        var root = Path.Combine(Path.GetTempPath(), "scene-cache-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Fixtures.Root("content"), root);
        try
        {
            var source = new ContentSceneSource(root, Fixtures.Registry());
            var scenePath = source.ScenePath("Gym Room");
            var first = source.Load(scenePath);
            // Same compares references, so the second Load has to hand back the very object parsed
            // the first time.
            Assert.Same(first, source.Load(scenePath));

            var log = new MemoryLog();
            var rt = new GameRuntime(source, log);
            Assert.True(rt.LoadSceneNow("Gym Room"));
            Assert.Equal("figure", rt.Find("/Runner")!.GetComponent<Seat>()!.label);

            // The title is written in the scene file and the label in the Figure prefab, so a
            // stale copy of either one would show up after the second load.
            Rewrite(scenePath, "\"title\": \"Gym\"", "\"title\": \"Big Gym\"");
            Rewrite(source.PrefabPath("Figure"), "\"label\": \"figure\"", "\"label\": \"runner\"");
            Assert.True(rt.LoadSceneNow("Gym Room"));
            Assert.Empty(log.Errors);
            Assert.Equal("Big Gym", rt.Find("/Gym")!.GetComponent<RoomController>()!.title);
            Assert.Equal("runner", rt.Find("/Runner")!.GetComponent<Seat>()!.label);
            Assert.NotSame(first, source.Load(scenePath));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// The text in from must match the file exactly, spacing included: Replace leaves the content
    /// as it is, without an error, when it finds nothing.
    /// </summary>
    private static void Rewrite(string path, string from, string to)
    {
        var stamp = File.GetLastWriteTimeUtc(path);
        File.WriteAllText(path, File.ReadAllText(path).Replace(from, to, StringComparison.Ordinal));
        File.SetLastWriteTimeUtc(path, stamp.AddSeconds(2)); // a change within the file system's clock tick still counts
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target root itself is
        // made only as the parent of a subfolder, so the source needs at least one.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
