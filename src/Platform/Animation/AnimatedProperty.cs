namespace RescueStation.Platform;

/// <summary>What an <see cref="AnimatorTrack"/> drives on its target.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position, from each key's <see cref="AnimatorKey.Vector"/>; interpolated.</summary>
    Position,

    /// <summary>Local rotation in degrees, from each key's <see cref="AnimatorKey.Value"/>; interpolated.</summary>
    Rotation,

    /// <summary>Local scale, from each key's <see cref="AnimatorKey.Vector"/>; interpolated.</summary>
    Scale,

    /// <summary>The sprite of the target's image or sprite view, from each key's <see cref="AnimatorKey.Sprite"/>; discrete.</summary>
    Sprite,

    /// <summary>The colour of the target's image, sprite view or text label, from each key's <see cref="AnimatorKey.Color"/>; interpolated.</summary>
    Color,

    /// <summary>Shows or hides the target, from each key's <see cref="AnimatorKey.Active"/>; discrete.</summary>
    Active,
}
