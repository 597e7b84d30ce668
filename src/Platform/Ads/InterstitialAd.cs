/*
 * Full-screen ad without a reward: Show takes no callback and goes straight to the inherited
 * BeginShow.
 */
namespace RescueStation.Platform;

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId, AdResponseInfo response) : base(network, unitId, response) { }

    public override bool IsRewarded => false;

    public void Show() => BeginShow();
}
