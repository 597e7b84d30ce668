using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Spins its object (a wheel, a helicopter fan) while the component is enabled: each frame it turns about its own z
/// axis by −<see cref="_speed"/> × the frame's length, so a positive speed turns clockwise on screen. Disabled, it
/// leaves the object at the angle it had reached. Other components switch it on and off.
/// </summary>
public sealed class Rotator : Component
{
    /// <summary>Turning speed in degrees per second (positive: clockwise).</summary>
    public float _speed;

    /// <summary>Turns the object by one frame's worth.</summary>
    protected override void Update() =>
        Owner.LocalRotation = SceneObject.NormalizeAngle(Owner.LocalRotation - _speed * Time.DeltaTime);
}
