namespace RescueStation.Platform;

/// <summary>Receives the moves of a drag that began on the object.</summary>
public interface IDragMoveHandler
{
    /// <summary>Called in every frame of a drag in which the pointer moved, starting with the frame the drag began.</summary>
    void OnDragMove(PointerEvent e);
}
