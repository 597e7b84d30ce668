using System.Collections;

namespace RescueStation.Platform;

/// <summary>
/// What a routine may yield:
/// <c>null</c> (the next frame), a number (that many scaled seconds), <see cref="Wait"/> values,
/// or another <see cref="IEnumerator"/> (run it to its end, then go on).
/// </summary>
public abstract class Wait
{
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, false);

    /// <summary>Real seconds, unaffected by the time scale.</summary>
    public static Wait Realtime(double seconds) => new SecondsWait(seconds, true);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    public static Wait Frames(int frames) => new FramesWait(frames);

    internal sealed class SecondsWait(double seconds, bool real) : Wait
    {
        public double Duration { get; } = seconds;
        public bool Real { get; } = real;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }

    internal sealed class FramesWait(int frames) : Wait
    {
        public int Count { get; } = frames;
    }
}

/// <summary>
/// A routine owned by a component: steps separated by waits. It ends when it runs out, when stopped,
/// when its object is hidden or destroyed, or when its scene is unloaded.
/// </summary>
public sealed class TimedRoutine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal double ResumeAt;
    internal bool ResumeReal;
    internal Func<bool>? Until;
    internal long ResumeFrame;

    internal TimedRoutine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>The name it was started under, if any (used by stop-by-name).</summary>
    public string? Name { get; }

    public bool IsFinished { get; private set; }

    public void Stop() => IsFinished = true;

    internal bool IsDue(GameTime time)
    {
        if (Until is not null) return SafeUntil();
        if (time.FrameCount < ResumeFrame) return false;
        var now = ResumeReal ? time.UnscaledNow : time.Now;
        return now + 1e-6 >= ResumeAt; // waits given as 32-bit floats end on the frame that reaches them
    }

    private bool SafeUntil()
    {
        try { return Until!(); }
        catch (Exception e)
        {
            Owner.Runtime.ReportException(e, Owner, "a routine's wait condition");
            IsFinished = true;
            return false;
        }
    }

    /// <summary>Runs steps until the next wait. Returns false once the routine has ended.</summary>
    internal bool Advance(GameTime time)
    {
        Until = null;
        while (!IsFinished)
        {
            if (_stack.Count == 0) { IsFinished = true; break; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Owner.Runtime.ReportException(e, Owner, $"routine {Name ?? top.GetType().Name}");
                IsFinished = true;
                break;
            }
            if (IsFinished) break;
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    ResumeFrame = time.FrameCount + 1;
                    ResumeAt = double.NegativeInfinity;
                    ResumeReal = false;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Wait.SecondsWait s:
                    ResumeReal = s.Real;
                    ResumeAt = (s.Real ? time.UnscaledNow : time.Now) + s.Duration;
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case Wait.UntilWait u:
                    Until = u.Condition;
                    return true;
                case Wait.FramesWait f:
                    ResumeFrame = time.FrameCount + Math.Max(1, f.Count);
                    ResumeAt = double.NegativeInfinity;
                    return true;
                case float f:
                    SetSeconds(time, f); return true;
                case double d:
                    SetSeconds(time, d); return true;
                case int i:
                    SetSeconds(time, i); return true;
                default:
                    ResumeFrame = time.FrameCount + 1;
                    ResumeAt = double.NegativeInfinity;
                    return true;
            }
        }
        return false;
    }

    private void SetSeconds(GameTime time, double seconds)
    {
        ResumeReal = false;
        ResumeAt = time.Now + seconds;
        ResumeFrame = time.FrameCount + 1;
    }
}

/// <summary>All running routines of a runtime, advanced once per frame after the frame calls.</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly List<TimedRoutine> _routines = new();
    private readonly List<TimedRoutine> _snapshot = new();

    internal RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Routines that have not ended.</summary>
    public int Count => _routines.Count(r => !r.IsFinished);

    public IEnumerable<TimedRoutine> Running => _routines.Where(r => !r.IsFinished);

    internal TimedRoutine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new TimedRoutine(owner, body, name);
        if (!owner.IsAlive || !owner.Owner.IsShown)
        {
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        if (!routine.Advance(_runtime.Time)) routine.Stop();
        return routine;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Ends the routines of every component on <paramref name="obj"/> and below (it was hidden or destroyed).</summary>
    internal void StopUnder(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            var o = r.Owner.OwnerOrNull;
            if (o is not null && (o == obj || o.IsDescendantOf(obj))) r.Stop();
        }
    }

    internal void Tick()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        var time = _runtime.Time;
        foreach (var r in _snapshot)
        {
            if (r.IsFinished) continue;
            if (!r.Owner.IsAlive || !r.Owner.Owner.IsShown) { r.Stop(); continue; }
            if (!r.IsDue(time)) continue;
            if (!r.Advance(time)) r.Stop();
        }
        _routines.RemoveAll(r => r.IsFinished);
    }
}
