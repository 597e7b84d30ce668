using Raylib_cs;
using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// The display on raylib. Full screen is borderless at the monitor's own resolution with the 2:1 reference screen
/// letterboxed inside (sharper than switching the monitor's mode, and nothing to restore on exit); the game's
/// request for 1440 × 720 full screen is honoured that way. A request for a window sets the window's size.
/// Once the player has chosen with F11, or started with --windowed, the game's full-screen requests no longer
/// change the mode (a scene asking again must not undo the player's choice). Main thread only.
/// </summary>
public sealed class RaylibDisplay : IDisplay
{
    private bool _playerChose;
    private bool _ready;
    private (int W, int H)? _pending;
    private bool _pendingFullScreen;

    public RaylibDisplay(bool playerChoseWindowed) => _playerChose = playerChoseWindowed;

    public bool IsFullScreen => _ready && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Called by the host once the window exists; applies a request made before that.</summary>
    public void WindowReady()
    {
        _ready = true;
        if (_pending is { } size)
        {
            _pending = null;
            Apply(size.W, size.H, _pendingFullScreen);
        }
    }

    /// <summary>The game asks for a resolution (the sound manager asks for 1440 × 720 full screen when it wakes).</summary>
    public void RequestResolution(int width, int height, bool fullScreen)
    {
        if (!_ready)
        {
            _pending = (width, height);
            _pendingFullScreen = fullScreen;
            return;
        }
        Apply(width, height, fullScreen);
    }

    private void Apply(int width, int height, bool fullScreen)
    {
        if (_playerChose) return;
        if (fullScreen)
        {
            if (!IsFullScreen) SetFullScreen(true);
            return;
        }
        if (IsFullScreen) SetFullScreen(false);
        if (width > 0 && height > 0 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height))
            Raylib.SetWindowSize(width, height);
    }

    /// <summary>F11: the player switches between full screen and a window; from now on the game's requests leave the mode alone.</summary>
    public void TogglePlayerFullScreen()
    {
        _playerChose = true;
        SetFullScreen(!IsFullScreen);
    }

    /// <summary>The parents' corner: leave full screen for a window; like F11, the player's choice from now on.</summary>
    public void LeaveFullScreen()
    {
        _playerChose = true;
        SetFullScreen(false);
    }

    /// <summary>Enters or leaves borderless full screen.</summary>
    public void SetFullScreen(bool on)
    {
        if (!_ready || on == IsFullScreen) return;
        Raylib.ToggleBorderlessWindowed();
    }
}
