using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>While its object is shown the large banner replaces the bottom banner.</summary>
public sealed class BigBannerHandler : Component
{
    protected override void OnEnable()
    {
        BigBanner.instance!.bannerBigBannerShow();
        AdManager.instance!.bannerHide();
    }

    protected override void OnDisable()
    {
        BigBanner.instance!.bannerBigBannerHide();
        AdManager.instance!.bannerShow();
    }
}
