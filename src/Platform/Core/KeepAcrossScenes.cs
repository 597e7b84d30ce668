using System.Runtime.CompilerServices;

namespace RescueStation.Platform;

/// <summary>
/// Keeps its object (its root, in fact) across scene loads. Every scene may carry one: the first of a
/// <see cref="key"/> to wake is kept, and a later one with the same key removes its own object in its wake, so
/// objects such as the frame-rate overlay exist once and keep their state from scene to scene.
/// </summary>
public sealed class KeepAcrossScenes : Component
{
    private static readonly ConditionalWeakTable<GameRuntime, Dictionary<string, KeepAcrossScenes>> Kept = new();

    /// <summary>Objects with the same key are one object kept across scenes (the object's name when empty).</summary>
    public string key = "";

    private string Key => key.Length > 0 ? key : Owner.Name;

    protected internal override void Awake()
    {
        var kept = Kept.GetOrCreateValue(Runtime);
        if (kept.TryGetValue(Key, out var first) && first.IsAlive && first != this)
        {
            Runtime.Destroy(Owner);
            return;
        }
        kept[Key] = this;
        Runtime.MakePersistent(Owner);
    }

    protected internal override void OnDestroy()
    {
        if (Kept.TryGetValue(Runtime, out var kept) && kept.TryGetValue(Key, out var first) && first == this) kept.Remove(Key);
    }
}
