namespace RescueStation.Platform;

/// <summary>A display that only records what the game asked for (headless runs and tests).</summary>
public sealed class RecordingDisplay : IDisplay
{
    private readonly List<(int Width, int Height, bool FullScreen)> _requests = new();

    /// <summary>Every request in order.</summary>
    public IReadOnlyList<(int Width, int Height, bool FullScreen)> Requests => _requests;

    public int RequestCount => _requests.Count;

    /// <summary>The last requested width, or 0 before any request.</summary>
    public int LastWidth { get; private set; }

    public int LastHeight { get; private set; }

    public bool LastFullScreen { get; private set; }

    /// <summary>How many times the player left full screen.</summary>
    public int LeaveFullScreenCount { get; private set; }

    /// <summary>Full screen after the last request, until the player leaves it.</summary>
    public bool IsFullScreen { get; private set; }

    public void LeaveFullScreen()
    {
        LeaveFullScreenCount++;
        IsFullScreen = false;
    }

    public void RequestResolution(int width, int height, bool fullScreen)
    {
        _requests.Add((width, height, fullScreen));
        LastWidth = width;
        LastHeight = height;
        LastFullScreen = fullScreen;
        if (LeaveFullScreenCount == 0) IsFullScreen = fullScreen;
    }
}
