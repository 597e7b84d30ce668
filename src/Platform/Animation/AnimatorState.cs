namespace RescueStation.Platform;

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
