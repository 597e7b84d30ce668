using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// One thing to draw, in world units. The host draws items in list order (later on top).
/// A sprite item covers the rectangle (-Pivot*Size .. (1-Pivot)*Size) in the local space given by <see cref="Transform"/>.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    /// <summary>Content name of the sprite (art file name without extension); null draws a plain rectangle in <see cref="Color"/>.</summary>
    public string? Sprite;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public Vector2 Pivot;
    public Color Color;
    public FillMethod Fill;
    /// <summary>0..1, used when <see cref="Fill"/> is not None.</summary>
    public float FillAmount;
    /// <summary>Where the fill starts: for horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial: 0 bottom, 1 right, 2 top, 3 left (radial 90: the corner index).</summary>
    public int FillOrigin;
    public bool FillClockwise;
    public string? Text;
    /// <summary>Text height in the item's local units.</summary>
    public float FontSize;
    public TextAlign Align;
    /// <summary>The component that emitted the item (for hit tests and debugging).</summary>
    public Component? Source;
}
