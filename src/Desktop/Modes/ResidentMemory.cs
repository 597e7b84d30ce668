using System.Diagnostics;
using System.Globalization;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// A process's resident memory and its peak, in KiB: VmRSS and VmHWM from /proc/PID/status where there is one (Linux),
/// else <see cref="Process.WorkingSet64"/> and <see cref="Process.PeakWorkingSet64"/>. The bench reads its children's
/// the same way as they read their own.
/// </summary>
public readonly record struct ResidentMemory(long Kib, long PeakKib, string Source)
{
    public const string ProcStatus = "VmRSS and VmHWM from /proc/PID/status";

    public const string WorkingSet = "Process.WorkingSet64 and PeakWorkingSet64";

    public double MiB => Kib / 1024.0;

    public double PeakMiB => PeakKib / 1024.0;

    /// <summary>The memory of process <paramref name="pid"/> now; null when it has gone.</summary>
    public static ResidentMemory? Of(int pid)
    {
        var status = $"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status";
        if (File.Exists(status))
        {
            try
            {
                long? rss = null, hwm = null;
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = ParseKib(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = ParseKib(line);
                }
                if (rss is { } r && hwm is { } h) return new ResidentMemory(r, h, ProcStatus);
            }
            catch (IOException) { return null; } // gone while reading
        }
        try
        {
            using var process = Process.GetProcessById(pid);
            return new ResidentMemory(process.WorkingSet64 / 1024, process.PeakWorkingSet64 / 1024, WorkingSet);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
    }

    /// <summary>This process's memory now.</summary>
    public static ResidentMemory? OfThisProcess() => Of(Environment.ProcessId);

    /// <summary>"VmRSS:     123456 kB" → 123456 (the kernel writes these in kB, that is KiB).</summary>
    public static long? ParseKib(string statusLine)
    {
        var parts = statusLine.Split(' ', '\t', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
