namespace RescueStation.Platform;

/// <summary>Receives the release of a press that this object received as release target.</summary>
public interface IReleaseHandler
{
    /// <summary>
    /// Called in the frame the pointer goes up after a press on the object, wherever the pointer is by then
    /// (so a held control always hears its release while it stays shown and enabled).
    /// </summary>
    void OnRelease(PointerEvent e);
}
