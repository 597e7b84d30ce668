using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// What a pointer handler receives. Screen positions are reference pixels (1440 × 720, origin top-left, y down);
/// the world position is the same point through the main camera at the time of the event. Read it during the call: the
/// object a drag-move handler receives is refilled for the next move (dragging allocates nothing per frame).
/// </summary>
public sealed class PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 worldPosition, Vector2 pressPosition, Vector2 delta, SceneObject? hitObject, SceneObject target)
    {
        Target = target;
        Refill(position, worldPosition, pressPosition, delta, hitObject, target);
    }

    /// <summary>Fills the event for the next drag move (the router reuses one object for them).</summary>
    internal void Refill(Vector2 position, Vector2 worldPosition, Vector2 pressPosition, Vector2 delta, SceneObject? hitObject, SceneObject target)
    {
        Position = position;
        WorldPosition = worldPosition;
        PressPosition = pressPosition;
        Delta = delta;
        HitObject = hitObject;
        Target = target;
    }

    /// <summary>The pointer's screen position now.</summary>
    public Vector2 Position { get; private set; }

    /// <summary><see cref="Position"/> converted to world coordinates through the main camera.</summary>
    public Vector2 WorldPosition { get; private set; }

    /// <summary>Where the pointer went down, in screen coordinates.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, in screen coordinates.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>The topmost drawn object under the pointer when it went down (null when the press hit nothing).</summary>
    public SceneObject? HitObject { get; private set; }

    /// <summary>The object whose handler receives this event: the hit object or one of its ancestors.</summary>
    public SceneObject Target { get; private set; }
}

/// <summary>Receives the press of the primary pointer on its object or a descendant.</summary>
public interface IPressHandler
{
    /// <summary>Called in the frame the pointer goes down over the object (or a descendant without a press handler of its own).</summary>
    void OnPress(PointerEvent e);
}

/// <summary>Receives the release of a press that this object received as release target.</summary>
public interface IReleaseHandler
{
    /// <summary>
    /// Called in the frame the pointer goes up after a press on the object, wherever the pointer is by then
    /// (so a held control always hears its release while it stays shown and enabled).
    /// </summary>
    void OnRelease(PointerEvent e);
}

/// <summary>Receives taps: a press and a release over the same click handler's object, with no drag in between.</summary>
public interface IClickHandler
{
    /// <summary>Called on release, after <see cref="IReleaseHandler.OnRelease"/>.</summary>
    void OnClick(PointerEvent e);
}

/// <summary>Receives the start of a drag that began on the object.</summary>
public interface IDragBeginHandler
{
    /// <summary>Called once, in the frame the held pointer first moves past the drag threshold from the press point.</summary>
    void OnDragBegin(PointerEvent e);
}

/// <summary>Receives the moves of a drag that began on the object.</summary>
public interface IDragMoveHandler
{
    /// <summary>Called in every frame of a drag in which the pointer moved, starting with the frame the drag began.</summary>
    void OnDragMove(PointerEvent e);
}

/// <summary>Receives the end of a drag that began on the object.</summary>
public interface IDragEndHandler
{
    /// <summary>Called in the frame the pointer goes up, after the release and any last move.</summary>
    void OnDragEnd(PointerEvent e);
}

/// <summary>
/// A drag handler that takes drags only: a press whose topmost hit is on its object (or a descendant without handlers of
/// its own) still starts its drag, while the press, release and tap go to what lies under it (the topmost hit outside
/// its object's subtree). So a tap on something that can be picked up reaches the control it stands in front of.
/// </summary>
public interface IDragOnly
{
}

/// <summary>
/// A renderer other than <see cref="UiImage"/> and <see cref="SpriteView"/> that takes pointer presses.
/// It is tested in draw order together with the images and sprite views.
/// </summary>
public interface IPointerTarget
{
    /// <summary>True when the world point lies on the drawn shape and the renderer wants presses there.</summary>
    bool HitTest(Vector2 worldPoint);
}
