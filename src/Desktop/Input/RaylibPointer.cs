using System.Numerics;
using Raylib_cs;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Input;

/// <summary>
/// The primary pointer from the window: the first touch while there is one, else the mouse with its left button.
/// <see cref="Capture"/> reads the window once per frame (before the runtime's frame); <see cref="Read"/> returns that
/// reading, so every reader in one frame sees the same state. Positions are reference pixels (1440 × 720, origin top-left),
/// mapped through the letterbox; on a bar they lie outside that range.
/// </summary>
public sealed class RaylibPointer : IPointerInput
{
    private PointerState _state = new(new Vector2(-1000, -1000), false, false);

    /// <summary>Reads mouse and touch from the window. Main thread, once per frame.</summary>
    public void Capture(Letterbox box)
    {
        Vector2 window;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            window = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            window = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var present = down || Raylib.IsCursorOnScreen();
        _state = new PointerState(box.WindowToReference(window), down, present);
    }

    /// <summary>The state captured this frame.</summary>
    public PointerState Read() => _state;
}
