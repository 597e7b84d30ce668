namespace RescueStation.Desktop.Art;

/// <summary>What a load of the art folder produced, and how long it took.</summary>
public sealed record ArtLoadResult(
    IReadOnlyDictionary<string, RasterImage> Images,
    IReadOnlyList<string> Broken,
    int FromCache,
    int Rasterised,
    TimeSpan Elapsed)
{
    /// <summary>How many pictures were already in memory from an earlier load of this run (not decoded again).</summary>
    public int FromMemory { get; init; }
}
