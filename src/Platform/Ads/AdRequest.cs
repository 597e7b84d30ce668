namespace RescueStation.Platform;

/// <summary>An ad request; the stand-in only counts them.</summary>
public sealed class AdRequest
{
    private static int _next;

    public int Id { get; } = Interlocked.Increment(ref _next);
}
