namespace RescueStation.Desktop.Art;

/// <summary>
/// The result of packing: one placement per input rectangle (same order), the size of every page, and whether a
/// page is shared (false: a page given to one rectangle too large for a shared page).
/// </summary>
public sealed record PackResult(PackedRect[] Placements, (int Width, int Height)[] Pages, bool[] Shared);
