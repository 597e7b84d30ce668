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

    /// <summary>
    /// The <c>--bare-window</c> child: a raylib window like the game's, cleared and presented once; prints the first-frame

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
}
