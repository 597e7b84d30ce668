using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Lookups of scene references that the game's handlers rely on. A missing reference ends the calling handler at
/// that step, exactly as reading through a null reference would; the steps before it keep their effect.
/// </summary>
internal static class SceneRefs
{
    /// <summary>The reference itself, or a <see cref="NullReferenceException"/> naming what is missing.</summary>
    public static T Need<T>(this T? value, string what) where T : class =>
        value ?? throw new NullReferenceException($"Missing scene reference: {what}.");

    /// <summary>The collider on <paramref name="obj"/>; throws when the object or its collider is missing.</summary>
    public static Collider2D Collider(this SceneObject? obj, string what) =>
        obj.Need(what).GetComponent<Collider2D>() ?? throw new NullReferenceException($"{obj!.Path} ({what}) has no collider.");

    /// <summary>The component of type <typeparamref name="T"/> on <paramref name="obj"/>; throws when either is missing.</summary>
    public static T Get<T>(this SceneObject? obj, string what) where T : class =>
        obj.Need(what).GetComponent<T>() ?? throw new NullReferenceException($"{obj!.Path} ({what}) has no {typeof(T).Name}.");
}
