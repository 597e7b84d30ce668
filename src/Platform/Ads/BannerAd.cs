/*
 * Tracks one banner's loaded, visible and destroyed flags, which together decide whether it is on
 * screen. Load goes through the network, which queues the result and later hands it to Complete;
 * Show, Hide and Destroy act at once and tell the network, so its presenter can redraw. Destroy is
 * final: after it, those calls return without effect.
 */
namespace RescueStation.Platform;

/// <summary>A banner of the stand-in network.</summary>
public sealed class BannerAd
{
    private readonly AdNetwork _network;

    internal BannerAd(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>
    /// Starts true, so a banner appears as soon as its load completes unless Hide was called first.
    /// </summary>
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    public AdError? LastError { get; private set; }

    /// <summary>Drawn on screen: loaded, shown and not destroyed.</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;

    public event Action? Loaded;
    public event Action<AdError>? LoadFailed;
    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;

    private AdResponseInfo? _response;

    public AdResponseInfo? GetResponseInfo() => _response;

    public void Load(AdRequest request)
    {
        if (IsDestroyed) return;
        _network.LoadBanner(this, request);
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        _network.BannerChanged(this);
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsVisible = false;
        _network.BannerChanged(this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        // Set before the network is told, so the presenter already finds IsOnScreen false; a load
        // still queued is then dropped by the network.
        IsDestroyed = true;
        _network.BannerDestroyed(this);
    }

    /// <summary>The player tapped the banner: a real banner would open its page; the stand-in reports the click and an
    /// opened-and-closed full-screen moment, and opens nothing outside the game.</summary>
    public void Tap()
    {
        if (!IsOnScreen) return;
        Clicked?.Invoke();
        FullScreenOpened?.Invoke();
        FullScreenClosed?.Invoke();
    }

    internal void Complete(AdError? error, AdResponseInfo response)
    {
        // A failed load leaves IsLoaded and the response untouched, so a banner filled earlier
        // stays on screen.
        if (error is not null)
        {
            LastError = error;
            LoadFailed?.Invoke(error);
            return;
        }
        _response = response;
        IsLoaded = true;
        _network.BannerChanged(this);
        Loaded?.Invoke();
        // Checked after the Loaded handlers, so one that calls Hide prevents both events; a later
        // Show does not raise them.
        if (IsVisible)
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(0, "USD"));
        }
    }
}
