using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Spins its own object about z while enabled: the vehicles' wheels, the helicopter's fans. Other components switch
/// it by its enabled flag; a disabled rotator leaves the object at the angle it had reached.
/// </summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second; positive turns clockwise as seen on screen (scene data).</summary>
    public float _speed;

    /// <summary>Turns the other way (a wheel of a vehicle that reverses); not scene data.</summary>
    public bool Backwards { get; set; }

    /// <summary>Turns by −<see cref="_speed"/> × the frame's duration (the other way when <see cref="Backwards"/>), from where it is.</summary>
    protected override void Update() => Owner.LocalRotation -= (Backwards ? -_speed : _speed) * Time.DeltaTime;
}
