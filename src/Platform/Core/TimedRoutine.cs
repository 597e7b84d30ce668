/*
 * Runs an iterator body in steps, pausing at each wait it yields. IsDue tells whether the pending
 * wait is over; Advance then runs the body to its next wait and stores that wait in the Resume
 * fields or in Until. Advance does not check the wait itself, so IsDue must be asked first. Nested
 * iterators sit on a stack and only the top one runs. Once IsFinished is true it stays true.
 */
using System.Collections;

namespace RescueStation.Platform;

/// <summary>
/// A routine owned by a component: steps separated by waits. It ends when it runs out, when stopped,
/// when its object is hidden or destroyed, or when its scene is unloaded.
/// </summary>
public sealed class TimedRoutine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal double ResumeAt;
    internal bool ResumeReal;
    /// <summary>
    /// While set, this alone decides IsDue; the frame and time fields are ignored.
    /// </summary>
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

    /// <summary>
    /// Only sets the flag: a step already running goes on to its next yield, and Advance then ends.
    /// </summary>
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
            // A throwing condition is reported once and ends the routine, so it is not asked again
            // every frame.
            Owner.Runtime.ReportException(e, Owner, "a routine's wait condition");
            IsFinished = true;
            return false;
        }
    }

    /// <summary>Runs steps until the next wait. Returns false once the routine has ended.</summary>
    internal bool Advance(GameTime time)
    {
        // A condition left from the last wait would override the next one in IsDue.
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
            // The step may have stopped its own routine; what it yielded is then dropped.
            if (IsFinished) break;
            // The outer iterator goes on within this same call, so finishing a nested one costs no
            // frame.
            if (!moved) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    ResumeFrame = time.FrameCount + 1;
                    // Makes the time test pass at once, leaving the frame count to decide.
                    ResumeAt = double.NegativeInfinity;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Wait.SecondsWait s:
                    ResumeReal = s.Real;
                    // With the chosen clock at 10.0, a wait of 0.5 is due at 10.5.
                    ResumeAt = (s.Real ? time.UnscaledNow : time.Now) + s.Duration;
                    // Holds even a wait of zero seconds until the next frame.
                    ResumeFrame = time.FrameCount + 1;
                    return true;
                case Wait.UntilWait u:
                    Until = u.Condition;
                    return true;
                case Wait.FramesWait f:
                    // Yielded in frame 100, a count of 3 resumes in frame 103.
                    ResumeFrame = time.FrameCount + f.Count;
                    ResumeAt = double.NegativeInfinity;
                    return true;
                case var other:
                    Owner.Runtime.Log.Error($"Routine {Name ?? top.GetType().Name} of {Owner} yielded {Describe(other)}, which is not a wait "
                        + "(null, Wait.Seconds, Wait.Realtime, Wait.Frames, Wait.Until or another routine); the routine ends.");
                    IsFinished = true;
                    // Leaves only the switch; the loop then sees IsFinished and false is returned.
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

    /// <summary>
    /// The invariant culture keeps a decimal point, so the suggested call is valid C#. Any boxed
    /// type but float or double would fail the cast.
    /// </summary>
    private static string Number(object value) => value switch
    {
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => ((double)value).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
