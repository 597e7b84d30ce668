using System.Diagnostics;

namespace RescueStation.Platform;

/// <summary>
/// The file handling shared by the preferences and the remembered consent answer: small files read only when they are
/// regular files of a sane size (a FIFO, a device or a link to one is never opened, so it cannot hang the start or
/// fill the memory), written atomically (a temporary file beside the target, written through and flushed to disk,
/// then renamed over it), and temporaries left by a writer that was killed removed at the next start.
/// </summary>
internal static class SafeFile
{
    /// <summary>The largest file read: far more than the few entries the game keeps.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>The temporary file this process writes <paramref name="path"/> through.</summary>
    public static string TemporaryFor(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with <paramref name="problem"/> saying why: empty, not a regular
    /// file (such files report no length and are not opened), or larger than <paramref name="maxBytes"/>.
    /// IO errors are thrown as usual.
    /// </summary>
    public static byte[]? ReadSmall(string path, out string? problem, long maxBytes = MaxBytes)
    {
        problem = null;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            // A link reports its own length, not its target's: look at what it finally leads to.
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } target)
            {
                problem = "a link that leads to no file";
                return null;
            }
            info = target;
        }
        if ((info.Attributes & FileAttributes.Directory) != 0)
        {
            problem = "a folder, not a file";
            return null;
        }
        var length = info.Length;
        if (length == 0)
        {
            problem = "empty, or not a regular file";
            return null;
        }
        if (length > maxBytes)
        {
            problem = $"{length} bytes, more than the {maxBytes} a preferences file can hold";
            return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        var buffer = new byte[length + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > length)
        {
            problem = "grew while it was read";
            return null;
        }
        return buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>
    /// Writes <paramref name="path"/> atomically: <paramref name="write"/> fills a temporary file, which is flushed to
    /// disk and renamed over the target. On failure the temporary file is removed and the exception goes to the caller;
    /// the target keeps its old content.
    /// </summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        var temp = TemporaryFor(path);
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes <c>&lt;file&gt;.&lt;pid&gt;.tmp</c> files beside <paramref name="path"/> left by writers that no longer run (this
    /// process's own included: it has not written yet). Files of a running process are left alone. Never throws.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            var prefix = Path.GetFileName(path) + ".";
            foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(candidate)[prefix.Length..^".tmp".Length];
                if (middle.Length == 0 || !middle.All(char.IsAsciiDigit) || !int.TryParse(middle, out var pid)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                TryDelete(candidate);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could remove.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a later write or start removes it.
        }
    }
}
