namespace RescueStation.Desktop.Modes;

/// <summary>One scene left alone but awake (frames paced as a player's run paces them) and the bare window measured just before it.</summary>
internal sealed record AwakeRow(string Scene, CpuRun? Game, CpuRun? Bare, string? Problem);
