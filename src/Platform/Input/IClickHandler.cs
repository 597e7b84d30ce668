namespace RescueStation.Platform;

/// <summary>Receives taps: a press and a release over the same click handler's object, with no drag in between.</summary>
public interface IClickHandler
{
    /// <summary>Called on release, after <see cref="IReleaseHandler.OnRelease"/>.</summary>
    void OnClick(PointerEvent e);
}
