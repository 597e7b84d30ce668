namespace RescueStation.Platform;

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
