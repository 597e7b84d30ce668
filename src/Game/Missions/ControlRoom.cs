using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The control room, where the child pages through the accident screens and sends a rescue.</summary>
public sealed class ControlRoom : Component
{
    /// <summary>The index of the accident screen shown last, 0 to 8.</summary>
    public static int accNum;
}
