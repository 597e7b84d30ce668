using System.Numerics;

namespace RescueStation.Platform;

/// <summary>The primary pointer as the host sees it this frame, in reference pixels (1440 × 720, origin top-left).</summary>
public readonly record struct PointerState(Vector2 Position, bool Down, bool Present = true);
