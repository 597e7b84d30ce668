using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Paces interstitials: the loading overlay asks it before each scene change, and it lets one through only when its
/// timer has run out, then counts 30 seconds again.
/// </summary>
public sealed class AdCaller : Component
{
    public static AdCaller? instance;

    /// <summary>Seconds left before the next interstitial may be shown.</summary>
    public float timeRemaining;

    /// <summary>The timer counts.</summary>
    public bool timerIsRunning;

    private bool isAdReady;

    protected override void Start() => instance = this;

    protected override void Update()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0) timeRemaining -= Time.DeltaTime;
        else isAdReady = true;
    }

    /// <summary>Called by the loading overlay right before it loads a scene.</summary>
    public void ShowAd()
    {
        if (!isAdReady) return;
        AdManager.instance!.ShowInterstialAd();
        timeRemaining = 30;
        timerIsRunning = true;
        isAdReady = false;
    }
}
