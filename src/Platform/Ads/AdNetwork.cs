namespace RescueStation.Platform;

/// <summary>
/// The stand-in for a mobile advertising network: asynchronous loads that complete later, on the game thread
/// (events are queued and delivered between frames), with the events a real network raises. Test creatives are
/// drawn by an <see cref="IAdPresenter"/>; what the network answers is set by <see cref="StandInSettings"/>.
/// A test creative never opens anything outside the game.
/// </summary>
public sealed class AdNetwork
{
    private readonly MainThreadQueue _queue;
    private readonly Func<bool> _online;
    private readonly List<BannerAd> _banners = new();

    internal AdNetwork(StandInSettings settings, MainThreadQueue queue, Func<bool> online)
    {
        Settings = settings;
        _queue = queue;
        _online = online;
    }

    public StandInSettings Settings { get; }

    /// <summary>Draws test creatives and reports taps on them. Without one, nothing is drawn and full-screen ads are closed by code.</summary>
    public IAdPresenter? Presenter { get; set; }

    public AdRequestConfiguration RequestConfiguration { get; private set; } = new();

    /// <summary>Asks to pause the game while a full-screen ad shows (a phone option; recorded only).</summary>
    public bool PauseAppDuringFullScreenAds { get; set; }

    /// <summary>Events are always delivered on the game thread here; the flag is recorded only.</summary>
    public bool RaiseEventsOnMainThread { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>How many loads of each kind were asked for (tests and scripts read these).</summary>
    public int BannerLoads { get; private set; }
    public int InterstitialLoads { get; private set; }
    public int RewardedLoads { get; private set; }

    /// <summary>Every request made of the network: initialisations and loads of every format.</summary>
    public int Requests => Initializations + BannerLoads + InterstitialLoads + RewardedLoads;

    public int Initializations { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Banners that exist (not destroyed).</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Initialises the network; <paramref name="done"/> runs later with a status, or with null when initialisation fails (offline).</summary>
    public void Initialize(Action<AdInitStatus?> done)
    {
        Initializations++;
        var ok = Settings.Ads != AdBehaviour.Offline && _online();
        _queue.Post(Settings.EffectiveDelay, () =>
        {
            IsInitialized = ok;
            done(ok ? new AdInitStatus() : null);
        });
    }

    /// <summary>Creates a banner; it stays hidden until it is loaded and shown.</summary>
    public BannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var b = new BannerAd(this, unitId, size, position);
        _banners.Add(b);
        return b;
    }

    /// <summary>Loads an interstitial; <paramref name="done"/> runs later with the ad or an error.</summary>
    public void LoadInterstitial(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> done)
    {
        InterstitialLoads++;
        var error = LoadError();
        _queue.Post(Settings.EffectiveDelay, () =>
        {
            if (error is not null) done(null, error);
            else done(new InterstitialAd(this, unitId, new AdResponseInfo(unitId, request.Id)), null);
        });
    }

    /// <summary>Loads a rewarded ad; <paramref name="done"/> runs later with the ad or an error.</summary>
    public void LoadRewarded(string unitId, AdRequest request, Action<RewardedAd?, AdError?> done)
    {
        RewardedLoads++;
        var error = LoadError();
        _queue.Post(Settings.EffectiveDelay, () =>
        {
            if (error is not null) done(null, error);
            else done(new RewardedAd(this, unitId, new AdResponseInfo(unitId, request.Id)), null);
        });
    }

    internal AdError? LoadError() =>
        Settings.Ads == AdBehaviour.Offline || !_online() ? new AdError(2, "Network error: the device is offline.")
        : Settings.Ads == AdBehaviour.Fail ? new AdError(3, "No fill: the stand-in was set to fail.")
        : null;

    internal void LoadBanner(BannerAd banner, AdRequest request)
    {
        BannerLoads++;
        var error = LoadError();
        _queue.Post(Settings.EffectiveDelay, () =>
        {
            if (banner.IsDestroyed) return;
            banner.Complete(error, new AdResponseInfo(banner.UnitId, request.Id));
        });
    }

    internal void BannerChanged(BannerAd banner) => Presenter?.BannerChanged(banner);

    internal void BannerDestroyed(BannerAd banner)
    {
        _banners.Remove(banner);
        Presenter?.BannerChanged(banner);
    }

    internal void Post(double delay, Action action) => _queue.Post(delay, action);

    internal bool BeginFullScreen(FullScreenAd ad)
    {
        if (Showing is not null) return false;
        Showing = ad;
        Presenter?.ShowFullScreen(ad);
        return true;
    }

    internal void EndFullScreen(FullScreenAd ad)
    {
        if (Showing != ad) return;
        Showing = null;
        Presenter?.HideFullScreen(ad);
    }
}

/// <summary>Draws the test creatives (banners, full-screen ads) and feeds taps on them back.</summary>
public interface IAdPresenter
{
    /// <summary>A banner was loaded, shown, hidden or destroyed.</summary>
    void BannerChanged(BannerAd banner);

    /// <summary>A full-screen ad begins; the presenter calls <see cref="FullScreenAd.Close"/> when the player closes it.</summary>
    void ShowFullScreen(FullScreenAd ad);

    void HideFullScreen(FullScreenAd ad);
}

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
        if (IsVisible)
        {
            ImpressionRecorded?.Invoke();
            Paid?.Invoke(new AdValue(0, "USD"));
        }
    }
}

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
        if (IsShowing) Close();
    }

    private protected void BeginShow()
    {
        if (!CanShowAd())
        {
            var error = new AdError(4, IsDestroyed ? "The ad was destroyed." : "The ad was shown already.");
            Network.Post(0, () => FullScreenFailed?.Invoke(error));
            return;
        }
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

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId, AdResponseInfo response) : base(network, unitId, response) { }

    public override bool IsRewarded => false;

    public void Show() => BeginShow();
}

/// <summary>A rewarded ad: it counts down while on screen, then grants its reward; the player closes it after.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private Action<AdReward>? _onReward;

    internal RewardedAd(AdNetwork network, string unitId, AdResponseInfo response) : base(network, unitId, response) { }

    public override bool IsRewarded => true;

    /// <summary>True once the countdown ran out and the reward was granted.</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>When the reward will be granted, in the runtime's real time; set while showing.</summary>
    public double CountdownSeconds => Network.Settings.RewardCountdown;

    public void Show(Action<AdReward> onReward)
    {
        _onReward = onReward;
        BeginShow();
    }

    private protected override void OnShown() =>
        Network.Post(Network.Settings.RewardCountdown, () =>
        {
            if (!IsShowing || RewardGranted) return;
            RewardGranted = true;
            _onReward?.Invoke(new AdReward("coins", 1));
        });
}
