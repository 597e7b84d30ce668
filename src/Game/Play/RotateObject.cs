using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Turns a prop while the child holds a finger on it. At the press the direction is chosen once: a prop turned no
/// more than 12.8 degrees about z (the z component of its world rotation as a unit quaternion at most
/// <see cref="ForwardLimit"/>) turns forwards, counter-clockwise; one turned further turns back, clockwise. Each
/// physics step while held it turns by <see cref="rotationSpeed"/> × the step's length about its own z axis, with no
/// end stop. The release stops it.
/// </summary>
public sealed class RotateObject : Component, IPressHandler, IReleaseHandler, ISceneDataCheck
{
    /// <summary>The quaternion z component of a turn of 12.8 degrees about z, to the seven decimals it is compared at.</summary>
    public const float ForwardLimit = 0.1114689f;

    /// <summary>The object that turns (scene data).</summary>
    public SceneObject? rotatedObject;

    /// <summary>Turning speed in degrees per second.</summary>
    public float rotationSpeed = 20f;

    private bool rotate;
    private bool rotateBack;

    /// <summary>The z component of the unit quaternion of a turn of <paramref name="degrees"/> about z, rounded to seven decimals.</summary>
    /// <remarks>
    /// Rounded because the limit itself is given to seven decimals: computed in full, a prop at exactly 12.8 degrees
    /// has 0.11146893, a few float steps above the limit, and would turn the wrong way.
    /// </remarks>
    internal static float QuaternionZ(float degrees)
    {
        var half = SceneObject.NormalizeAngle(degrees) * (MathF.PI / 360f);
        return (float)Math.Round(MathF.Sin(half), 7);
    }

    void IPressHandler.OnPress(PointerEvent e)
    {
        var forwards = QuaternionZ(rotatedObject.Need(nameof(rotatedObject)).Rotation) <= ForwardLimit;
        rotate = forwards;
        rotateBack = !forwards;
    }

    void IReleaseHandler.OnRelease(PointerEvent e)
    {
        rotate = false;
        rotateBack = false;
    }

    /// <summary>Turns the prop by one physics step in the direction chosen at the press.</summary>
    protected override void FixedUpdate()
    {
        if (rotate) Turn(rotationSpeed * Time.FixedDeltaTime);
        if (rotateBack) Turn(-rotationSpeed * Time.FixedDeltaTime);
    }

    private void Turn(float degrees)
    {
        var target = rotatedObject.Need(nameof(rotatedObject));
        target.LocalRotation = SceneObject.NormalizeAngle(target.LocalRotation + degrees);
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (rotatedObject is null) context.Report(Owner, "rotatedObject", "a turning prop needs the object that turns");
    }
}
