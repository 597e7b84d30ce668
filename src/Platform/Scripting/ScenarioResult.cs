namespace RescueStation.Platform;

/// <summary>The outcome of a script: success, or the failing line and why.</summary>
public sealed record ScenarioResult(bool Passed, int Line, string Message)
{
    public override string ToString() => Passed ? "ok" : $"line {Line}: {Message}";
}
