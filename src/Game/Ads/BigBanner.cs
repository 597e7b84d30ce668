using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The large banner: a medium rectangle at the bottom-left, created hidden when its object starts and shown on request.</summary>
public sealed class BigBanner : Component
{
    public static BigBanner? instance;
    public static BannerAd? bannerView;

    public string bannerID = "ca-app-pub-3940256099942544/6300978111";

    internal static void ResetStatics()
    {
        instance = null;
        bannerView = null;
    }

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Runtime.Destroy(Owner);
            return;
        }
        instance = this;
    }

    protected override void Start() => RequestBanner();

    /// <summary>Creates and loads a new large banner, then hides it.</summary>
    public void RequestBanner()
    {
        AdManager.AskConsentFirst(this);
        bannerView?.Destroy();
        bannerView = Runtime.StandIns.Ads.CreateBanner(bannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);
        AdManager.ListenToAdEvents(bannerView, () => bannerView, Log);
        bannerView.Load(new AdRequest());
        bannerBigBannerHide();
    }

    /// <summary>Shows the large banner, or creates one (hidden) when none exists.</summary>
    public void bannerBigBannerShow()
    {
        if (bannerView != null)
        {
            Log.Info("Showing Big banner view.");
            bannerView.Show();
        }
        else
        {
            RequestBanner();
        }
    }

    /// <summary>Hides the large banner if one exists.</summary>
    public void bannerBigBannerHide() => bannerView?.Hide();
}
