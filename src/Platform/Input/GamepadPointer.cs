using System.Numerics;

namespace RescueStation.Platform;

/// <summary>What a gamepad shows in one frame: whether one is there, its left stick (-1..1, y down), A, and the D-pad.</summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, bool A, bool Up, bool Down, bool Left, bool Right)
{
    /// <summary>No gamepad.</summary>
    public static readonly GamepadState None = default;
}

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

/// <summary>The gamepad's hand: a round white pointer with a dark edge (pressed: smaller, warm), above everything.</summary>
internal sealed class GamepadHand
{
    private readonly UiImage[] _parts = new UiImage[4];

    public GamepadHand(GameRuntime rt)
    {
        Root = rt.PersistentScene.CreateObjectUnwoken("GamepadHand");
        Root.AddComponentDeferred(new Canvas { sortingOrder = ScanHighlight.CanvasOrder + 1 });
        for (var i = 0; i < 4; i++)
        {
            var o = rt.PersistentScene.CreateObjectUnwoken("HandPart" + i, Root);
            var image = new UiImage { RaycastTarget = false };
            o.AddComponentDeferred(image);
            // Two squares, one turned, make a round-looking octagon; an edge pair under a face pair.
            if (i % 2 == 1) o.LocalRotation = 45f;
            _parts[i] = image;
        }
        rt.WakeTree(Root);
    }

    public SceneObject Root { get; }

    public void Show(Vector2 screen, bool pressed, bool visible)
    {
        if (!Root.IsAlive()) return;
        if (Root.ActiveSelf != visible) Root.SetActive(visible);
        if (!visible) return;
        var centre = new Vector3(screen.X - Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f - screen.Y, 0);
        var face = pressed ? 30f : 38f;
        for (var i = 0; i < 4; i++)
        {
            var edge = i < 2;
            var o = _parts[i].Owner;
            o.LocalPosition = centre;
            o.Size = new Vector2(edge ? face + 8 : face);
            _parts[i].Color = edge ? new Color(0.16f, 0.2f, 0.36f, 0.9f) : pressed ? new Color(1f, 0.8f, 0.16f, 1f) : new Color(1f, 1f, 1f, 1f);
        }
    }
}
