using System.Numerics;

namespace RescueStation.Platform;

/// <summary>What a gamepad shows in one frame: whether one is there, its left stick (-1..1, y down), A, and the D-pad.</summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, bool A, bool Up, bool Down, bool Left, bool Right)
{
    /// <summary>No gamepad.</summary>
    public static readonly GamepadState None = default;
}
