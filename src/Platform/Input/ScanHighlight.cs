using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// The scanning's highlight: a thick, soft frame in the station's warm yellow with a white inner line and a dark
/// outer edge, drawn around (never over) the marked rectangle and breathing gently, on a canvas above everything
/// (the ads' creatives included). Objects of the persistent scene that take no input; made the first time it shows.
/// While a figure is carried the frame turns the sky blue of the places it can go.
/// </summary>
internal sealed class ScanHighlight
{
    /// <summary>Draw order of the highlight's canvas: above the ads' creatives.</summary>
    public const int CanvasOrder = 1100;

    /// <summary>The frame's band, in reference pixels (it breathes a little around this).</summary>
    public const float Band = 14f;

    /// <summary>The gap between the marked rectangle and the frame.</summary>
    public const float Gap = 6f;

    private static readonly Color Edge = new(0.16f, 0.2f, 0.36f, 0.55f);
    private static readonly Color Warm = new(1f, 0.8f, 0.16f, 1f);
    private static readonly Color Sky = new(0.35f, 0.78f, 1f, 1f);
    private static readonly Color Inner = new(1f, 1f, 1f, 0.95f);

    private readonly GameRuntime _rt;
    private static readonly Color Glow = new(1f, 1f, 1f, 0.35f);

    private readonly UiImage[] _glow = new UiImage[4];
    private readonly UiImage[] _edge = new UiImage[4];
    private readonly UiImage[] _band = new UiImage[4];
    private readonly UiImage[] _inner = new UiImage[4];
    private readonly UiImage[] _corner = new UiImage[4];

    public ScanHighlight(GameRuntime runtime)
    {
        _rt = runtime;
        Root = runtime.PersistentScene.CreateObjectUnwoken("ScanHighlight");
        Root.AddComponentDeferred(new Canvas { sortingOrder = CanvasOrder });
        for (var i = 0; i < 4; i++) _glow[i] = Bar("ScanGlow" + i, Glow);
        for (var i = 0; i < 4; i++) _edge[i] = Bar("ScanEdge" + i, Edge);
        for (var i = 0; i < 4; i++) _band[i] = Bar("ScanBand" + i, Warm);
        for (var i = 0; i < 4; i++) _corner[i] = Bar("ScanCorner" + i, Warm);
        for (var i = 0; i < 4; i++) _inner[i] = Bar("ScanInner" + i, Inner);
        runtime.WakeTree(Root);
    }

    public SceneObject Root { get; }

    private UiImage Bar(string name, Color color)
    {
        var o = _rt.PersistentScene.CreateObjectUnwoken(name, Root);
        var image = new UiImage { Color = color, RaycastTarget = false };
        o.AddComponentDeferred(image);
        return image;
    }

    public void Hide()
    {
        if (Root.IsAlive() && Root.ActiveSelf) Root.SetActive(false);
    }

    /// <summary>Frames the screen rectangle <paramref name="min"/>..<paramref name="max"/> (reference pixels, y down).</summary>
    public void Show(Vector2 min, Vector2 max, double now, bool carrying)
    {
        if (!Root.IsAlive()) return;
        if (!Root.ActiveSelf) Root.SetActive(true);
        Root.GetComponent<Canvas>()?.Fit();

        var breath = (float)(0.5 + 0.5 * Math.Sin(now * Math.PI * 2 / 1.4));
        var band = Band + 4f * breath;
        // Inside the screen, so a target at an edge keeps a whole frame.
        var margin = Gap + band + 12f;
        min = Vector2.Max(min, new Vector2(margin)) - new Vector2(Gap);
        max = Vector2.Min(max, new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) - new Vector2(margin)) + new Vector2(Gap);
        if (max.X < min.X) max.X = min.X;
        if (max.Y < min.Y) max.Y = min.Y;

        var warm = carrying ? Sky : Warm;
        // A soft white glow around it all, breathing with the band.
        Frame(_glow, min - new Vector2(4f), max + new Vector2(4f), band + 12f, Glow with { A = 0.2f + 0.25f * breath });
        Frame(_edge, min - new Vector2(2f), max + new Vector2(2f), band + 3f, Edge);
        Frame(_band, min, max, band, warm with { A = 0.8f + 0.2f * breath });
        Frame(_inner, min, max, 3f, Inner);
        // Rounded-looking corners: a square a little larger than the band at each corner.
        var c = band + 6f;
        Place(_corner[0], new Vector2(min.X - band / 2, min.Y - band / 2), new Vector2(c), warm);
        Place(_corner[1], new Vector2(max.X + band / 2, min.Y - band / 2), new Vector2(c), warm);
        Place(_corner[2], new Vector2(min.X - band / 2, max.Y + band / 2), new Vector2(c), warm);
        Place(_corner[3], new Vector2(max.X + band / 2, max.Y + band / 2), new Vector2(c), warm);
    }

    /// <summary>Four bars of <paramref name="thickness"/> just outside the rectangle.</summary>
    private void Frame(UiImage[] bars, Vector2 min, Vector2 max, float thickness, Color color)
    {
        var w = max.X - min.X;
        var h = max.Y - min.Y;
        var t = thickness;
        Place(bars[0], new Vector2((min.X + max.X) / 2, min.Y - t / 2), new Vector2(w + 2 * t, t), color);
        Place(bars[1], new Vector2((min.X + max.X) / 2, max.Y + t / 2), new Vector2(w + 2 * t, t), color);
        Place(bars[2], new Vector2(min.X - t / 2, (min.Y + max.Y) / 2), new Vector2(t, h), color);
        Place(bars[3], new Vector2(max.X + t / 2, (min.Y + max.Y) / 2), new Vector2(t, h), color);
    }

    /// <summary>Centres an image at a screen point (reference pixels, y down) with a size.</summary>
    private static void Place(UiImage image, Vector2 screenCentre, Vector2 size, Color color)
    {
        var o = image.Owner;
        o.LocalPosition = new Vector3(screenCentre.X - Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f - screenCentre.Y, 0);
        o.Size = size;
        image.Color = color;
    }
}
