using RlColor = Raylib_cs.Color;

namespace RescueStation.Desktop.Rendering;

/// <summary>How a frame cleared the window: to the background colour; with <see cref="Scissor"/> set (bars), the items were clipped to that rectangle and the quads marked <see cref="DrawnQuad.Bleed"/> drawn after it, over the bars.</summary>
public readonly record struct CapturedClear(RlColor Background, (int X, int Y, int Width, int Height)? Scissor);
