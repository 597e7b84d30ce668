namespace RescueStation.Platform;

/// <summary>Whether the device can reach the network.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}
