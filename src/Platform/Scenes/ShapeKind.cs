using System.Numerics;

namespace RescueStation.Platform;

internal enum ShapeKind
{
    Unsupported, Int, Long, Float, Double, Bool, String, Enum, Vector2, Vector3, Color,
    Sprite, Sound, Object, ComponentRef, Binding, Array, List, Nullable, Data,
}
