using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The scratch folder of an isolated session (scripts, the monkey, the bench, a recorded game):
/// <c>&lt;temp&gt;/rescue-station-&lt;guid&gt;</c>, with an <c>owner</c> file naming the process (its id and start time)
/// that made it. The session removes it when it ends; one whose process was killed is removed at the next start of the
/// game, whatever its mode (<see cref="RemoveAbandoned"/>).
/// </summary>
public static partial class ScratchFolder
{
    public const string Prefix = "rescue-station-";

    /// <summary>The file in a scratch folder that names its process.</summary>
    public const string OwnerFile = "owner";

    /// <summary>A folder without an owner file (still being made, or made by an older game) is left alone until it is this old.</summary>
    public static readonly TimeSpan OwnerlessGrace = TimeSpan.FromHours(1);

    [GeneratedRegex("^rescue-station-[0-9a-f]{32}$")]
    private static partial Regex OurName();

    /// <summary>Makes a new scratch folder for this process and returns its path.</summary>
    public static string Create(string? tempRoot = null)
    {
        var path = Path.Combine(tempRoot ?? Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, OwnerFile), OwnerText(Environment.ProcessId, ProcessStart(Environment.ProcessId)));
        return path;
    }

    /// <summary>
    /// Removes the scratch folders in <paramref name="tempRoot"/> whose process is gone: only folders named
    /// <c>rescue-station-&lt;32 hex digits&gt;</c> (never a link), whose owner file names a process that no longer runs (or
    /// another process that got its id), or that have no owner file and are older than <see cref="OwnerlessGrace"/>.
    /// Returns how many were removed. Never throws.
    /// </summary>
    public static int RemoveAbandoned(string? tempRoot = null)
    {
        var removed = 0;
        try
        {
            foreach (var dir in new DirectoryInfo(tempRoot ?? Path.GetTempPath()).EnumerateDirectories(Prefix + "*"))
            {
                if (!OurName().IsMatch(dir.Name) || dir.LinkTarget is not null) continue;
                if (!IsAbandoned(dir)) continue;
                try
                {
                    dir.Delete(recursive: true);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another user's, or going away already: not ours to force.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // A temp folder that cannot be listed has nothing we could remove.
        }
        return removed;
    }

    private static bool IsAbandoned(DirectoryInfo dir)
    {
        string text;
        try
        {
            var owner = new FileInfo(Path.Combine(dir.FullName, OwnerFile));
            if (!owner.Exists || owner.LinkTarget is not null || owner.Length > 100)
                return DateTime.UtcNow - dir.LastWriteTimeUtc > OwnerlessGrace;
            text = File.ReadAllText(owner.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var startTicks))
            return DateTime.UtcNow - dir.LastWriteTimeUtc > OwnerlessGrace;
        if (pid == Environment.ProcessId) return ProcessStart(pid) != startTicks; // ours only if we made it
        var running = ProcessStart(pid);
        return running is null || running != startTicks;
    }

    private static string OwnerText(int pid, long? start) =>
        string.Create(CultureInfo.InvariantCulture, $"{pid} {start ?? 0}\n");

    /// <summary>When process <paramref name="pid"/> started (UTC ticks, to the second), or null when none runs.</summary>
    private static long? ProcessStart(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            if (p.HasExited) return null;
            var t = p.StartTime.ToUniversalTime();
            return t.Ticks - t.Ticks % TimeSpan.TicksPerSecond;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return null;
        }
    }
}
