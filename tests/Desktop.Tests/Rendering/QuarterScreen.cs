using System.Numerics;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>The small frames that the tests of calm drawing build: the reference screen at a quarter of its size, and square pictures on it.</summary>
internal static class QuarterScreen
{
    /// <summary>The reference screen at a quarter of its size (360 × 180 window pixels, 18 to a unit).</summary>
    public static readonly FrameView Quarter = new(Letterbox.Fit(360, 180), Vector2.Zero, 5f, new Platform.Color(0.5f, 0.5f, 0.5f), 1);

    /// <summary>A white square picture of <paramref name="size"/> units centred at <paramref name="at"/>.</summary>
    public static DrawItem Picture(string sprite, Vector2 at, float size, Component? source = null, float alpha = 1f) => new()
    {
        Kind = DrawKind.Sprite,
        Sprite = sprite,
        Transform = Matrix3x2.CreateTranslation(at),
        Size = new Vector2(size, size),
        Pivot = new Vector2(0.5f, 0.5f),
        Color = new Platform.Color(1, 1, 1, alpha),
        Source = source,
    };

    public static DrawList List(IEnumerable<DrawItem> items)
    {
        var list = new DrawList();
        foreach (var i in items) list.Add(i);
        return list;
    }
}
