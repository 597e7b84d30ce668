namespace RescueStation.Platform;

/// <summary>
/// An on-screen image: a sprite (or a plain rectangle) tinted by a colour with alpha, optionally partly shown by its fill amount.
/// Its rectangle is its object's <see cref="SceneObject.Size"/> (reference pixels under a canvas).
/// </summary>
public sealed class UiImage : Renderer
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0..1; values outside are clamped when drawn.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value;
    }

    /// <summary>See <see cref="DrawItem.FillOrigin"/>.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Whether the image takes pointer presses (hit tests).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>When set, the image draws with this order instead of its canvas's.</summary>
    public int? SortingOrderOverride { get; set; }

    public override int DrawOrder => SortingOrderOverride ?? Canvas.Of(Owner)?.sortingOrder ?? 0;

    internal override int OrderUnder(Canvas? canvas) => SortingOrderOverride ?? canvas?.sortingOrder ?? 0;

    protected internal override void EmitDraw(DrawList list)
    {
        if (Color.A <= 0f) return;
        var item = SpriteDraw.Item(this, Sprite, Color);
        item.Fill = FillMethod;
        item.FillAmount = Math.Clamp(_fillAmount, 0f, 1f);
        item.FillOrigin = FillOrigin;
        item.FillClockwise = FillClockwise;
        if (FillMethod != FillMethod.None && item.FillAmount <= 0f) return;
        list.Add(item);
    }
}
