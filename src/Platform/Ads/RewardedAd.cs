namespace RescueStation.Platform;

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
