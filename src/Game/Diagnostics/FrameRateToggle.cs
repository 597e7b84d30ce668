using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>Shows or hides the frame-rate overlay (<see cref="overlay"/>) when F3 is pressed.</summary>
public sealed class FrameRateToggle : Component
{
    public SceneObject? overlay;

    /// <summary>The key that toggles the overlay.</summary>
    public string key = "F3";

    protected override void Update()
    {
        if (overlay != null && Runtime.WasKeyPressed(key)) overlay.SetActive(!overlay.ActiveSelf);
    }
}
