namespace RescueStation.Platform;

/// <summary>The global request configuration.</summary>
public sealed class AdRequestConfiguration
{
    /// <summary>True when requests are to be treated as directed at children.</summary>
    public bool? TagForChildDirectedTreatment { get; set; }
}
