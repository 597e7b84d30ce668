using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// A lock opened by watching a rewarded ad. Once opened it hides itself and remembers, under its object's name in the
/// device preferences, that it is open, so it stays open in every later visit and after a restart.
/// </summary>
public sealed class RewardedVideoAdCaller : Component
{
    /// <summary>The lock the next reward is for.</summary>
    public static SceneObject? callBackAdmob;

    protected override void OnEnable()
    {
        if (Runtime.Preferences.GetInt(Owner.Name, 0) != 0) VideoWatches();
    }

    /// <summary>Bound to the lock's button: records this lock as the reward's target, when the device is online.</summary>
    public void WatchRewardedVideo()
    {
        if (Runtime.Network.IsReachable) callBackAdmob = Owner;
    }

    /// <summary>Opens the lock for good.</summary>
    public void VideoWatches()
    {
        Log.Info("Video watched");
        Runtime.Preferences.SetInt(Owner.Name, 1);
        Owner.SetActive(false);
    }
}
