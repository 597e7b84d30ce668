namespace RescueStation.Platform;

/// <summary>A property of a JSON object, with the line its name is on.</summary>
internal readonly record struct JProp(string Name, int Line, JNode Value);
