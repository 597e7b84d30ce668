namespace RescueStation.Platform;

/// <summary>Writes info lines to standard output and errors to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Out.WriteLine(message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
