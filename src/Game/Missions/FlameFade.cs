using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The drawn flames of a fire follow its particles: each frame their alpha is the alpha of the fire's
/// <see cref="ParticleEmitter"/> start colour (0 to 1), so the flames fade while the water jet cools the fire and
/// are gone once it is out.
/// </summary>
public sealed class FlameFade : Component, ISceneDataCheck
{
    /// <summary>The fire's particles.</summary>
    public ParticleEmitter? emitter;

    /// <summary>The drawn flames.</summary>
    public UiImage?[]? flames;

    protected override void Update()
    {
        if (emitter is null || flames is null) return;
        var a = Math.Clamp(emitter.StartColor.A, 0f, 1f);
        foreach (var f in flames)
            if (f is not null && f.Color.A != a) f.Color = f.Color.WithAlpha(a);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (emitter is null) context.Report(Owner, "FlameFade." + nameof(emitter), "the flames need the fire's ParticleEmitter");
        if (flames is not { Length: > 0 } || flames.Any(f => f is null)) context.Report(Owner, "FlameFade." + nameof(flames), "the flames need at least one image, none missing");
    }
}
