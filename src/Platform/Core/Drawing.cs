using System.Numerics;

namespace RescueStation.Platform;

/// <summary>How an image is partly shown by its fill amount.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial90, Radial180, Radial360 }

public enum DrawKind { Sprite, Text }

public enum TextAlign { Left, Center, Right }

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

/// <summary>A frame's draw items, reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public ref DrawItem this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public void Add(in DrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

/// <summary>
/// A component that draws. Renderers are drawn in tree order (depth-first, sibling order) after a stable sort by <see cref="DrawOrder"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The sorting order; larger draws later (on top). Ties keep tree order.</summary>
    public abstract int DrawOrder { get; }

    /// <summary>
    /// <see cref="DrawOrder"/> given the nearest canvas at or above the renderer's object (found by the walk that
    /// collects renderers, so a UI renderer need not climb the tree for it).
    /// </summary>
    internal virtual int OrderUnder(Canvas? canvas) => DrawOrder;

    /// <summary>Adds this renderer's items for the current frame. Called only while enabled and shown.</summary>
    protected internal abstract void EmitDraw(DrawList list);
}

/// <summary>
/// The scene's camera: an orthographic view of 2*<see cref="orthographicSize"/> world units high, 2:1 wide,
/// centred on its object's position. Screen coordinates are reference pixels of a 1440 × 720 screen, origin top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 1440f;
    public const float ReferenceHeight = 720f;

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 5f;

    public Color background = new(0.55f, 0.78f, 0.95f, 1f);

    protected internal override void OnEnable() => Runtime.CameraEnabled(this);

    protected internal override void OnDisable() => Runtime.CameraDisabled(this);

    public Vector2 Center => new(Owner.Position.X, Owner.Position.Y);

    public float PixelsPerUnit => ReferenceHeight / (2f * orthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Center, orthographicSize);

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, Center, orthographicSize);

    public static Vector2 ScreenToWorld(Vector2 screen, Vector2 center, float orthoSize)
    {
        var ppu = ReferenceHeight / (2f * orthoSize);
        return new Vector2(center.X + (screen.X - ReferenceWidth / 2f) / ppu, center.Y - (screen.Y - ReferenceHeight / 2f) / ppu);
    }

    public static Vector2 WorldToScreen(Vector2 world, Vector2 center, float orthoSize)
    {
        var ppu = ReferenceHeight / (2f * orthoSize);
        return new Vector2(ReferenceWidth / 2f + (world.X - center.X) * ppu, ReferenceHeight / 2f - (world.Y - center.Y) * ppu);
    }
}
