namespace RescueStation.Platform;

/// <summary>Preferences kept in memory only: the runtime's default, and what tests use.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Every stored entry.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    public void Save() => SaveCount++;
}

/// <summary>Network reachability set by code: the desktop default (reachable) and the offline cases of tests and scenarios.</summary>
public sealed class FixedNetworkStatus : INetworkStatus
{
    public FixedNetworkStatus(bool reachable = true) => IsReachable = reachable;

    /// <summary>What the game is told; change it at any time.</summary>
    public bool IsReachable { get; set; }
}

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
