using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Lets a scene's buttons reach the ad service kept from an earlier scene: the scene's own copy of the ad objects
/// removes itself when it wakes, so a binding to it would go nowhere; this forwards to the live service.
/// </summary>
public sealed class AdServiceRelay : Component
{
    /// <summary>Shows the loaded rewarded ad (a lock's button binds this beside the lock's own handler).</summary>
    public void ShowRewardAd() => AdManager.instance!.ShowRewardAd();
}
