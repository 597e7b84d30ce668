/*
 * Steps one move, fade or fill from its start value to its end value. Advance checks neither
 * Active nor TargetAlive and does not invoke Completion, so those are left to its caller.
 */
using System.Numerics;

namespace RescueStation.Platform;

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

    /// <summary>
    /// Only a move writes to Object; the other kinds write to Image.
    /// </summary>
    public bool TargetAlive => Kind == BuiltTweenKind.MoveLocal ? Object.IsAlive() : Image.IsAlive();

    public bool SameTarget(BuiltTween other) =>
        Kind == other.Kind && ReferenceEquals(Object, other.Object) && ReferenceEquals(Image, other.Image);

    public void Kill()
    {
        // A repeated call must not raise Generation again; one raise already makes handles with
        // the earlier number mismatch.
        if (!Active) return;
        Active = false;
        Generation++;
        Completion = null;
    }

    /// <summary>Moves by one frame and writes the value; true when it reached its end on this frame.</summary>
    public bool Advance(float dt)
    {
        Elapsed += dt;
        // A zero or negative duration finishes at once, without dividing; 0.3 s into 0.25 s clamps
        // to 1.
        var p = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        var e = Easing.Evaluate(Ease, p);
        var end = p >= 1f;
        switch (Kind)
        {
            case BuiltTweenKind.MoveLocal:
                // The last frame writes ToVector itself, so no rounding remains.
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
