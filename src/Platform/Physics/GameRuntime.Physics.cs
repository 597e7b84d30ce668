namespace RescueStation.Platform;

public sealed partial class GameRuntime
{
    private PhysicsWorld? _physics;

    /// <summary>This runtime's 2D physics world, created the first time a body or collider is enabled (or this is read).</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The physics world if anything has created it yet.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;

    /// <summary>Once per fixed step, right after the FixedUpdate calls: sync, simulate, write back, deliver contacts.</summary>
    partial void StepPhysics(float step) => _physics?.Step(step);
}
