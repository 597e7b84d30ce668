/*
 * Drives one component's routine through a fresh GameRuntime and checks when its steps run, stop
 * or never run. Make builds the runtime, the object and the Ticker. Run then writes a line before
 * and after one timed wait, so the order and content of Steps show how far each routine got after
 * the clock is stepped.
 */
using System.Collections;

namespace RescueStation.Platform.Tests.Core;

public class RoutineTests
{
    private sealed class Ticker : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator Run(string label, float wait)
        {
            Steps.Add(label + ":start");
            yield return Wait.Seconds(wait);
            Steps.Add(label + ":after");
        }
    }

    private static (GameRuntime rt, SceneObject obj, Ticker t) Make()
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("ticker");
        var t = obj.AddComponent<Ticker>();
        return (rt, obj, t);
    }

    [Fact]
    public void A_routine_started_on_a_hidden_object_never_runs()
    {
        var (rt, obj, t) = Make();
        obj.SetActive(false);
        // The object is hidden at this moment, which is what counts: showing it before the first
        // step does not bring the routine to life.
        var r = t.StartRoutine(t.Run("a", 0.1f));
        obj.SetActive(true);
        rt.Step(1);
        Assert.Empty(t.Steps);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void Hiding_an_object_ends_its_routines_and_showing_it_again_does_not_resume_them()
    {
        var (rt, obj, t) = Make();
        t.StartRoutine(t.Run("a", 0.5f));
        rt.Step(0.2);
        obj.Parent?.SetActive(false);
        obj.SetActive(false);
        rt.Step(0.1);
        obj.SetActive(true);
        rt.Step(1);
        Assert.Equal(new[] { "a:start" }, t.Steps);
    }

    [Fact]
    public void A_second_routine_runs_beside_the_first_and_stop_by_name_stops_only_that_one()
    {
        var (rt, _, t) = Make();
        t.StartRoutine(t.Run("a", 0.5f), "A");
        rt.Step(0.25);
        t.StartRoutine(t.Run("b", 0.5f), "B");
        rt.Step(0.3);
        // At 0.55 s the wait of "a" (due at 0.5) is over, while "b" began at 0.25 and is due at
        // 0.75.
        Assert.Equal(new[] { "a:start", "b:start", "a:after" }, t.Steps);
        t.StopRoutine("B");
        rt.Step(1);
        Assert.DoesNotContain("b:after", t.Steps);
    }

    [Fact]
    public void A_wait_resumes_at_the_first_frame_at_or_after_its_end()
    {
        var (rt, _, t) = Make();
        t.StartRoutine(t.Run("a", 0.05f));
        // 0.05 s is three frames of 1/60 s, so two frames (0.033 s) are still too few.
        rt.StepFrames(2);
        Assert.Single(t.Steps);
        rt.StepFrames(1);
        Assert.Equal(2, t.Steps.Count);
    }
}
