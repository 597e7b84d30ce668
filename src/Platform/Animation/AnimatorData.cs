using System.Numerics;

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

/// <summary>A named state of a <see cref="StateAnimator"/>: tracks of keyframes played over <see cref="Length"/> seconds.</summary>
public sealed class AnimatorState
{
    /// <summary>The name code plays it by (exact, case-sensitive).</summary>
    public string Name { get; set; } = "";

    /// <summary>Seconds of one pass; 0 means the time of the last key of any track.</summary>
    public float Length { get; set; }

    /// <summary>True: starts over after each pass. False: holds its last frame once the pass ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Multiplies the animator's time while this state plays.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>What the state animates; tracks are written in this order each frame.</summary>
    public List<AnimatorTrack> Tracks { get; set; } = new();

    public override string ToString() => Name;
}

/// <summary>Keyframes of one property on one target of a state.</summary>
public sealed class AnimatorTrack
{
    /// <summary>The target, by child names below the animator's object: "" is the object itself, "Arm/Hand" a grandchild.</summary>
    public string Path { get; set; } = "";

    /// <summary>What the track drives on its target.</summary>
    public AnimatedProperty Property { get; set; }

    /// <summary>The keys, by time (sorted when the state is entered).</summary>
    public List<AnimatorKey> Keys { get; set; } = new();

    // Per-animator cache of the resolved target, reset whenever the state is entered.
    internal StateAnimator? ResolvedFor;
    internal SceneObject? Resolved;
    internal Renderer? ResolvedTint;
}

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
