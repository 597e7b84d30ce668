namespace RescueStation.Platform;

/// <summary>
/// Keeps its object (its root, in fact) across scene loads. Every scene may carry one: the first of a
/// <see cref="key"/> to wake is kept, and a later one with the same key removes its own object in its wake, so
/// objects such as the ad service or the frame-rate overlay exist once and keep their state from scene to scene.
/// </summary>
public sealed class KeepAcrossScenes : Component
{
    private static readonly Dictionary<(GameRuntime, string), KeepAcrossScenes> Kept = new();

    /// <summary>Objects with the same key are one object kept across scenes.</summary>
    public string key = "";

    protected internal override void Awake()
    {
        var id = (Runtime, key.Length > 0 ? key : Owner.Name);
        if (Kept.TryGetValue(id, out var kept) && kept.IsAlive && kept != this)
        {
            Runtime.Destroy(Owner);
            return;
        }
        Kept[id] = this;
        Runtime.MakePersistent(Owner);
    }

    protected internal override void OnDestroy()
    {
        var id = (Runtime, key.Length > 0 ? key : Owner.Name);
        if (Kept.TryGetValue(id, out var kept) && kept == this) Kept.Remove(id);
    }
}
