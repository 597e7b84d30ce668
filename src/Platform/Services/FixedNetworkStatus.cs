namespace RescueStation.Platform;

/// <summary>Network reachability set by code: the desktop default (reachable) and the offline cases of tests and scenarios.</summary>
public sealed class FixedNetworkStatus : INetworkStatus
{
    public FixedNetworkStatus(bool reachable = true) => IsReachable = reachable;

    /// <summary>What the game is told; change it at any time.</summary>
    public bool IsReachable { get; set; }
}
