namespace RescueStation.Platform;

/// <summary>A failing script line: its number, the line and why; <see cref="Stopped"/> when it ended the script.</summary>
public sealed record ScriptFailure(int Line, string Message, bool Stopped);
