using System.Diagnostics;
using System.Text;

namespace RescueStation.Desktop.Modes;

/// <summary>Starting this executable again as one of the bench's child processes.</summary>
public static class BenchChild
{
    /// <summary>A command line that starts this executable again (the app host, or <c>dotnet</c> with the program's assembly).</summary>
    public static ProcessStartInfo SelfCommand(IReadOnlyList<string> args)
    {
        var processPath = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo();
        if (string.Equals(Path.GetFileNameWithoutExtension(processPath), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.FileName = processPath;
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll")); // started through dotnet: never a single file
        }
        else
        {
            psi.FileName = processPath;
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Starts a bench child process, collecting its error output, and reads both of its streams; false with the reason when it cannot start.</summary>
    internal static bool StartReading(Process child, StringBuilder errors, out string? problem)
    {
        problem = null;
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        try { child.Start(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = "cannot start the child process: " + e.Message;
            return false;
        }
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return true;
    }

    /// <summary>Times a child is started when its display would not open.</summary>
    public const int DisplayAttempts = 3;

    /// <summary>
    /// Whether a child's error output says it could not open its display. An X server resets when its last client
    /// leaves (unless started with <c>-noreset</c>), and a child started in that moment finds no display: the bench starts
    /// it again (<see cref="DisplayAttempts"/> in all).
    /// </summary>
    public static bool DisplayLost(string? problem) =>
        problem is not null && (problem.Contains("Failed to open display", StringComparison.Ordinal) || problem.Contains("Failed to initialize GLFW", StringComparison.Ordinal));

    /// <summary>Keeps a line of a child's standard output that tells why it failed (raylib writes its warnings there).</summary>
    internal static void NoteWarning(string? line, StringBuilder errors)
    {
        if (line is not null && line.StartsWith("WARNING:", StringComparison.Ordinal)) lock (errors) errors.AppendLine(line);
    }
}
