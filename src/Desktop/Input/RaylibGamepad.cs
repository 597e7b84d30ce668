using System.Numerics;
using Raylib_cs;
using RescueStation.Platform;

namespace RescueStation.Desktop.Input;

/// <summary>The first gamepad through raylib's gamepad calls: left stick, A (the bottom face button) and the D-pad.</summary>
internal static class RaylibGamepad
{
    /// <summary>This frame's state of gamepad 0 (<see cref="GamepadState.None"/> when there is none).</summary>
    public static GamepadState Read()
    {
        if (!Raylib.IsGamepadAvailable(0)) return GamepadState.None;
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        return new GamepadState(true, stick,
            Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
    }
}
