namespace RescueStation.Platform;

/// <summary>What initialisation hands back.</summary>
public sealed class AdInitStatus
{
    public override string ToString() => "Stand-in ad network ready";
}
