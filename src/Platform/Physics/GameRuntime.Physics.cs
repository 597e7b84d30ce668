namespace RescueStation.Platform;

public sealed partial class GameRuntime
{
    private PhysicsWorld? _physics;

    /// <summary>This runtime's 2D physics world, created the first time a body or collider is enabled (or this is read).</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The physics world if anything has created it yet; the frame steps it after each fixed step's FixedUpdate calls.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;
}
