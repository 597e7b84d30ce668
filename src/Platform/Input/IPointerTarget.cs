using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// A renderer other than <see cref="UiImage"/> and <see cref="SpriteView"/> that takes pointer presses.
/// It is tested in draw order together with the images and sprite views.
/// </summary>
public interface IPointerTarget
{
    /// <summary>True when the world point lies on the drawn shape and the renderer wants presses there.</summary>
    bool HitTest(Vector2 worldPoint);
}
