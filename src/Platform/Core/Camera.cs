using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// The scene's camera: an orthographic view of 2*<see cref="orthographicSize"/> world units high, 2:1 wide,
/// centred on its object's position. Screen coordinates are reference pixels of a 1440 × 720 screen, origin top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceWidth = 1440f;
    public const float ReferenceHeight = 720f;

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 5f;

    public Color background = new(0.55f, 0.78f, 0.95f, 1f);

    protected internal override void OnEnable() => Runtime.CameraEnabled(this);

    protected internal override void OnDisable() => Runtime.CameraDisabled(this);

    public Vector2 Center => new(Owner.Position.X, Owner.Position.Y);

    public float PixelsPerUnit => ReferenceHeight / (2f * orthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Center, orthographicSize);

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, Center, orthographicSize);

    public static Vector2 ScreenToWorld(Vector2 screen, Vector2 center, float orthoSize)
    {
        var ppu = ReferenceHeight / (2f * orthoSize);
        return new Vector2(center.X + (screen.X - ReferenceWidth / 2f) / ppu, center.Y - (screen.Y - ReferenceHeight / 2f) / ppu);
    }

    public static Vector2 WorldToScreen(Vector2 world, Vector2 center, float orthoSize)
    {
        var ppu = ReferenceHeight / (2f * orthoSize);
        return new Vector2(ReferenceWidth / 2f + (world.X - center.X) * ppu, ReferenceHeight / 2f - (world.Y - center.Y) * ppu);
    }
}
