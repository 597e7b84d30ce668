namespace RescueStation.Desktop.Modes;

/// <summary>The start-up: the game's and the bare window's first frames, and each start scene cold and warm.</summary>
internal sealed record StartupResult(BenchStats? Game, BenchStats? Bare, string? Problem, List<StartRow> Scenes);
