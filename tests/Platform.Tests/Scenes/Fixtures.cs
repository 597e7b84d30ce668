namespace RescueStation.Platform.Tests.Scenes;

/// <summary>The content folders under tests/fixtures, copied beside the test assembly.</summary>
internal static class Fixtures
{
    public static string Root(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    public static ComponentRegistry Registry() => new(typeof(Fixtures).Assembly);

    public static ContentSceneSource Source(string name) =>
        new(Root(name), Registry(), new FileAssetCatalog(Root(name)));

    /// <summary>A runtime over a fixture folder, with its log.</summary>
    public static (GameRuntime Runtime, MemoryLog Log) Runtime(string name)
    {
        var log = new MemoryLog();
        return (new GameRuntime(Source(name), log), log);
    }
}
