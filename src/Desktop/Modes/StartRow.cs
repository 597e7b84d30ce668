namespace RescueStation.Desktop.Modes;

/// <summary>
/// A start: a scene in a window or full screen (<paramref name="Window"/> names which, and the size the window had at
/// its first frame), cold (empty caches: no rasterised art, no JIT profile) and warm, beside a bare raylib window
/// opened the same way.
/// </summary>
internal sealed record StartRow(string Scene, string Window, bool FullScreen, BenchStats? Cold, BenchStats? Warm, BenchStats? Bare);
