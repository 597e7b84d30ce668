namespace RescueStation.Platform;

/// <summary>The runtime's animator step: every enabled animator on a shown object, once per frame after the tweens.</summary>
public sealed class AnimatorSystem(GameRuntime runtime)
{
    private readonly List<StateAnimator> _animators = new();
    private bool _dirty;

    /// <summary>Animators that are enabled on shown objects.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _animators.Count; i++) if (_animators[i].Live) n++;
            return n;
        }
    }

    internal void Register(StateAnimator animator)
    {
        animator.Live = true;
        if (animator.Listed) return;
        animator.Listed = true;
        _animators.Add(animator);
    }

    internal void Unregister(StateAnimator animator)
    {
        animator.Live = false;
        _dirty = true;
    }

    internal void Tick(float dt)
    {
        // Animators enabled during this step start moving on the next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (!a.Live || a.IsDestroyed) continue;
            try { a.Advance(dt); }
            catch (Exception e) { runtime.ReportException(e, a, "animator"); }
        }
        if (!_dirty) return;
        var keep = 0;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.Live && !a.IsDestroyed) _animators[keep++] = a;
            else a.Listed = false;
        }
        _animators.RemoveRange(keep, _animators.Count - keep);
        _dirty = false;
    }
}
