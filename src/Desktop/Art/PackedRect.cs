namespace RescueStation.Desktop.Art;

/// <summary>Where one rectangle went: its page and top-left corner in page pixels.</summary>
public readonly record struct PackedRect(int Page, int X, int Y, int Width, int Height);
