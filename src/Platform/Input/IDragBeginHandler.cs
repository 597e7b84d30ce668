namespace RescueStation.Platform;

/// <summary>Receives the start of a drag that began on the object.</summary>
public interface IDragBeginHandler
{
    /// <summary>Called once, in the frame the held pointer first moves past the drag threshold from the press point.</summary>
    void OnDragBegin(PointerEvent e);
}
