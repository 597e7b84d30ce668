namespace RescueStation.Platform;

/// <summary>Draws the test creatives (banners, full-screen ads) and feeds taps on them back.</summary>
public interface IAdPresenter
{
    /// <summary>A banner was loaded, shown, hidden or destroyed.</summary>
    void BannerChanged(BannerAd banner);

    /// <summary>A full-screen ad begins; the presenter calls <see cref="FullScreenAd.Close"/> when the player closes it.</summary>
    void ShowFullScreen(FullScreenAd ad);

    void HideFullScreen(FullScreenAd ad);
}
