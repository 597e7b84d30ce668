using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The game's one ad service: the bottom banner, the interstitial shown at paced scene changes and the rewarded ad,
/// on the ad network of the platform. The ad objects live in static fields, so they outlive scenes.
/// Wake: the first live service becomes <see cref="instance"/> and is kept for the rest of the run (with the pacing
/// and the large banner on its object), as the sound manager is; a copy that a later scene carries removes its own
/// object, and calls bound to the copy reach the kept service. So the network is set up once, a loaded ad stays loaded
/// across scenes, and an interstitial shown at a scene change is not closed by the next scene's start-up.
/// Start: initialises the network for child-directed requests, then keeps one interstitial and one rewarded ad loaded.
/// A full-screen ad on screen is never destroyed: a load asked for meanwhile leaves it to close by itself.
/// </summary>
public sealed class AdManager : Component, IKeptOnce
{
    internal static bool? _isInitialized;
    public static BannerAd? bannerView;
    public static InterstitialAd? interstitial;
    public static RewardedAd? rewardedAd;

    public string bannerID = "ca-app-pub-3940256099942544/6300978111";
    public string interstitialID = "ca-app-pub-3940256099942544/1033173712";
    public string rewardID = "ca-app-pub-3940256099942544/5224354917";

    /// <summary>Scene data; the banner request uses a fixed adaptive size.</summary>
    public AdSize adSize = AdSize.Banner;

    public AdPosition adPosition = AdPosition.Bottom;

    public static AdManager? instance;

    private AdRequest? interstitialrequest;
    internal static AdRequest? requestReward;

    /// <summary>True once the consent flow of the run was started or found, before the run's first ad request.</summary>
    internal static bool consentAsked;

    // What failed and waits for the next scene's start to be tried again (the kept service starts only once).
    private bool initFailed, interstitialFailed, rewardedFailed;

    /// <summary>Forgets every static ad object (a fresh process, for tests and scenario scripts).</summary>
    internal static void ResetStatics()
    {
        _isInitialized = null;
        bannerView = null;
        interstitial = null;
        rewardedAd = null;
        instance = null;
        requestReward = null;
        consentAsked = false;
    }

    /// <summary>
    /// Called before every ad request (initialisation, the banner, the large banner): the first time in a run, makes sure
    /// the consent flow has started before it. A scene with its own <see cref="UmpManager"/> (the title) has it start now;
    /// otherwise one is put on the kept ad service's object (or <paramref name="from"/>'s) and started at once.
    /// Only when the stand-ins ask for it (<see cref="StandInSettings.AskConsentFirst"/>: the player's game; a script or
    /// monkey run sets its own consent answer and starts where it likes).
    /// </summary>
    internal static void AskConsentFirst(Component from)
    {
        if (consentAsked) return;
        var runtime = from.Runtime;
        if (!runtime.StandIns.Consent.Settings.AskConsentFirst) return;
        consentAsked = true;
        // The title's own manager starts its flow now rather than later in the same round of starts.
        var ump = runtime.FindFirst<UmpManager>() ?? (instance.IsAlive() ? instance!.Owner : from.Owner).AddComponent<UmpManager>();
        if (!ump.HasAsked) ump.Ask();
    }

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            if (instance == this) return;
            Runtime.Destroy(Owner);
            instance.RetryWhatFailed();
            return;
        }
        instance = this;
        Runtime.MakePersistent(Owner);
    }

    Component? IKeptOnce.Kept => instance;

    protected override void Start() => StartUp();

    /// <summary>
    /// A later scene's start counts as a new start-up for whatever failed: an initialisation without a status, or a
    /// format whose load failed. Loaded ads are kept.
    /// </summary>
    private void RetryWhatFailed()
    {
        if (initFailed)
        {
            initFailed = false;
            StartUp();
            return;
        }
        if (rewardedFailed) RequesRewardAd();
        if (interstitialFailed) RequestInterstitial();
    }

    private void StartUp()
    {
        AskConsentFirst(this);
        var ads = Runtime.StandIns.Ads;
        ads.PauseAppDuringFullScreenAds = true;
        ads.RaiseEventsOnMainThread = true;
        ads.SetRequestConfiguration(new AdRequestConfiguration { TagForChildDirectedTreatment = true });
        ads.Initialize(status =>
        {
            if (status != null)
            {
                Log.Info("Google Mobile Ads initialization complete.");
                _isInitialized = true;
                RequesRewardAd();
                RequestInterstitial();
            }
            else
            {
                Log.Error("Google Mobile Ads initialization failed.");
                _isInitialized = null;
                initFailed = true;
            }
        });
    }

    // ---------------------------------------------------------------- banner

    /// <summary>Shows the banner, creating and loading it first if none exists.</summary>
    public void bannerShow()
    {
        if (bannerView != null)
        {
            bannerView.Show();
            return;
        }
        RequestBanner();
    }

    /// <summary>Hides the banner if one exists.</summary>
    public void bannerHide() => bannerView?.Hide();

    /// <summary>Creates, loads and shows a new banner.</summary>
    public void RequestBanner()
    {
        AskConsentFirst(this);
        bannerView?.Destroy();
        var size = AdSize.AnchoredAdaptiveLandscape(AdSize.Banner.Width);
        bannerView = Runtime.StandIns.Ads.CreateBanner(bannerID, size, adPosition);
        ListenToAdEvents(bannerView, () => bannerView, Log);
        bannerView.Load(new AdRequest());
        bannerShow();
    }

    /// <summary>The seven banner lines, shared with the large banner.</summary>
    internal static void ListenToAdEvents(BannerAd banner, Func<BannerAd?> current, ILog log)
    {
        banner.Loaded += () => log.Info("Banner view loaded an ad with response : " + current()?.GetResponseInfo());
        banner.LoadFailed += error => log.Error("Banner view failed to load an ad with error : " + error);
        banner.Paid += value => log.Info(PaidLine("Banner view paid {0} {1}.", value));
        banner.ImpressionRecorded += () => log.Info("Banner view recorded an impression.");
        banner.Clicked += () => log.Info("Banner view was clicked.");
        banner.FullScreenOpened += () => log.Info("Banner view full screen content opened.");
        banner.FullScreenClosed += () => log.Info("Banner view full screen content closed.");
    }

    internal static string PaidLine(string format, AdValue value) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value.Value, value.CurrencyCode);

    // ---------------------------------------------------------------- interstitial

    /// <summary>Shows the loaded interstitial, or logs that none is ready.</summary>
    public void ShowInterstialAd()
    {
        if (interstitial != null && interstitial.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            interstitial.Show();
        }
        else
        {
            Log.Error("Interstitial ad is not ready yet.");
        }
    }

    /// <summary>Loads a new interstitial, destroying the old one.</summary>
    public void RequestInterstitial()
    {
        if (interstitial != null)
        {
            if (!interstitial.IsShowing) interstitial.Destroy();
            interstitial = null;
        }
        interstitialFailed = false;
        interstitialrequest = new AdRequest();
        Runtime.StandIns.Ads.LoadInterstitial(interstitialID, interstitialrequest, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + error);
                interstitialFailed = true;
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            interstitial = ad;
            RegisterEventHandlers(ad, "Interstitial");
            RegisterReloadHandler(ad, "Interstitial", RequestInterstitial);
        });
    }

    // ---------------------------------------------------------------- rewarded

    /// <summary>Loads a new rewarded ad, destroying the old one.</summary>
    public void RequesRewardAd()
    {
        if (rewardedAd != null)
        {
            if (!rewardedAd.IsShowing) rewardedAd.Destroy();
            rewardedAd = null;
        }
        rewardedFailed = false;
        requestReward = new AdRequest();
        Runtime.StandIns.Ads.LoadRewarded(rewardID, requestReward, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                rewardedFailed = true;
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            rewardedAd = ad;
            RegisterEventHandlers(ad, "Rewarded");
            RegisterReloadHandler(ad, "Rewarded", RequesRewardAd);
        });
    }

    /// <summary>Shows the loaded rewarded ad; its reward opens the lock recorded last, if it still exists.</summary>
    public void ShowRewardAd()
    {
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(_ =>
            {
                var target = RewardedVideoAdCaller.callBackAdmob;
                if (target.IsAlive()) target.GetComponent<RewardedVideoAdCaller>()?.VideoWatches();
            });
        }
    }

    // ---------------------------------------------------------------- full-screen event lines

    private void RegisterEventHandlers(FullScreenAd ad, string kind)
    {
        var log = Log;
        ad.Paid += value => log.Info(PaidLine(kind + " ad paid {0} {1}.", value));
        ad.ImpressionRecorded += () => log.Info(kind + " ad recorded an impression.");
        ad.Clicked += () => log.Info(kind + " ad was clicked.");
        ad.FullScreenOpened += () => log.Info(kind + " ad full screen content opened.");
        ad.FullScreenClosed += () => log.Info(kind + " ad full screen content closed.");
        ad.FullScreenFailed += error => log.Error(kind + " ad failed to open full screen content with error : " + error);
    }

    private void RegisterReloadHandler(FullScreenAd ad, string kind, Action reload)
    {
        var log = Log;
        ad.FullScreenClosed += () =>
        {
            log.Info(kind + " Ad full screen content closed.");
            reload();
        };
        ad.FullScreenFailed += error =>
        {
            log.Error(kind + " ad failed to open full screen content with error : " + error);
            reload();
        };
    }
}
