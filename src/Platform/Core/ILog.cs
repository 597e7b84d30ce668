namespace RescueStation.Platform;

/// <summary>The game's log. Info and error lines; a host decides where they go.</summary>
public interface ILog
{
    void Info(string message);
    void Error(string message);
}
