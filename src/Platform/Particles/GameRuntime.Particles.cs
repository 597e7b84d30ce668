namespace RescueStation.Platform;

public sealed partial class GameRuntime
{
    private readonly List<ParticleEmitter> _particleEmitters = new();

    /// <summary>Emitters simulated each frame: the enabled ones on shown objects.</summary>
    internal IReadOnlyList<ParticleEmitter> ParticleEmitters => _particleEmitters;

    internal void AddParticleEmitter(ParticleEmitter emitter)
    {
        if (!_particleEmitters.Contains(emitter)) _particleEmitters.Add(emitter);
    }

    internal void RemoveParticleEmitter(ParticleEmitter emitter) => _particleEmitters.Remove(emitter);

    /// <summary>Once per frame, after tweens and animators, with the scaled frame time.</summary>
    partial void TickParticles(float dt)
    {
        for (var i = 0; i < _particleEmitters.Count; i++) _particleEmitters[i].Simulate(dt);
    }
}
