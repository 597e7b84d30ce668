namespace RescueStation.Platform;

/// <summary>A scenario line that cannot be carried out.</summary>
public sealed class ScenarioException(string message) : Exception(message);
