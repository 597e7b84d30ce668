using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// A gamepad behind the pointer: the left stick moves a hand pointer over the screen, A is the finger (a tap, a hold,
/// and held while the stick moves, a drag: a figure is carried as a finger carries it), and the D-pad is the arrow keys
/// (the switch scanning's moves). Wraps the window's pointer: the pad takes over from the first stick move or A press,
/// and a mouse or touch that moves or presses takes it back. The host calls <see cref="Feed"/> once per frame before the
/// runtime's frame; the runtime reads this as its <see cref="IPointerInput"/>. While the pad has the pointer, a hand is
/// drawn where it points (<see cref="Hand"/>).
/// </summary>
public sealed class GamepadPointer : IPointerInput
{
    /// <summary>Stick deflections below this are rest.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>How fast the hand moves at full deflection, reference pixels a second.</summary>
    public const float Speed = 900f;

    private readonly IPointerInput _inner;
    private readonly GameRuntime _rt;
    private PointerState _innerLast;
    private bool _innerSeen;
    private bool _a;
    private bool _dUp, _dDown, _dLeft, _dRight;
    private GamepadHand? _hand;

    /// <param name="inner">The window's pointer (mouse and touch), which the pad shares the pointer with.</param>
    /// <param name="runtime">The runtime whose keys the D-pad presses.</param>
    public GamepadPointer(IPointerInput inner, GameRuntime runtime)
    {
        _inner = inner;
        _rt = runtime;
    }

    /// <summary>True while the pad has the pointer.</summary>
    public bool Active { get; private set; }

    /// <summary>Where the hand points, reference pixels (starts at the screen's centre).</summary>
    public Vector2 Position { get; private set; } = new(Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f);

    /// <summary>The hand's object once it was drawn.</summary>
    public SceneObject? Hand => _hand?.Root;

    /// <summary>Takes this frame's pad state (before the runtime's frame): moves the hand, presses the D-pad's arrows.</summary>
    public void Feed(GamepadState pad, double seconds)
    {
        var inner = _inner.Read();
        if (_innerSeen && Active && !_a && (inner.Down || Vector2.Distance(inner.Position, _innerLast.Position) > 2f)) Active = false;
        _innerLast = inner;
        _innerSeen = true;

        if (!pad.Connected)
        {
            if (Active && _a) _a = false;
            Arrows(false, false, false, false);
            Active = Active && _a;
            _hand?.Show(Position, false, Active);
            return;
        }
        var stick = pad.LeftStick;
        var moved = stick.Length() > DeadZone;
        if (moved || pad.A) Active = true;
        if (moved)
        {
            var p = Position + stick * Speed * (float)seconds;
            Position = Vector2.Clamp(p, Vector2.Zero, new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight));
        }
        _a = pad.A && Active;
        Arrows(pad.Up, pad.Down, pad.Left, pad.Right);
        if (Active || _hand is not null) (_hand ??= new GamepadHand(_rt)).Show(Position, _a, Active);
    }

    private void Arrows(bool up, bool down, bool left, bool right)
    {
        Set("Up", up, ref _dUp);
        Set("Down", down, ref _dDown);
        Set("Left", left, ref _dLeft);
        Set("Right", right, ref _dRight);
    }

    private void Set(string key, bool down, ref bool was)
    {
        if (down == was) return;
        was = down;
        _rt.SetKeyDown(key, down);
    }

    public PointerState Read() => Active ? new PointerState(Position, _a, true) : _inner.Read();

    public void TakeHiddenChanges(List<PointerState> into)
    {
        if (!Active) _inner.TakeHiddenChanges(into);
    }
}
