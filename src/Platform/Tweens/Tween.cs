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

/// <summary>
/// A code-built tween, as returned by <see cref="Tween"/>. A copied or stale handle is safe: once its tween has
/// completed or been killed, <see cref="IsActive"/> is false and the operations do nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly BuiltTween? _tween;
    private readonly int _generation;

    internal TweenHandle(BuiltTween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>True while the tween runs: not completed, not killed, and its target alive.</summary>
    public bool IsActive => _tween is { } t && t.Generation == _generation && t.Active && t.TargetAlive;

    /// <summary>Adds a call made once when the tween reaches its end value. Ignored when the tween is no longer active.</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsActive) _tween!.Completion += action;
        return this;
    }

    /// <summary>Stops the tween where it stands, without calling its completion.</summary>
    public void Kill()
    {
        if (_tween is { } t && t.Generation == _generation) t.Kill();
    }
}

internal enum BuiltTweenKind { MoveLocal, FadeAlpha, Fill }

/// <summary>One built tween; pooled by the runtime, so handles check <see cref="Generation"/>.</summary>
internal sealed class BuiltTween
{
    public int Generation;
    public bool Active;
    public BuiltTweenKind Kind;
    public SceneObject? Object;
    public UiImage? Image;
    public Vector3 FromVector;
    public Vector3 ToVector;
    public float FromValue;
    public float ToValue;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public Action? Completion;

    public bool TargetAlive => Kind == BuiltTweenKind.MoveLocal ? Object.IsAlive() : Image.IsAlive();

    public bool SameTarget(BuiltTween other) =>
        Kind == other.Kind && ReferenceEquals(Object, other.Object) && ReferenceEquals(Image, other.Image);

    public void Kill()
    {
        if (!Active) return;
        Active = false;
        Generation++;
        Completion = null;
    }

    /// <summary>Moves by one frame and writes the value; true when it reached its end on this frame.</summary>
    public bool Advance(float dt)
    {
        Elapsed += dt;
        var p = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        var e = Easing.Evaluate(Ease, p);
        var end = p >= 1f;
        switch (Kind)
        {
            case BuiltTweenKind.MoveLocal:
                Object!.LocalPosition = end ? ToVector : FromVector + (ToVector - FromVector) * e;
                break;
            case BuiltTweenKind.FadeAlpha:
                Image!.Alpha = end ? ToValue : FromValue + (ToValue - FromValue) * e;
                break;
            case BuiltTweenKind.Fill:
                Image!.FillAmount = end ? ToValue : FromValue + (ToValue - FromValue) * e;
                break;
        }
        return end;
    }
}
