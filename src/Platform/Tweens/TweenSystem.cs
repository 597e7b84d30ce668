/*
 * Advances running tweens once per Tick: first the preset tweens that Register listed, then the
 * built tweens that StartBuilt sets up and returns as handles. Ending a tween only flags it; the
 * compaction methods drop flagged entries after each loop, so indices stay valid while callbacks
 * run. Ended built tweens go to a pool that StartBuilt draws from. An exception from a tween or a
 * completion is reported and the step goes on.
 */
using System.Numerics;

namespace RescueStation.Platform;

/// <summary>The runtime's tween step: preset tweens, then built tweens, once per frame after the timed routines.</summary>
public sealed class TweenSystem(GameRuntime runtime)
{
    private readonly List<PresetTween> _presetTweens = new();
    private bool _presetTweensDirty;
    private readonly List<BuiltTween> _builtTweens = new();
    private readonly Stack<BuiltTween> _builtTweenPool = new();
    private bool _builtTweensDirty;

    /// <summary>Preset tweens that are enabled on shown objects (playing or not).</summary>
    public int LivePresetCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _presetTweens.Count; i++) if (_presetTweens[i].Live) n++;
            return n;
        }
    }

    /// <summary>Built tweens still running.</summary>
    public int ActiveBuiltCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _builtTweens.Count; i++) if (_builtTweens[i].Active) n++;
            return n;
        }
    }

    /// <summary>
    /// An unregistered tween keeps its slot until compaction, so setting Live again is enough to
    /// revive it; Listed stops a second entry, which would advance it twice a frame.
    /// </summary>
    internal void Register(PresetTween tween)
    {
        tween.Live = true;
        if (tween.Listed) return;
        tween.Listed = true;
        _presetTweens.Add(tween);
    }

    /// <summary>
    /// Leaves the entry in place, so a call made during Tick does not shift the list under the
    /// loop.
    /// </summary>
    internal void Unregister(PresetTween tween)
    {
        tween.Live = false;
        _presetTweensDirty = true;
    }

    internal TweenHandle StartBuilt(BuiltTweenKind kind, SceneObject? obj, UiImage? image,
        Vector3 fromVector, Vector3 toVector, float fromValue, float toValue, float duration, Ease ease)
    {
        // A pooled tween still carries values of its last use, so each one is overwritten here; a
        // Completion left over would call the old callback again.
        var tween = _builtTweenPool.Count > 0 ? _builtTweenPool.Pop() : new BuiltTween();
        tween.Kind = kind;
        tween.Object = obj;
        tween.Image = image;
        tween.FromVector = fromVector;
        tween.ToVector = toVector;
        tween.FromValue = fromValue;
        tween.ToValue = toValue;
        tween.Duration = duration;
        tween.Elapsed = 0f;
        tween.Ease = ease;
        tween.Completion = null;

        for (var i = 0; i < _builtTweens.Count; i++)
        {
            var older = _builtTweens[i];
            if (older.Active && older.SameTarget(tween))
            {
                older.Kill();
                _builtTweensDirty = true;
            }
        }

        tween.Active = true;
        _builtTweens.Add(tween);
        return new TweenHandle(tween);
    }

    internal void Tick(float dt, float unscaledDt)
    {
        // Tweens that join during this step (a completion that shows an object, starts a move) run from the next frame.
        var count = _presetTweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _presetTweens[i];
            if (!t.Live || t.IsDestroyed || !t.IsPlaying) continue;
            try { t.Advance(dt, unscaledDt); }
            catch (Exception e) { runtime.ReportException(e, t, "tween"); }
        }
        if (_presetTweensDirty) CompactPresetTweens();

        // Counted before the loop: a tween that a completion starts is appended past this count
        // and first advances in the next Tick.
        count = _builtTweens.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _builtTweens[i];
            // A kill through a handle cannot reach the dirty flag, so the loop sets it on meeting
            // the dead entry.
            if (!b.Active) { _builtTweensDirty = true; continue; }
            if (!b.TargetAlive)
            {
                b.Kill();
                _builtTweensDirty = true;
                continue;
            }
            bool done;
            try { done = b.Advance(dt); }
            catch (Exception e)
            {
                runtime.ReportException(e, null, "built tween");
                // A tween that throws is ended, yet its completion still runs below.
                done = true;
            }
            if (!done) continue;
            // Taken before Kill and called after it, so the callback finds this tween already
            // ended and may start another on the same target.
            var completion = b.Completion;
            b.Kill();
            _builtTweensDirty = true;
            if (completion is null) continue;
            try { completion(); }
            catch (Exception e) { runtime.ReportException(e, null, "tween completion"); }
        }
        if (_builtTweensDirty) CompactBuiltTweens();
    }

    private void CompactPresetTweens()
    {
        // Closes the gaps in order: of live, dead, live, the third moves to index 1, keep ends at
        // 2 and one entry is cut. Clearing Listed lets a dropped tween be registered again.
        var keep = 0;
        for (var i = 0; i < _presetTweens.Count; i++)
        {
            var t = _presetTweens[i];
            if (t.Live && !t.IsDestroyed) _presetTweens[keep++] = t;
            else t.Listed = false;
        }
        _presetTweens.RemoveRange(keep, _presetTweens.Count - keep);
        _presetTweensDirty = false;
    }

    private void CompactBuiltTweens()
    {
        // Only here do tweens enter the pool, as they leave the list, so StartBuilt cannot reuse
        // one that is still listed.
        var keep = 0;
        for (var i = 0; i < _builtTweens.Count; i++)
        {
            var b = _builtTweens[i];
            if (b.Active) { _builtTweens[keep++] = b; continue; }
            b.Object = null;
            b.Image = null;
            _builtTweenPool.Push(b);
        }
        _builtTweens.RemoveRange(keep, _builtTweens.Count - keep);
        _builtTweensDirty = false;
    }
}
