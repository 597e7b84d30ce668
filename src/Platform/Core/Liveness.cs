using System.Diagnostics.CodeAnalysis;

namespace RescueStation.Platform;

public static class Liveness
{
    /// <summary>The liveness test for nullable references: not null, not destroyed, and its scene loaded.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && component.IsAlive;

    /// <summary>Not null, not destroyed, and its scene loaded.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed && obj.Scene.IsLoaded;
}
