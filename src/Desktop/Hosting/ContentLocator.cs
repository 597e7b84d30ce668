namespace RescueStation.Desktop.Hosting;

/// <summary>Finds the content folder (the one holding art/, sounds/, scenes/ ...).</summary>
public static class ContentLocator
{
    /// <summary>
    /// The given folder if there is one; otherwise the first <c>content</c> folder found in the executable's folder or
    /// any folder above it, then in the current folder or any folder above it. Null when none exists.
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
            }
        }
        return null;
    }
}
