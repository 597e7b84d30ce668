namespace RescueStation.Platform;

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
