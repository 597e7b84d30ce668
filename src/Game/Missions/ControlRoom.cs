using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The control room, where the child pages through the accident screens and sends a rescue. For now it holds the two
/// lifting stools that the figures sit on and publishes <see cref="instance"/> when it starts; the screens, the rescue
/// button, the alarm, the helicopter switches and the weather check are still to come.
/// </summary>
public sealed class ControlRoom : Component
{
    /// <summary>The first lifting stool (named "stoolup"), with a collider and no children of its own.</summary>
    public SceneObject? stool;

    /// <summary>The second lifting stool (also named "stoolup").</summary>
    public SceneObject? stool1;

    /// <summary>The control room that started last; test it with the liveness check (it counts as absent once the room is left).</summary>
    public static ControlRoom? instance;

    /// <summary>The index of the accident screen shown last, 0 to 8.</summary>
    public static int accNum;

    /// <summary>Publishes the controller.</summary>
    protected override void Start() => instance = this;
}
