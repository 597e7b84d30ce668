using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Tweens built by code: move an object's local position, fade an image's alpha, animate an image's fill amount.
/// <para>
/// Each starts from the target's current value at the call and reaches the given value after the given seconds of
/// scaled time, advancing once per frame after the timed routines; values are never snapped to whole units.
/// A new tween of the same kind on the same target kills the older one where it stands (its completion is not called),
/// so two moves of one object never fight. A tween is killed with its target when that is destroyed or its scene
/// unloads; it keeps running while its target is hidden.
/// </para>
/// </summary>
public static class Tween
{
    /// <summary>Moves <paramref name="obj"/>'s local position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle MoveLocal(this SceneObject obj, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        obj.Runtime.Tweens.StartBuilt(BuiltTweenKind.MoveLocal, obj, null, obj.LocalPosition, to, 0f, 0f, duration, ease);

    /// <summary>Fades the alpha of <paramref name="image"/>'s colour to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle FadeAlpha(this UiImage image, float to, float duration, Ease ease = Ease.OutQuad) =>
        image.Runtime.Tweens.StartBuilt(BuiltTweenKind.FadeAlpha, null, image, default, default, image.Alpha, to, duration, ease);

    /// <summary>Animates the fill amount of <paramref name="image"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static TweenHandle FillTo(this UiImage image, float to, float duration, Ease ease = Ease.OutQuad) =>
        image.Runtime.Tweens.StartBuilt(BuiltTweenKind.Fill, null, image, default, default, image.FillAmount, to, duration, ease);
}
