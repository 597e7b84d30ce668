using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace RescueStation.Platform;

/// <summary>
/// What a routine may yield; nothing else. The vocabulary:
/// <list type="bullet">
/// <item><c>null</c> or <see cref="NextFrame"/>: resume on the next frame</item>
/// <item><see cref="Seconds"/>: scaled seconds (a time scale of 0 holds it)</item>
/// <item><see cref="Realtime"/>: real seconds, unaffected by the time scale</item>
/// <item><see cref="Frames"/>: that many frames (at least one)</item>
/// <item><see cref="Until"/>: the first frame on which the condition holds (asked once a frame)</item>
/// <item>another <see cref="IEnumerator"/>: run it to its end, then go on</item>
/// </list>
/// Anything else (a bare number, a string, a routine handle) is a fault: in the game's code the build refuses it (the
/// analyzer RESCUE001 in src/Analyzers); what still gets through at run time is logged and the routine ends.
/// Waits are immutable and shared: the same duration or frame count gives the same object, so a routine that
/// resumes allocates nothing. An <see cref="Until"/> is shared per condition delegate: a lambda made anew at each
/// yield allocates (the caller's closure), one kept in a field does not.
/// </summary>
public abstract class Wait
{
    private const int CacheLimit = 2048;
    private static readonly ConcurrentDictionary<(byte kind, long value), Wait> Shared = new();
    private static readonly ConditionalWeakTable<Func<bool>, UntilWait> SharedUntil = new();

    private protected Wait() { }

    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new FramesWait(1);

    /// <summary>Scaled seconds; zero or less resumes on the next frame. Not a number is a fault.</summary>
    public static Wait Seconds(double seconds) => SecondsOf(seconds, real: false);

    /// <summary>Real seconds, unaffected by the time scale; zero or less resumes on the next frame. Not a number is a fault.</summary>
    public static Wait Realtime(double seconds) => SecondsOf(seconds, real: true);

    /// <summary>The first frame on which <paramref name="condition"/> is true. A condition that throws ends the routine.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (SharedUntil.TryGetValue(condition, out var w)) return w;
        return SharedUntil.GetValue(condition, static c => new UntilWait(c));
    }

    /// <summary>That many frames; fewer than one is one.</summary>
    public static Wait Frames(int frames)
    {
        if (frames <= 1) return NextFrame;
        return Share(2, frames, static k => new FramesWait((int)k.value));
    }

    private static Wait SecondsOf(double seconds, bool real)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "a wait of NaN seconds would never end");
        if (seconds < 0) seconds = 0;
        return Share(real ? (byte)1 : (byte)0, BitConverter.DoubleToInt64Bits(seconds),
            static k => new SecondsWait(BitConverter.Int64BitsToDouble(k.value), k.kind == 1));
    }

    private static Wait Share(byte kind, long value, Func<(byte kind, long value), Wait> make)
    {
        var key = (kind, value);
        if (Shared.TryGetValue(key, out var w)) return w;
        // Durations computed at run time (random pauses) are many; past the limit they are made afresh.
        if (Shared.Count >= CacheLimit) return make(key);
        return Shared.GetOrAdd(key, make);
    }

    internal sealed class SecondsWait(double seconds, bool real) : Wait
    {
        public double Duration { get; } = seconds;
        public bool Real { get; } = real;
        public override string ToString() => Real ? $"Wait.Realtime({Duration})" : $"Wait.Seconds({Duration})";
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
        public override string ToString() => "Wait.Until(...)";
    }

    internal sealed class FramesWait(int frames) : Wait
    {
        public int Count { get; } = frames;
        public override string ToString() => $"Wait.Frames({Count})";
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
                    ResumeFrame = time.FrameCount + f.Count;
                    ResumeAt = double.NegativeInfinity;
                    return true;
                case var other:
                    Owner.Runtime.Log.Error($"Routine {Name ?? top.GetType().Name} of {Owner} yielded {Describe(other)}, which is not a wait "
                        + "(null, Wait.Seconds, Wait.Realtime, Wait.Frames, Wait.Until or another routine); the routine ends.");
                    IsFinished = true;
                    break;
            }
        }
        return false;
    }

    private static string Describe(object value) => value switch
    {
        string text => $"the string \"{text}\"",
        float or double => $"the bare number {Number(value)} (write Wait.Seconds({Number(value)}))",
        int or long => $"the bare number {value} (write Wait.Seconds({value}) for seconds or Wait.Frames({value}) for frames)",
        TimedRoutine => "a routine handle (yield the routine's IEnumerator to wait for it)",
        _ => $"a {value.GetType().Name}",
    };

    private static string Number(object value) => value switch
    {
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => ((double)value).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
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
