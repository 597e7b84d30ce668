namespace RescueStation.Desktop.Modes;

/// <summary>The start-up: the game's and the bare window's first frames in a window, and every start measured cold, warm and bare.</summary>
internal sealed record StartupResult(BenchStats? Game, BenchStats? Bare, string? Problem, List<StartRow> Scenes, string? FullScreenNote);
