using RescueStation.Platform.Tests.Scenes;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>Content folders and scripts the modes' tests use, copied beside the test assembly; and the repository's content.</summary>
internal static class ModeFixtures
{
    /// <summary>tests/Desktop.Tests/fixtures/NAME, or tests/fixtures/NAME for the shared ones (broken, malformed).</summary>
    public static string Root(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>The small content of the modes' own tests (scenes Title and Yard, only the runtime's components).</summary>
    public static string Modes => Root("modes");

    public static string Script(string name) => Path.Combine(Modes, "scripts", name);

    /// <summary>tests/scripts, the game's scenario scripts.</summary>
    public static string GameScripts => Path.Combine(AppContext.BaseDirectory, "scripts");

    /// <summary>The repository's content folder (found above the test assembly).</summary>
    public static string GameContent { get; } = FindGameContent();

    /// <summary>The components the broken fixture names, as the checker's registry.</summary>
    public static ComponentRegistry BrokenRegistry() =>
        new ComponentRegistry().Add(typeof(RoomController)).Add(typeof(OverlayPanel)).Add(typeof(Seat)).Add(typeof(Bell));

    private static string FindGameContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "art")) && Directory.Exists(Path.Combine(candidate, "prefabs"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>A scratch content folder with the given scene files (name → JSON); deleted on dispose.</summary>
    public sealed class TempContent : IDisposable
    {
        public TempContent(params (string Scene, string Json)[] scenes)
        {
            Directory.CreateDirectory(Path.Combine(Root, "scenes"));
            Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
            Directory.CreateDirectory(Path.Combine(Root, "art"));
            Directory.CreateDirectory(Path.Combine(Root, "sounds"));
            foreach (var (scene, json) in scenes) File.WriteAllText(Path.Combine(Root, "scenes", scene + ".json"), json);
        }

        public string Root { get; } = Path.Combine(Path.GetTempPath(), "rs-modes-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }
}
