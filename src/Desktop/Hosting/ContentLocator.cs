namespace RescueStation.Desktop.Hosting;

/// <summary>Finds the content folder (the one holding art/, sounds/, scenes/ ...).</summary>
public static class ContentLocator
{
    /// <summary>
    /// The given folder if there is one; otherwise the first <c>content</c> folder found in the executable's folder or
    /// any folder above it, then in the current folder or any folder above it. Null when none exists. At each folder a
    /// <c>Resources/content</c> is looked for after <c>content</c>: the macOS bundle keeps the program in
    /// <c>Contents/MacOS</c> and its content in <c>Contents/Resources</c>.
    /// </summary>
    public static string? Find(string? explicitDirectory, string baseDirectory, string currentDirectory)
    {
        if (explicitDirectory is not null)
            return Directory.Exists(explicitDirectory) ? Path.GetFullPath(explicitDirectory) : null;
        foreach (var start in new[] { baseDirectory, currentDirectory })
        {
            for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
                var bundled = Path.Combine(dir.FullName, "Resources", "content");
                if (Directory.Exists(bundled)) return bundled;
            }
        }
        return null;
    }
}
