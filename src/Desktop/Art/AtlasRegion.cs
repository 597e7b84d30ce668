namespace RescueStation.Desktop.Art;

/// <summary>
/// Where a picture sits in the atlas: its page and texture coordinates (U right, V down, 0..1 of the page).
/// <paramref name="Opaque"/>: every pixel of the picture (and so of its extruded padding) is fully opaque, so drawing it
/// at full alpha over anything gives the same pixels with blending off.
/// </summary>
public readonly record struct AtlasRegion(int Page, float U0, float V0, float U1, float V1, bool Opaque = false);
