/*
 * Checks which frame a yielded wait resumes on, what happens when a routine yields something that
 * is no wait, and that waiting costs no memory once warm. The wait tests start a small component's
 * routine on a fresh GameRuntime, step frames by hand, then read the fields the routine wrote and
 * the errors in the runtime's MemoryLog. StartRoutine runs a routine up to its first yield at
 * once, so a bad value can end it before any frame is stepped. Frames are a sixtieth of a second,
 * which is what turns the seconds in the tables into frame numbers.
 */
using System.Collections;

namespace RescueStation.Platform.Tests.Core;

/// <summary>The waits a routine may yield, when each one resumes, and what happens to anything else.</summary>
public class RoutineWaitTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays at -1 until the wait is over, so a wait that never ends matches the -1 rows of the
        /// table without a special case.
        /// </summary>
        public long ResumedAtFrame = -1;
        public bool ReachedEnd;

        /// <summary>
        /// Takes a factory rather than a finished wait, so the wait is built inside the running
        /// routine, where Runtime is available to conditions that read the clock.
        /// </summary>
        public IEnumerator Once(Func<GameRuntime, object?> wait)
        {
            yield return wait(Runtime);
            ResumedAtFrame = Runtime.Time.FrameCount;
            ReachedEnd = true;
        }
    }

    /// <summary>
    /// Yielded as a plain IEnumerator, which the outer routine waits out: 2 frames, then 0.05 s or
    /// 3 frames, so the outer one resumes on frame 5.
    /// </summary>
    private static IEnumerator NestedFramesThenSeconds()
    {
        yield return Wait.Frames(2);
        yield return Wait.Seconds(0.05);
    }

    /// <summary>Each wait, the time scale it runs under, and the frame (of 1/60 s, counted from the start) it resumes on; -1: not within a second.</summary>
    public static TheoryData<string, float, long> Waits => new()
    {
        { "null", 1f, 1 },
        { "next frame", 1f, 1 },
        { "seconds 0.1", 1f, 6 },
        { "seconds 0.1", 0.5f, 12 },
        { "seconds 0.1", 0f, -1 },
        { "seconds 0", 1f, 1 },
        { "seconds -1", 1f, 1 },
        { "realtime 0.1", 1f, 6 },
        { "realtime 0.1", 0.5f, 6 },
        { "realtime 0.1", 0f, 6 },
        { "frames 3", 1f, 3 },
        { "frames 3", 0f, 3 },
        { "frames 0", 1f, 1 },
        { "until frame 4", 1f, 4 },
        { "until never", 1f, -1 },
        { "nested: frames 2 then seconds 0.05", 1f, 5 },
    };

    /// <summary>
    /// The names must match the rows of Waits exactly; an unknown one throws inside the routine.
    /// </summary>
    private static object? Make(string wait, GameRuntime rt) => wait switch
    {
        "null" => null,
        "next frame" => Wait.NextFrame,
        "seconds 0.1" => Wait.Seconds(0.1),
        "seconds 0" => Wait.Seconds(0),
        "seconds -1" => Wait.Seconds(-1),
        "realtime 0.1" => Wait.Realtime(0.1f),
        "frames 3" => Wait.Frames(3),
        "frames 0" => Wait.Frames(0),
        "until frame 4" => Wait.Until(() => rt.Time.FrameCount >= 4),
        "until never" => Wait.Until(static () => false),
        "nested: frames 2 then seconds 0.05" => NestedFramesThenSeconds(),
        _ => throw new ArgumentException(wait),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_its_frame(string wait, float timeScale, long expectedFrame)
    {
        var rt = new GameRuntime();
        rt.Time.TimeScale = timeScale;
        var w = rt.CreateObject("waiter").AddComponent<Waiter>();
        w.StartRoutine(w.Once(r => Make(wait, r)));
        // Even null or a zero wait must not finish within StartRoutine; the earliest resume is
        // frame 1.
        Assert.False(w.ReachedEnd);
        // Sixty frames are one real second. Wait.Seconds(0.1) needs 6 frames at scale 1 and 12 at
        // scale 0.5, and at scale 0 its clock stands still, so it is still waiting here.
        rt.StepFrames(60);
        Assert.Equal(expectedFrame, w.ResumedAtFrame);
        Assert.Empty(((MemoryLog)rt.Log).Errors);
    }

    /// <summary>
    /// The second column is a fragment the logged error must contain; for bare numbers it includes
    /// the call to write instead.
    /// </summary>
    public static TheoryData<string, string> NotWaits => new()
    {
        { "a float", "the bare number 1.5 (write Wait.Seconds(1.5))" },
        { "an int", "the bare number 2 (write Wait.Seconds(2) for seconds or Wait.Frames(2) for frames)" },
        { "a string", "the string \"soon\"" },
        { "a routine handle", "a routine handle" },
        { "an object", "a Object" },
    };

    [Theory]
    [MemberData(nameof(NotWaits))]
    public void Anything_else_is_logged_with_the_routine_and_ends_it_while_other_routines_go_on(string what, string described)
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("waiter");
        var bad = obj.AddComponent<Waiter>();
        var good = obj.AddComponent<Waiter>();
        // The handle case has to start the good routine already here, since its handle is the
        // value under test.
        object value = what switch
        {
            "a float" => 1.5f,
            "an int" => 2,
            "a string" => "soon",
            "a routine handle" => good.StartRoutine(good.Once(_ => Wait.Seconds(0.2))),
            _ => new object(),
        };
        // Skipped for the handle case, where good is already running; a second start would run its
        // routine twice.
        if (what != "a routine handle") good.StartRoutine(good.Once(_ => Wait.Seconds(0.2)));
        var routine = bad.StartRoutine(bad.Once(_ => value), "Blink");
        rt.StepFrames(30);

        Assert.True(routine.IsFinished);
        Assert.False(bad.ReachedEnd);
        Assert.True(good.ReachedEnd);
        var error = Assert.Single(((MemoryLog)rt.Log).Errors);
        // The error names the routine as passed to StartRoutine, the component type and the
        // object's path, so all three are part of the contract.
        Assert.Contains("Routine Blink of Waiter on /waiter", error);
        Assert.Contains(described, error);
    }

    [Fact]
    public void A_wait_of_not_a_number_seconds_is_a_fault_not_a_routine_that_never_ends()
    {
        var rt = new GameRuntime();
        var w = rt.CreateObject("waiter").AddComponent<Waiter>();
        var routine = w.StartRoutine(w.Once(_ => Wait.Seconds(double.NaN)));
        // No frame has been stepped yet: the fault surfaces during StartRoutine itself, and the
        // handle it returns is already finished.
        Assert.True(routine.IsFinished);
        Assert.Contains("NaN", Assert.Single(((MemoryLog)rt.Log).Errors));
        Assert.Equal(0, rt.Routines.Count);
    }

    private sealed class Looper : Component
    {
        /// <summary>
        /// Kept in a field because the lambda captures this; creating it on each lap would allocate
        /// and break the zero-byte check.
        /// </summary>
        private Func<bool>? _everyOtherFrame;
        public int Laps;

        public IEnumerator Run(int kind)
        {
            _everyOtherFrame ??= () => Runtime.Time.FrameCount % 2 == 0;
            while (true)
            {
                switch (kind)
                {
                    case 0: yield return Wait.Seconds(0.05f); break;
                    case 1: yield return Wait.Realtime(0.1); break;
                    case 2: yield return Wait.Frames(3); break;
                    case 3: yield return null; break;
                    case 4: yield return Wait.NextFrame; break;
                    default: yield return Wait.Until(_everyOtherFrame); break;
                }
                Laps++;
            }
        }
    }

    [Fact]
    public void Routines_that_resume_allocate_nothing()
    {
        var rt = new GameRuntime();
        var loopers = new List<Looper>();
        for (var i = 0; i < 12; i++)
        {
            var l = rt.CreateObject("looper" + i).AddComponent<Looper>();
            // Twelve loopers over six kinds give two of each, so every branch of Run is measured.
            l.StartRoutine(l.Run(i % 6));
            loopers.Add(l);
        }
        rt.StepFrames(120); // lists grown, waits shared, code compiled

        var laps = loopers.Sum(l => l.Laps);
        // The counter covers the current thread only, and the first lap sum is taken before it
        // because Sum itself may allocate.
        var before = GC.GetAllocatedBytesForCurrentThread();
        rt.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a zero that only means nothing ran. The four loopers on null and
        // NextFrame alone lap once a frame, 2400 laps in 600 frames.
        Assert.True(loopers.Sum(l => l.Laps) > laps + 1000, "the routines kept resuming");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_same_wait_is_one_shared_object_and_scaled_and_real_seconds_stay_apart()
    {
        // 0.25 is exact in both float and double, so both calls ask for the same length; 0.1 and
        // 0.1f would differ as doubles.
        Assert.Same(Wait.Seconds(0.25), Wait.Seconds(0.25f));
        Assert.Same(Wait.Frames(4), Wait.Frames(4));
        Assert.Same(Wait.NextFrame, Wait.Frames(1));
        Assert.NotSame(Wait.Seconds(0.25), Wait.Realtime(0.25));
        Assert.NotSame(Wait.Seconds(0.25), Wait.Seconds(0.5));
    }
}
