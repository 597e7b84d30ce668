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
/// Where the <see cref="MouseButtonHook"/> is in place, every left-button change between two frames is kept as well
/// (<see cref="TakeHiddenChanges"/>), so a press and release inside one frame still make a tap.
/// </summary>
public sealed class RaylibPointer : IPointerInput
{
    private PointerState _state = new(new Vector2(-1000, -1000), false, false);
    private readonly List<(Vector2 Window, bool Down)> _heard = new();
    private readonly PointerChanges _changes = new();
    private readonly ILog? _log;
    private bool _toldKeptClick;

    /// <summary>Creates the pointer; call after the window is open. <paramref name="log"/> hears why changes between frames cannot be kept, if so.</summary>
    public RaylibPointer(ILog? log = null)
    {
        _log = log;
        if (MouseButtonHook.TryInstall(OnButton, out var why)) KeepsEveryChange = true;
        else log?.Info($"Mouse buttons are read once a frame ({why}).");
    }

    /// <summary>True when button changes between two frames are kept (not only the state at each frame).</summary>
    public bool KeepsEveryChange { get; }

    private void OnButton(bool down)
    {
        if (_heard.Count < 64) _heard.Add((Raylib.GetMousePosition(), down));
    }

    /// <summary>Reads mouse and touch from the window. Main thread, once per frame.</summary>
    public void Capture(Letterbox box)
    {
        Vector2 window;
        bool down;
        var touch = Raylib.GetTouchPointCount() > 0;
        if (touch)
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
        HeardChanges = _heard.Count > 0;
        _state = new PointerState(box.WindowToReference(window), down, present);
        if (!touch)
            foreach (var (at, isDown) in _heard) _changes.Add(new PointerState(box.WindowToReference(at), isDown));
        _heard.Clear();
    }

    /// <summary>Whether button changes came in between the last two captures (a tap too quick for the frame's state to show).</summary>
    public bool HeardChanges { get; private set; }

    /// <summary>The state captured this frame.</summary>
    public PointerState Read() => _state;

    /// <summary>The button changes heard since the last frame that <see cref="Read"/>'s state hides.</summary>
    public void TakeHiddenChanges(List<PointerState> into)
    {
        var before = into.Count;
        _changes.TakeHidden(_state, into);
        if (into.Count == before || _toldKeptClick) return;
        // Once a run: the proof, in the log, that the hook works on this system (the Wine check reads it).
        _toldKeptClick = true;
        _log?.Info("A click quicker than a frame was kept (the window's own button messages were heard).");
    }
}
