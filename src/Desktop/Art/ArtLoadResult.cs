namespace RescueStation.Desktop.Art;

/// <summary>
/// What a load of the art folder produced, and how long it took. The pictures are the receiver's:
/// <see cref="Dispose"/> lets them go (their native memory) once they are uploaded.
/// </summary>
public sealed record ArtLoadResult(
    IReadOnlyDictionary<string, RasterImage> Images,
    IReadOnlyList<string> Broken,
    int FromCache,
    int Rasterised,
    TimeSpan Elapsed) : IDisposable
{
    /// <summary>How many of the sprites asked for were already on the GPU from an earlier scene (not read again).</summary>
    public int FromMemory { get; init; }

    /// <summary>Large pictures asked for only in case they are shown, left unread (loaded when first drawn).</summary>
    public IReadOnlyList<string> Deferred { get; init; } = [];

    /// <summary>Whether the load was read, packed and uploaded before the scene started, while a loading overlay showed.</summary>
    public bool Prepared { get; init; }

    /// <summary>Frees every picture's native pixels.</summary>
    public void Dispose()
    {
        foreach (var image in Images.Values) image.Dispose();
    }
}
