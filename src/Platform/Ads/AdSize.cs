namespace RescueStation.Platform;

/// <summary>A banner size in reference pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle, 300 × 250.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>An anchored adaptive banner for landscape of the given width: the stand-in keeps the width and picks a height of about a sixth of it (at least 50).</summary>
    public static AdSize AnchoredAdaptiveLandscape(int width) => new(width, Math.Max(50, width / 6));

    public override string ToString() => $"{Width}x{Height}";
}
