using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// Where the 2:1 reference screen (1440 × 720 reference pixels) sits inside a window of any size:
/// scaled uniformly to the largest size that fits, centred, with bars on the two remaining sides. The viewport covers
/// whole pixels (an even width, so the height is whole too, at a whole-pixel offset): pictures rasterised at the scale
/// then land one texel a pixel, whatever the window's size.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 WindowSize)
{
    /// <summary>The fit for a window of <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels (a degenerate window gets scale 1e-4, never 0).</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        var w = MathF.Max(windowWidth, 1f);
        var h = MathF.Max(windowHeight, 1f);
        var scale = MathF.Max(MathF.Min(w / Camera.ReferenceWidth, h / Camera.ReferenceHeight), 1e-4f);
        var evenWidth = 2f * MathF.Floor(Camera.ReferenceWidth * scale / 2f + 1e-3f);
        if (evenWidth >= 2f) scale = evenWidth / Camera.ReferenceWidth;
        var size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) * scale;
        var offset = (new Vector2(w, h) - size) / 2f;
        if (evenWidth >= 2f) offset = new Vector2(MathF.Floor(offset.X + 1e-3f), MathF.Floor(offset.Y + 1e-3f));
        return new Letterbox(scale, offset, new Vector2(w, h));
    }

    /// <summary>The reference screen's rectangle in window pixels.</summary>
    public Vector2 ViewportSize => new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) * Scale;

    /// <summary>Window pixels (origin top-left, y down) to reference pixels; points on the bars map outside 0..1440 × 0..720.</summary>
    public Vector2 WindowToReference(Vector2 window) => (window - Offset) / Scale;

    /// <summary>Reference pixels to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale + Offset;

    /// <summary>True when the window point lies on the reference screen, not on a bar.</summary>
    public bool Contains(Vector2 window)
    {
        var r = WindowToReference(window);
        return r.X >= 0 && r.Y >= 0 && r.X <= Camera.ReferenceWidth && r.Y <= Camera.ReferenceHeight;
    }

    /// <summary>
    /// The matrix from world units to window pixels for a camera centred on <paramref name="center"/> showing
    /// 2 × <paramref name="orthoSize"/> units high (row-vector convention, as <see cref="Matrix3x2"/> is used everywhere).
    /// </summary>
    public Matrix3x2 WorldToWindow(Vector2 center, float orthoSize)
    {
        var ppu = Camera.ReferenceHeight / (2f * orthoSize) * Scale;
        return Matrix3x2.CreateTranslation(-center)
               * Matrix3x2.CreateScale(ppu, -ppu)
               * Matrix3x2.CreateTranslation(Offset + ViewportSize / 2f);
    }
}
