using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The upstairs quarters' controller. For now it holds what the figures use: the two beds (each with its lying
/// anchor as child 0) and the two seats (no children of their own). Start: publishes <see cref="instance"/>, then asks
/// for the bottom banner. The rest of the room (doors, cabinets, sink, fridge, dispenser, television, light switch,
/// panel) is still to come.
/// </summary>
public sealed class UpstairManager : Component
{
    /// <summary>The first bed (named "bed"), with a collider and its lying anchor as child 0.</summary>
    public SceneObject? bed;

    /// <summary>The second bed (also named "bed").</summary>
    public SceneObject? bed1;

    /// <summary>The first seat (named "sofa"), with a collider and no children of its own.</summary>
    public SceneObject? sofa;

    /// <summary>The second seat (also named "sofa").</summary>
    public SceneObject? sofa1;

    /// <summary>The upstairs controller that started last; test it with the liveness check (the figures rely on it to tell the sofas from the control room's stools).</summary>
    public static UpstairManager? instance;

    /// <summary>Publishes the controller and asks for the banner.</summary>
    protected override void Start()
    {
        instance = this;
        AdManager.instance.Need("the ad service").bannerShow();
    }
}
