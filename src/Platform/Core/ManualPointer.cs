using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Pointer input set by code: tests, scripts and the monkey move and press it. Setting <see cref="Down"/> twice between
/// two frames (down, then up) still makes a press and a release in the next frame, as the window's pointer does.
/// </summary>
public sealed class ManualPointer : IPointerInput
{
    private readonly PointerChanges _changes = new();
    private bool _down;

    public Vector2 Position { get; set; } = new(-1000, -1000);

    public bool Down
    {
        get => _down;
        set
        {
            if (value == _down) return;
            _down = value;
            _changes.Add(new PointerState(Position, value));
        }
    }

    public PointerState Read() => new(Position, Down);

    public void TakeHiddenChanges(List<PointerState> into) => _changes.TakeHidden(Read(), into);
}
