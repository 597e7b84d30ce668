namespace RescueStation.Platform;

/// <summary>Receives the end of a drag that began on the object.</summary>
public interface IDragEndHandler
{
    /// <summary>Called in the frame the pointer goes up, after the release and any last move.</summary>
    void OnDragEnd(PointerEvent e);
}
