using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>A colour to use for a frame rate of at least <see cref="minimumFPS"/>.</summary>
public struct FPSColor
{
    public Color color;
    public int minimumFPS;
}
