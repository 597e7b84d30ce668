namespace RescueStation.Platform;

/// <summary>On-screen text with a colour, centred (or aligned) in its object's rectangle.</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.Black;

    /// <summary>Glyph height in the object's local units (reference pixels under a canvas).</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public int? SortingOrderOverride { get; set; }

    public override int DrawOrder => SortingOrderOverride ?? Canvas.Of(Owner)?.sortingOrder ?? 0;

    internal override int OrderUnder(Canvas? canvas) => SortingOrderOverride ?? canvas?.sortingOrder ?? 0;

    protected internal override void EmitDraw(DrawList list)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f) return;
        var item = SpriteDraw.Item(this, null, Color);
        item.Kind = DrawKind.Text;
        item.Text = Text;
        item.FontSize = FontSize;
        item.Align = Align;
        list.Add(item);
    }
}
