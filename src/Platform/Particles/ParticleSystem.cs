namespace RescueStation.Platform;

/// <summary>The runtime's particle step: every enabled emitter on a shown object, once per frame after the animators.</summary>
public sealed class ParticleSystem
{
    private readonly List<ParticleEmitter> _emitters = new();

    /// <summary>Emitters simulated each frame: the enabled ones on shown objects.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Add(ParticleEmitter emitter)
    {
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Remove(ParticleEmitter emitter) => _emitters.Remove(emitter);

    /// <summary>Once per frame, with the scaled frame time.</summary>
    internal void Tick(float dt)
    {
        for (var i = 0; i < _emitters.Count; i++) _emitters[i].Simulate(dt);
    }
}
