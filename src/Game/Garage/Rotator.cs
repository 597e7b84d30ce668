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

    /// <summary>Turns by −<see cref="_speed"/> × the frame's duration, from where it is.</summary>
    protected override void Update() => Owner.LocalRotation -= _speed * Time.DeltaTime;
}
