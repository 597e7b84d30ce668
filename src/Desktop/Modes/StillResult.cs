namespace RescueStation.Desktop.Modes;

/// <summary>The still scenes: every scene awake beside a bare window, and one scene drawing every changed frame and resting.</summary>
internal sealed record StillResult(string Scene, int Seconds, CpuRun? Game, CpuRun? Resting, CpuRun? Bare, string? Problem, List<AwakeRow> Awake);
