using System.Numerics;

namespace RescueStation.Platform;

/// <summary>One keyframe. Only the field that its track's property reads matters.</summary>
public sealed class AnimatorKey
{
    /// <summary>Seconds from the start of the state.</summary>
    public float Time { get; set; }

    /// <summary>Position or scale.</summary>
    public Vector3 Vector { get; set; }

    /// <summary>Rotation in degrees.</summary>
    public float Value { get; set; }

    /// <summary>Colour (alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Sprite; null shows the image as a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shown (true) or hidden (false).</summary>
    public bool Active { get; set; } = true;

    /// <summary>The curve from this key to the next one (interpolated properties only).</summary>
    public Ease Ease { get; set; } = Ease.Linear;
}
