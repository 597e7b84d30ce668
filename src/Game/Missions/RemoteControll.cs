using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The road rescue's driving controls. For now it holds the two sceneries that laying the patient in place switches
/// between; the pedals, the scrolling and the lights are still to come.
/// </summary>
public sealed class RemoteControll : Component
{
    /// <summary>The drive controls that started last; test it with the liveness check.</summary>
    public static RemoteControll? instance;

    /// <summary>The scenery that scrolls.</summary>
    public SceneObject? backgound;

    /// <summary>The second scenery, which becomes <see cref="backgound"/> once the patient is laid in place.</summary>
    public SceneObject? backgound1;

    /// <summary>Publishes the controls.</summary>
    protected override void Start() => instance = this;
}
