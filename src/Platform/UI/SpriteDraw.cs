/*
 * Fills in what sprites, images and labels draw alike from the owner's transform, size and pivot;
 * callers then set their own extras.
 */
namespace RescueStation.Platform;

/// <summary>Shared drawing of a sprite rectangle.</summary>
internal static class SpriteDraw
{
    public static DrawItem Item(Component source, Sprite? sprite, Color color) => new()
    {
        Kind = DrawKind.Sprite,
        Sprite = sprite?.Name,
        Transform = source.Owner.LocalToWorld,
        Size = source.Owner.Size,
        Pivot = source.Owner.Pivot,
        Color = color,
        Source = source,
    };
}
