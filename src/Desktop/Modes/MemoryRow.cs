namespace RescueStation.Desktop.Modes;

/// <summary>
/// The game's resident memory at one window size after visiting every scene and after its switches, each beside a bare
/// raylib window of that size read at the same moment; the switches' times and managed allocations.
/// </summary>
internal sealed record MemoryRow(int Width, int Height, ResidentMemory? VisitedGame, ResidentMemory? VisitedBare, double VisitedSeconds,
    ResidentMemory? SwitchedGame, ResidentMemory? SwitchedBare, double SwitchedSeconds, MemorySwitches? Switches, string? Problem)
{
    public string Size => SceneRow.SizeName(Width, Height);
}
