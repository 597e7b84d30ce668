using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>A log that writes only errors, to standard error (for a <see cref="MemoryLog"/> that should echo them).</summary>
public sealed class ErrorEchoLog(TextWriter? error = null) : ILog
{
    private readonly TextWriter _error = error ?? Console.Error;

    public void Info(string message) { }

    public void Error(string message) => _error.WriteLine("error: " + message);
}
