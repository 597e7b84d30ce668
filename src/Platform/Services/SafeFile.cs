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
    /// Why <paramref name="path"/> may not be opened for reading, or null when it is a regular file (or a link that finally
    /// leads to one) of 1 to <paramref name="maxBytes"/> bytes; <paramref name="length"/> is then its length. A FIFO, a
    /// socket or a device reports no length, so it is refused before it is opened (opening a FIFO waits for a writer;
    /// reading a device never ends). <paramref name="kind"/> names the file in the message ("a scene file").
    /// IO errors are thrown as usual.
    /// </summary>
    public static string? Refusal(string path, long maxBytes, string kind, out long length)
    {
        length = 0;
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is null)
        {
            // A path that leads nowhere has no attributes to read (they read as every flag set), so ask first.
            if (Directory.Exists(path)) return "a folder, not a file";
            if (!info.Exists) return "no such file";
        }
        if (info.LinkTarget is not null)
        {
            // A link reports its own length, not its target's: look at what it finally leads to.
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) return "a link that leads to no file";
            if ((target.Attributes & FileAttributes.Directory) != 0) return "a link to a folder, not a file";
            info = target;
        }
        if (!info.Exists) return "no such file";
        var file = (FileInfo)info;
        length = file.Length;
        if (length == 0) return "empty, or not a regular file (a FIFO, a device or a link to one is never opened)";
        if (length > maxBytes) return $"{length} bytes, more than the {maxBytes} {kind} may have";
        return null;
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null with <paramref name="problem"/> saying why (see <see cref="Refusal"/>).
    /// At most the length seen before opening plus one byte is read, so a file that grows meanwhile cannot fill the memory.
    /// IO errors are thrown as usual.
    /// </summary>
    public static byte[]? ReadSmall(string path, out string? problem, long maxBytes = MaxBytes, string kind = "a preferences file")
    {
        problem = Refusal(path, maxBytes, kind, out var length);
        if (problem is not null) return null;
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
        return read == buffer.Length - 1 ? buffer.AsSpan(0, read).ToArray() : buffer[..read];
    }

    /// <summary>
    /// Moves <paramref name="path"/> (a file, a folder or a link) aside as <c>&lt;path&gt;.unreadable-&lt;UTC time&gt;</c>
    /// (with <c>-1</c>, <c>-2</c>... when that is taken) and returns where it went; null when it could not be moved.
    /// Nothing of it is lost: a parent can look at it later.
    /// </summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = $"{path}.unreadable-{stamp}";
        var target = baseName;
        for (var i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{baseName}-{i}";
        try
        {
            var info = new FileInfo(path);
            if ((info.Attributes & FileAttributes.Directory) != 0 && info.LinkTarget is null) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>True for the error of a file another process holds locked (EWOULDBLOCK; on Windows a sharing violation).</summary>
    public static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>True when something (a file, a folder, a link, a FIFO...) is at <paramref name="path"/>.</summary>
    public static bool AnythingAt(string path)
    {
        try
        {
            return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Holds <c>&lt;path&gt;.lock</c> exclusively (an advisory lock the system drops when the process ends), waiting up to
    /// <paramref name="wait"/> for another process to let go of it. Null when it could not be had (another holder, or a
    /// folder that cannot be written): the caller goes on without it.
    /// </summary>
    public static IDisposable? Lock(string path, TimeSpan wait)
    {
        var lockPath = path + ".lock";
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try
            {
                var folder = Path.GetDirectoryName(lockPath);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException e) when (IsHeldElsewhere(e) && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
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
