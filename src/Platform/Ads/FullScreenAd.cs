/*
 * Runs the single showing of a full-screen ad. BeginShow claims the network's one screen slot,
 * raises the opening events within the call and then runs OnShown; Close frees the slot. Refusals
 * arrive later, through the network's queue.
 */
namespace RescueStation.Platform;

/// <summary>A full-screen ad (interstitial or rewarded) of the stand-in network.</summary>
public abstract class FullScreenAd
{
    private protected readonly AdNetwork Network;
    private readonly AdResponseInfo _response;
    private bool _used;

    private protected FullScreenAd(AdNetwork network, string unitId, AdResponseInfo response)
    {
        Network = network;
        UnitId = unitId;
        _response = response;
    }

    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing { get; private set; }

    public abstract bool IsRewarded { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenOpened;
    public event Action? FullScreenClosed;
    public event Action<AdError>? FullScreenFailed;

    public AdResponseInfo? GetResponseInfo() => _response;

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !_used && !IsDestroyed;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        // Destroying an ad on screen also closes it, so FullScreenClosed is raised with
        // IsDestroyed already true.
        if (IsShowing) Close();
    }

    private protected void BeginShow()
    {
        if (!CanShowAd())
        {
            var error = new AdError(4, IsDestroyed ? "The ad was destroyed." : "The ad was shown already.");
            // Queued even with no delay, so the handler runs after the caller has returned.
            Network.Post(0, () => FullScreenFailed?.Invoke(error));
            return;
        }
        // Marked before the slot is requested, so an ad refused with code 5 is spent too, and
        // another attempt gets code 4.
        _used = true;
        if (!Network.BeginFullScreen(this))
        {
            var error = new AdError(5, "Another full-screen ad is showing.");
            Network.Post(0, () => FullScreenFailed?.Invoke(error));
            return;
        }
        IsShowing = true;
        FullScreenOpened?.Invoke();
        ImpressionRecorded?.Invoke();
        Paid?.Invoke(new AdValue(0, "USD"));
        OnShown();
    }

    private protected virtual void OnShown() { }

    /// <summary>The player closed the ad (the presenter's close button, or code).</summary>
    public void Close()
    {
        if (!IsShowing) return;
        // Cleared first so a repeated Close does nothing; the slot is freed before
        // FullScreenClosed, so a handler can show another ad immediately.
        IsShowing = false;
        Network.EndFullScreen(this);
        FullScreenClosed?.Invoke();
    }

    /// <summary>The player tapped the creative: a click is reported; nothing opens.</summary>
    public void Tap()
    {
        if (IsShowing) Clicked?.Invoke();
    }
}
