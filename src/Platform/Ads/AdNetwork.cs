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
