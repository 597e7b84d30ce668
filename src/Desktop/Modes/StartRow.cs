namespace RescueStation.Desktop.Modes;

/// <summary>A scene's start: cold (empty caches: no rasterised art, no JIT profile) and warm.</summary>
internal sealed record StartRow(string Scene, BenchStats? Cold, BenchStats? Warm);
