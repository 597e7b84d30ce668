namespace RescueStation.Platform;

/// <summary>The display: the game can ask for a resolution and full-screen mode.</summary>
public interface IDisplay
{
    void RequestResolution(int width, int height, bool fullScreen);

    /// <summary>Whether the game fills the screen now (false where there is no screen).</summary>
    bool IsFullScreen => false;

    /// <summary>
    /// The player (a parent, from the parents' corner) leaves full screen for a window. Like the F11 key it is the
    /// player's choice: the game's own later full-screen requests leave the window alone.
    /// </summary>
    void LeaveFullScreen() { }
}
