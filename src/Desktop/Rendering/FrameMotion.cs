namespace RescueStation.Desktop.Rendering;

/// <summary>
/// How far a frame has moved from the one shown: <see cref="Pixels"/>, the longest way the middle of an item's edge travelled, in
/// reference pixels; <see cref="Colour"/>, the largest change of a colour channel or fill amount (0..1).
/// </summary>
public readonly record struct FrameMotion(float Pixels, float Colour);
