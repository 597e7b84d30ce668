namespace RescueStation.Desktop.Modes;

/// <summary>Switch times; the managed bytes a warm switch allocated on every thread (rounds after the first: the art is in memory), and the gen-2 collections during them.</summary>
internal sealed record SwitchResult(BenchStats Switch, BenchStats Load, double LongestFrame, int Count, BenchStats WarmMiB, int WarmGen2, int WarmCount)
{
    /// <summary>The same scenes switched as the loading overlay switches them (each named first, its art prepared during the overlay's frames); null when not measured.</summary>
    public BenchProbes.Announced? Announced { get; init; }
}
