namespace RescueStation.Platform;

/// <summary>Where an emitter's particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the object's origin (spread over a base of ±<see cref="ParticleEmitter.Radius"/> across the direction), within <see cref="ParticleEmitter.ConeAngle"/> of <see cref="ParticleEmitter.Direction"/>.</summary>
    Cone,

    /// <summary>From anywhere inside a circle of <see cref="ParticleEmitter.Radius"/>, flying outwards in every direction.</summary>
    Circle,
}
