namespace RescueStation.Desktop.Modes;

/// <summary>
/// The game's resident memory at one window size after visiting every scene and after its switches, each beside a bare
/// raylib window of that size read at the same moment; the switches' times and managed allocations.
/// </summary>
internal sealed record MemoryRow(int Width, int Height, ResidentMemory? VisitedGame, ResidentMemory? VisitedBare, double VisitedSeconds,
    ResidentMemory? SwitchedGame, ResidentMemory? SwitchedBare, double SwitchedSeconds, MemorySwitches? Switches, string? Problem)
{
    public string Size => SceneRow.SizeName(Width, Height);

    /// <summary>The announced switches made after the others (as the loading overlay makes them), and the memory after them; null when not reported.</summary>
    public MemoryAnnounced? Announced { get; init; }

    public ResidentMemory? AnnouncedGame { get; init; }

    public ResidentMemory? AnnouncedBare { get; init; }

    public double AnnouncedSeconds { get; init; } = double.NaN;
}
