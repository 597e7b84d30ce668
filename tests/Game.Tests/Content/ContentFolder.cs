/*
 * Gives the content tests one path to the shipped scenes and prefabs, searched for once when the
 * class is first used and then kept.
 */
namespace RescueStation.Game.Tests.Content;

/// <summary>The repository's content folder, found by walking up from the test assembly.</summary>
internal static class ContentFolder
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            // Written in full because the Path property hides System.IO.Path in this class.
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            // Both subfolders must exist, so another folder that happens to be named content is
            // passed over.
            if (Directory.Exists(System.IO.Path.Combine(candidate, "scenes")) && Directory.Exists(System.IO.Path.Combine(candidate, "prefabs")))
                return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
