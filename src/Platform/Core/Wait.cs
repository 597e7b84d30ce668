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
