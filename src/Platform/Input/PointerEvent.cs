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
