using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Pointer routing. Once per frame (after pending Start calls, before physics) the primary pointer is read from
/// <see cref="Input"/> and turned into events:
///   press    → the topmost drawn object under the pointer that takes pointer input is the hit object;
///              the press goes to the nearest press handler on it or its ancestors.
///   held     → once the pointer has moved more than <see cref="DragThreshold"/> from the press point, and the hit
///              object (or an ancestor) has a drag handler, that object gets drag-begin and then drag-move in every
///              frame the pointer moves.
///   release  → the release goes to the release handler found at press time, wherever the pointer is now;
///              then, unless a drag began, a click if the pointer is over the same click handler's object;
///              then drag-end if a drag began.
/// Each kind of event goes to the nearest object (hit object first, then up the ancestors) that has an enabled,
/// alive handler of that kind; every such handler on that object receives it, in component order. Events go only
/// to shown objects; a target that is hidden or destroyed meanwhile gets nothing more for the rest of the press.
/// Handlers run through <see cref="GameRuntime.Invoke"/>: an exception is reported and the game goes on.
///
/// What takes pointer input: <see cref="UiImage"/> and <see cref="SpriteView"/> with <c>RaycastTarget</c> set,
/// and renderers implementing <see cref="IPointerTarget"/>. Text labels never do. The alpha of an image does not
/// matter: a fully transparent image with <c>RaycastTarget</c> set still takes presses (it is how invisible touch
/// areas and "off" highlight images on buttons work); clear <c>RaycastTarget</c> on decoration that should let
/// presses through.
/// </summary>
public sealed class PointerRouter(GameRuntime runtime)
{
    private readonly List<Renderer> _rendererScratch = new();
    private readonly List<int> _orderScratch = new();
    private readonly List<HitEntry> _hitOrder = new();
    private readonly List<PointerState> _hiddenChanges = new();
    private bool _hitOrderValid;
    private bool _eventWorldValid;
    private Vector2 _eventWorld;
    private bool _pointerWasDown;
    private bool _dragging;
    private Vector2 _pressPosition;
    private SceneObject? _pressHit;
    private SceneObject? _pressTarget;
    private SceneObject? _releaseTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;

    private readonly record struct HitEntry(Renderer Renderer, int Order, int Index);

    /// <summary>Where pointer input comes from; read once per frame. Tests and the scenario runner use the default <see cref="ManualPointer"/>.</summary>
    public IPointerInput Input { get; set; } = new ManualPointer();

    /// <summary><see cref="Input"/> when it is a <see cref="ManualPointer"/>, else null.</summary>
    public ManualPointer? ManualInput => Input as ManualPointer;

    /// <summary>How far (reference pixels) the held pointer must move from the press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>The primary pointer's position in reference pixels (1440 × 720, origin top-left, y down), as read at the start of this frame.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1000, -1000);

    /// <summary><see cref="PointerPosition"/> in world coordinates through the main camera (computed on each read).</summary>
    public Vector2 PointerWorldPosition => runtime.ScreenToWorld(PointerPosition);

    /// <summary>Whether the primary pointer is held down this frame.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool IsDragging => _dragging;

    /// <summary>
    /// Real time (<see cref="GameTime.UnscaledNow"/>) of the child's last input: a press, a release or a held pointer's
    /// move. 0 before any. Idle cues count from it.
    /// </summary>
    public double LastInputAt { get; private set; }

    /// <summary>Real seconds since <see cref="LastInputAt"/>.</summary>
    public double IdleSeconds => runtime.Time.UnscaledNow - LastInputAt;

    /// <summary>The object the current press hit (null when the pointer is up or the press hit nothing).</summary>
    public SceneObject? PressedObject => IsPointerDown ? _pressHit : null;

    /// <summary>The topmost drawn object at a screen point that takes pointer input, as a press there would hit it now; null when none.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        _hitOrderValid = false;
        return HitTestWorld(runtime.ScreenToWorld(screen));
    }

    /// <summary>Reads the pointer and sends this frame's events (once per frame, after pending Start calls, before physics).</summary>
    internal void Route()
    {
        PointerState state;
        _hiddenChanges.Clear();
        try
        {
            Input.TakeHiddenChanges(_hiddenChanges);
            state = Input.Read();
        }
        catch (Exception e)
        {
            runtime.ReportException(e, null, "pointer input");
            state = new PointerState(PointerPosition, false, false);
        }

        // Button changes between two frames that the final state hides (a quick tap) are routed first, in order.
        for (var i = 0; i < _hiddenChanges.Count; i++) RouteState(_hiddenChanges[i]);
        _hiddenChanges.Clear();
        RouteState(state);
    }

    private void RouteState(PointerState state)
    {
        _hitOrderValid = false;
        _eventWorldValid = false;
        var previous = PointerPosition;
        var position = state.Present ? state.Position : previous;
        var down = state.Down && state.Present;
        PointerPosition = position;
        IsPointerDown = down;

        if (down != _pointerWasDown || (down && position != previous)) LastInputAt = runtime.Time.UnscaledNow;
        if (down && !_pointerWasDown) BeginPress(position);
        else if (down) ContinuePress(position, position - previous);
        else if (_pointerWasDown) EndPress(position, position - previous);
        _pointerWasDown = down;
    }

    private void BeginPress(Vector2 position)
    {
        _pressPosition = position;
        _dragging = false;
        var hit = HitTestWorld(EventWorld(position));
        _pressHit = hit;
        _pressTarget = NearestHandlerObject<IPressHandler>(hit);
        _releaseTarget = NearestHandlerObject<IReleaseHandler>(hit);
        _clickTarget = NearestHandlerObject<IClickHandler>(hit);
        _dragTarget = NearestDragObject(hit);
        Dispatch<IPressHandler>(_pressTarget, position, Vector2.Zero, static (h, e) => h.OnPress(e), nameof(IPressHandler.OnPress));
    }

    private void ContinuePress(Vector2 position, Vector2 delta)
    {
        if (_dragTarget is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) <= DragThreshold) return;
            if (!IsEligibleTarget(_dragTarget)) { _dragTarget = null; return; }
            _dragging = true;
            Dispatch<IDragBeginHandler>(_dragTarget, position, delta, static (h, e) => h.OnDragBegin(e), nameof(IDragBeginHandler.OnDragBegin));
        }
        else if (delta == Vector2.Zero) return;
        if (!Dispatch<IDragMoveHandler>(_dragTarget, position, delta, static (h, e) => h.OnDragMove(e), nameof(IDragMoveHandler.OnDragMove))
            && !IsEligibleTarget(_dragTarget))
            _dragTarget = null;
    }

    private void EndPress(Vector2 position, Vector2 delta)
    {
        // Where the pointer is now, before any handler changes the scene.
        var overClick = _clickTarget is not null && !_dragging
            ? NearestHandlerObject<IClickHandler>(HitTestWorld(EventWorld(position)))
            : null;

        if (_dragging && _dragTarget is not null && delta != Vector2.Zero)
            Dispatch<IDragMoveHandler>(_dragTarget, position, delta, static (h, e) => h.OnDragMove(e), nameof(IDragMoveHandler.OnDragMove));

        Dispatch<IReleaseHandler>(_releaseTarget, position, delta, static (h, e) => h.OnRelease(e), nameof(IReleaseHandler.OnRelease));

        if (overClick is not null && overClick == _clickTarget)
            Dispatch<IClickHandler>(_clickTarget, position, delta, static (h, e) => h.OnClick(e), nameof(IClickHandler.OnClick));

        if (_dragging && _dragTarget is not null)
            Dispatch<IDragEndHandler>(_dragTarget, position, delta, static (h, e) => h.OnDragEnd(e), nameof(IDragEndHandler.OnDragEnd));

        _dragging = false;
        _pressHit = _pressTarget = _releaseTarget = _clickTarget = _dragTarget = null;
    }

    /// <summary>Sends one event to every eligible handler of the kind on <paramref name="target"/>; false when none received it.</summary>
    private readonly List<Component> _handlerScratch = new();
    private bool _dispatching;
    private PointerEvent? _moveEvent;

    private bool Dispatch<T>(SceneObject? target, Vector2 position, Vector2 delta, Action<T, PointerEvent> call, string what) where T : class
    {
        if (target is null || !IsEligibleTarget(target)) return false;
        var comps = target.Components;
        var any = false;
        for (var i = 0; i < comps.Count && !any; i++)
            any = comps[i] is T;
        if (!any) return false;

        // A copy: handlers may add or remove components. The scratch list serves the usual, non-nested dispatch, so that
        // a drag, which dispatches every frame it moves, allocates nothing.
        var nested = _dispatching;
        var handlers = nested ? new List<Component>() : _handlerScratch;
        handlers.Clear();
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T) handlers.Add(comps[i]);

        // Drag moves reuse one event object (read it during the call; it is refilled at the next move).
        PointerEvent e;
        if (typeof(T) == typeof(IDragMoveHandler) && !nested)
        {
            e = _moveEvent ??= new PointerEvent(position, EventWorld(position), _pressPosition, delta, _pressHit, target);
            e.Refill(position, EventWorld(position), _pressPosition, delta, _pressHit, target);
        }
        else e = new PointerEvent(position, EventWorld(position), _pressPosition, delta, _pressHit, target);

        var sent = false;
        _dispatching = true;
        try
        {
            for (var i = 0; i < handlers.Count; i++)
            {
                var c = handlers[i];
                // A handler earlier in the list may have hidden the object or disabled this one.
                if (!IsEligibleHandler(c)) continue;
                sent = true;
                try { call((T)(object)c, e); }
                catch (Exception ex) { runtime.ReportException(ex, c, what); }
            }
        }
        finally
        {
            _dispatching = nested;
            if (!nested) handlers.Clear();
        }
        return sent;
    }

    /// <summary>Alive, shown, and neither it nor an ancestor is waiting to be destroyed at the end of the frame.</summary>
    /// <summary>This frame's pointer position in the world; the camera lookup is done once per frame.</summary>
    private Vector2 EventWorld(Vector2 position)
    {
        if (!_eventWorldValid)
        {
            _eventWorld = runtime.ScreenToWorld(position);
            _eventWorldValid = true;
        }
        return _eventWorld;
    }

    private static bool IsEligibleTarget(SceneObject o)
    {
        if (!o.Scene.IsLoaded) return false;
        for (var p = o; p is not null; p = p.Parent)
            if (p.IsDestroyed || p.DestroyRequested || !p.ActiveSelf) return false;
        return true;
    }

    private static bool IsEligibleHandler(Component c) => c.IsAlive && c.IsActiveAndEnabled;

    /// <summary>The hit object or its nearest ancestor with an eligible handler of type T.</summary>
    private static SceneObject? NearestHandlerObject<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsEligibleHandler(comps[i])) return o;
        }
        return null;
    }

    /// <summary>The hit object or its nearest ancestor with any eligible drag handler.</summary>
    private static SceneObject? NearestDragObject(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if ((comps[i] is IDragBeginHandler or IDragMoveHandler or IDragEndHandler) && IsEligibleHandler(comps[i])) return o;
        }
        return null;
    }

    // ---------------------------------------------------------------- hit testing

    private SceneObject? HitTestWorld(Vector2 world)
    {
        if (!_hitOrderValid) BuildHitOrder();
        for (var i = _hitOrder.Count - 1; i >= 0; i--)
        {
            var r = _hitOrder[i].Renderer;
            if (!r.IsAlive || !r.Enabled) continue;
            if (Hits(r, world) && IsEligibleTarget(r.Owner)) return r.Owner;
        }
        return null;
    }

    /// <summary>The renderers that take pointer input, in draw order (the order <see cref="GameRuntime.BuildDrawList"/> draws them).</summary>
    private void BuildHitOrder()
    {
        _hitOrder.Clear();
        runtime.CollectRenderersInTreeOrder(_rendererScratch, _orderScratch);
        for (var i = 0; i < _rendererScratch.Count; i++)
        {
            var r = _rendererScratch[i];
            if (TakesPointer(r)) _hitOrder.Add(new HitEntry(r, _orderScratch[i], i));
        }
        _rendererScratch.Clear();
        _hitOrder.Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        _hitOrderValid = true;
    }

    private static bool TakesPointer(Renderer r) => r switch
    {
        UiImage ui => ui.RaycastTarget,
        SpriteView sv => sv.RaycastTarget,
        IPointerTarget => true,
        _ => false,
    };

    private bool Hits(Renderer r, Vector2 world)
    {
        switch (r)
        {
            case UiImage ui:
                return ui.RaycastTarget && RectContains(ui.Owner, world, flipX: false);
            case SpriteView sv:
                return sv.RaycastTarget && RectContains(sv.Owner, world, sv.FlipX);
            case IPointerTarget target:
                try { return target.HitTest(world); }
                catch (Exception e) { runtime.ReportException(e, r, "HitTest"); return false; }
            default:
                return false;
        }
    }

    /// <summary>Whether a world point lies in the object's rectangle (-Pivot*Size .. (1-Pivot)*Size in its local space).</summary>
    internal static bool RectContains(SceneObject o, Vector2 world, bool flipX = false)
    {
        var size = o.Size;
        if (size.X == 0 || size.Y == 0) return false;
        if (!Matrix3x2.Invert(o.LocalToWorld, out var inverse)) return false;
        var p = Vector2.Transform(world, inverse);
        if (flipX) p.X = -p.X;
        var a = -o.Pivot * size;
        var b = (Vector2.One - o.Pivot) * size;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }
}
