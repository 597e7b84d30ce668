namespace RescueStation.Platform;

/// <summary>Where pointer input comes from: the desktop window (mouse, first touch) or a test.</summary>
public interface IPointerInput
{
    /// <summary>Read once per frame, before pointer events are routed.</summary>
    PointerState Read();

    /// <summary>
    /// Called once per frame just before <see cref="Read"/>: adds to <paramref name="into"/>, oldest first, the button
    /// changes since the previous frame that the state <see cref="Read"/> returns would hide (a press and its release
    /// both between two frames: the press is added here, the release is what <see cref="Read"/> shows). Each added
    /// state is routed as if a frame had seen it, so a quick tap is a press, a release and a click at any frame rate.
    /// </summary>
    void TakeHiddenChanges(List<PointerState> into) { }
}
