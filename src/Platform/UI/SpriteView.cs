namespace RescueStation.Platform;

/// <summary>A drawn sprite part in the world, with a sorting order that sorts before tree order.</summary>
public sealed class SpriteView : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Larger draws on top; ties keep tree order.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    /// <summary>Whether the sprite takes pointer presses (hit tests).</summary>
    public bool RaycastTarget { get; set; } = true;

    public override int DrawOrder => SortingOrder;

    protected internal override void EmitDraw(DrawList list)
    {
        if (Color.A <= 0f) return;
        var item = SpriteDraw.Item(this, Sprite, Color);
        if (FlipX) item.Transform = System.Numerics.Matrix3x2.CreateScale(-1, 1) * item.Transform;
        list.Add(item);
    }
}
