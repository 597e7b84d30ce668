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
///              A hit on a drag-only object (<see cref="IDragOnly"/>, a figure) gives it the drag, while the press,
///              release and click handlers are looked for from the topmost hit outside it (the control behind it).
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
    /// Real time (<see cref="GameTime.UnscaledNow"/>) of the child's last input: a press, a release, a held pointer's
    /// move or a key. 0 before any. Idle cues count from it.
    /// </summary>
    public double LastInputAt
    {
        get => Math.Max(_lastPointerInputAt, runtime.LastKeyAt);
        private set => _lastPointerInputAt = value;
    }

    private double _lastPointerInputAt;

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

        // While the switch scanning plays a tap, a hold or a carry, its pointer is the pointer: the same events, the
        // same handlers, the same landing as a finger's.
        if (runtime.Access.DrivesPointer(out var scanned))
        {
            _hiddenChanges.Clear();
            state = scanned;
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
        _dragTarget = NearestDragObject(hit);
        var tapHit = TapHit(EventWorld(position), hit, _dragTarget);
        _pressTarget = NearestHandlerObject<IPressHandler>(tapHit);
        _releaseTarget = NearestHandlerObject<IReleaseHandler>(tapHit);
        _clickTarget = NearestHandlerObject<IClickHandler>(tapHit);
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
        SceneObject? overClick = null;
        if (_clickTarget is not null && !_dragging)
        {
            var hit = HitTestWorld(EventWorld(position));
            overClick = NearestHandlerObject<IClickHandler>(TapHit(EventWorld(position), hit, NearestDragObject(hit)));
        }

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

    // ---------------------------------------------------------------- what can be touched

    /// <summary>
    /// Everything a press can reach now, topmost first: for each renderer that takes input, the nearest object with a
    /// click, press or drag handler, with a screen point where a press hits it and the screen rectangle of its reachable
    /// pictures. An object whose pictures are all covered by something else is left out.
    /// </summary>
    internal void CollectTouchTargets(List<TouchTarget> into)
    {
        into.Clear();
        _partsDone.Clear();
        _hitOrderValid = false;
        BuildHitOrder();
        for (var i = _hitOrder.Count - 1; i >= 0; i--)
        {
            var r = _hitOrder[i].Renderer;
            if (!r.IsAlive || !r.Enabled || !IsEligibleTarget(r.Owner)) continue;
            var handler = NearestDragObject(r.Owner) ?? NearestHandlerObject<IClickHandler>(r.Owner) ?? NearestHandlerObject<IPressHandler>(r.Owner);
            if (handler is null) continue;
            if (AddParts(handler, into)) continue;
            if (!ScreenRect(r.Owner, out var min, out var max)) continue;
            // Where a press lands on it: the centre, else a point further in towards each corner.
            Vector2? point = null;
            var centre = (min + max) / 2;
            for (var k = 0; k < 5 && point is null; k++)
            {
                var p = k == 0 ? centre : Vector2.Lerp(centre, new Vector2((k & 1) == 0 ? min.X : max.X, k < 3 ? min.Y : max.Y), 0.6f);
                if (p.X < 0 || p.Y < 0 || p.X > 1440 || p.Y > 720) continue;
                var hit = HitTestWorld(runtime.ScreenToWorld(p));
                if (hit is null) continue;
                var reached = NearestDragObject(hit) ?? NearestHandlerObject<IClickHandler>(hit) ?? NearestHandlerObject<IPressHandler>(hit);
                if (reached == handler) point = p;
            }
            if (point is null) continue;
            var index = into.FindIndex(t => t.Object == handler);
            if (index >= 0)
            {
                var t = into[index];
                into[index] = t with { Min = Vector2.Min(t.Min, min), Max = Vector2.Max(t.Max, max) };
                continue;
            }
            var kind = NearestDragObject(handler) == handler ? TouchKind.Carry
                : handler.GetComponent<PointerRelay>() is not null || NearestHandlerObject<IClickHandler>(handler) != handler ? TouchKind.Hold
                : TouchKind.Tap;
            into.Add(new TouchTarget(handler, kind, point.Value, min, max));
        }
        _partsDone.Clear();
    }

    private readonly List<SceneObject> _partScratch = new();
    private readonly HashSet<SceneObject> _partsDone = new();

    /// <summary>
    /// A handler that tells its parts apart by where it is pressed (<see cref="IScanParts"/>, the gate's tiles): each
    /// shown, reachable part is a target of its own. False when the handler has no parts to name.
    /// </summary>
    private bool AddParts(SceneObject handler, List<TouchTarget> into)
    {
        IScanParts? parts = null;
        foreach (var c in handler.Components)
            if (c is IScanParts p && IsEligibleHandler(c)) { parts = p; break; }
        if (parts is null) return false;
        if (!_partsDone.Add(handler)) return true;
        _partScratch.Clear();
        try { parts.CollectParts(_partScratch); }
        catch (Exception e) { runtime.ReportException(e, (Component)parts, nameof(IScanParts.CollectParts)); }
        var kind = NearestHandlerObject<IClickHandler>(handler) == handler ? TouchKind.Tap : TouchKind.Hold;
        foreach (var part in _partScratch)
        {
            if (part is null || !part.IsShown || !part.IsDescendantOf(handler) || !ScreenRect(part, out var min, out var max)) continue;
            var centre = (min + max) / 2;
            var hit = HitTestWorld(runtime.ScreenToWorld(centre));
            if (hit is null || (hit != part && !hit.IsDescendantOf(part))) continue;
            into.Add(new TouchTarget(part, kind, centre, min, max));
        }
        _partScratch.Clear();
        return true;
    }

    /// <summary>The screen bounding box (reference pixels) of an object's rectangle; false when it has no size.</summary>
    internal bool ScreenRect(SceneObject o, out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        var size = o.Size;
        if (size.X == 0 || size.Y == 0) return false;
        var a = -o.Pivot * size;
        var b = (Vector2.One - o.Pivot) * size;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[a, b, new Vector2(a.X, b.Y), new Vector2(b.X, a.Y)])
        {
            var s = runtime.WorldToScreen(o.TransformPoint(corner));
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return true;
    }

    // ---------------------------------------------------------------- hit testing

    /// <summary>
    /// The object that takes a press's taps: the hit itself, or, when the hit belongs to a drag-only object (see
    /// <see cref="IDragOnly"/>) with no press, release or tap handler of its own on the way, the topmost hit under it.
    /// </summary>
    private SceneObject? TapHit(Vector2 world, SceneObject? hit, SceneObject? dragObject)
    {
        if (hit is null || dragObject is null || !IsDragOnly(dragObject)) return hit;
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (NearestHandlerObject<IPressHandler>(o) == o || NearestHandlerObject<IReleaseHandler>(o) == o
                || NearestHandlerObject<IClickHandler>(o) == o) return hit;
            if (o == dragObject) break;
        }
        return HitTestWorld(world, outside: dragObject);
    }

    private static bool IsDragOnly(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IDragOnly && IsEligibleHandler(comps[i])) return true;
        return false;
    }

    private SceneObject? HitTestWorld(Vector2 world, SceneObject? outside = null)
    {
        if (!_hitOrderValid) BuildHitOrder();
        for (var i = _hitOrder.Count - 1; i >= 0; i--)
        {
            var r = _hitOrder[i].Renderer;
            if (!r.IsAlive || !r.Enabled) continue;
            if (outside is not null && (r.Owner == outside || r.Owner.IsDescendantOf(outside))) continue;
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
