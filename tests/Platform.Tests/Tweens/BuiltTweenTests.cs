/*
 * Checks the tweens that code starts with MoveLocal, FadeAlpha and FillTo and then follows through
 * the returned TweenHandle. Each test builds its own GameRuntime, advances its clock with Step and
 * reads the animated property and the handle, so no state passes between tests. Values on the way
 * are compared within a tolerance, end values exactly. A tween that reaches its end runs its
 * completion; one that is replaced, killed or loses its target or scene ends without it.
 * ActiveBuiltCount returning to zero shows that finished and dropped tweens are no longer held.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Tweens;

public class BuiltTweenTests
{
    /// <summary>
    /// The bound itself passes, and NaN fails because a comparison with NaN is false.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    [Fact]
    public void A_move_goes_from_where_the_object_stands_to_the_point_and_then_reports_completion_once()
    {
        var rt = new GameRuntime();
        var knob = rt.CreateObject("toggleAmb");
        knob.LocalPosition = new Vector3(355.7f, 69.9f, 0);
        var done = 0;
        var h = knob.MoveLocal(new Vector3(355.7f, 38.2f, 0), 0.5f, Ease.Linear).OnComplete(() => done++);

        rt.Step(0.25);
        // Half of the 0.5 seconds has passed, so y lies midway between 69.9 and 38.2, at 54.05.
        Near(54.05f, knob.LocalPosition.Y, 0.3f);
        Assert.True(h.IsActive);

        // The clock now stands at 0.75 seconds, past the end, and the surplus must not carry the
        // object beyond its point.
        rt.Step(0.5);
        Assert.Equal(new Vector3(355.7f, 38.2f, 0), knob.LocalPosition); // exact: no snapping, no rounding drift
        Assert.False(h.IsActive);
        Assert.Equal(1, done);
        Assert.Equal(0, rt.Tweens.ActiveBuiltCount);
    }

    [Fact]
    public void A_second_move_of_the_same_object_replaces_the_first_and_other_objects_are_left_alone()
    {
        var rt = new GameRuntime();
        var stool = rt.CreateObject("stool");
        var other = rt.CreateObject("stool1");
        var firstDone = false;
        var first = stool.MoveLocal(new Vector3(0, 100, 0), 1f, Ease.Linear).OnComplete(() => firstDone = true);
        var beside = other.MoveLocal(new Vector3(0, 100, 0), 1f, Ease.Linear);
        rt.Step(0.5);

        var second = stool.MoveLocal(new Vector3(0, -100, 0), 1f, Ease.Linear);
        // The first handle goes dead within the MoveLocal call itself, before any frame runs.
        Assert.False(first.IsActive);
        Assert.True(beside.IsActive);
        rt.Step(0.5);
        Near(-25f, stool.LocalPosition.Y, 0.6f); // halfway from 50 to -100: the first no longer pulls
        // The second move has now run 1.1 seconds and the neighbour's 1.6, so both are over.
        rt.Step(0.6);
        Assert.Equal(-100f, stool.LocalPosition.Y);
        Assert.Equal(100f, other.LocalPosition.Y);
        Assert.False(firstDone);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_tween_dies_with_its_target_without_completing()
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("bucket");
        var image = rt.CreateObject("dust").AddComponent<UiImage>();
        var calls = 0;
        var move = obj.MoveLocal(new Vector3(-39, -37, 0), 1f).OnComplete(() => calls++);
        var fade = image.FadeAlpha(0f, 1f).OnComplete(() => calls++);
        rt.Step(0.2);

        // Covers both kinds of target: a whole object for the move, and a single component for the
        // fade.
        rt.Destroy(obj);
        rt.Destroy(image);
        rt.StepFrames(1);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        // Runs past the 1-second duration, so a tween that had survived would have raised the
        // count by now.
        rt.Step(1.5);
        Assert.Equal(0, calls);
        Assert.Equal(0, rt.Tweens.ActiveBuiltCount);
    }

    [Fact]
    public void A_tween_dies_when_its_scene_unloads()
    {
        var rt = new GameRuntime(new CodeSceneSource().Add("DriveScene 1", _ => { }));
        var obj = rt.CreateObject("toggleAmb");
        var calls = 0;
        var h = obj.MoveLocal(new Vector3(10, 0, 0), 1f).OnComplete(() => calls++);
        rt.Step(0.2);
        // The handle is checked straight after the load, with no step between: unloading the scene
        // drops the tween at once.
        rt.LoadSceneNow("DriveScene 1");
        Assert.False(h.IsActive);
        rt.Step(1.5);
        Assert.Equal(0, calls);
        Assert.Equal(0, rt.Tweens.ActiveBuiltCount);
    }

    [Fact]
    public void A_hidden_target_keeps_moving()
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("stool");
        obj.MoveLocal(new Vector3(10, 0, 0), 0.5f);
        // Hiding does not pause a built tween, whereas a PresetTween on a hidden object waits
        // until it is shown.
        obj.SetActive(false);
        rt.Step(0.6);
        Assert.Equal(10f, obj.LocalPosition.X);
    }

    [Fact]
    public void Fade_and_fill_animate_an_image_side_by_side()
    {
        var rt = new GameRuntime();
        var image = rt.CreateObject("glassWater").AddComponent<UiImage>();
        image.Color = new Color(1, 1, 1, 1);
        image.FillAmount = 0f;
        var fade = image.FadeAlpha(0f, 0.5f, Ease.Linear);
        var fill = image.FillTo(1f, 0.2f, Ease.Linear);

        // After 0.1 seconds the fill is halfway through its 0.2, and the fade has done a fifth of
        // its 0.5, leaving alpha at 0.8.
        rt.Step(0.1);
        Near(0.5f, image.FillAmount, 0.02f);
        Near(0.8f, image.Alpha, 0.02f);
        Assert.True(fade.IsActive); // a fill does not replace a fade
        // 0.25 seconds in total: the fill is over while the fade still has half its way to go.
        rt.Step(0.15);
        Assert.Equal(1f, image.FillAmount);
        Assert.False(fill.IsActive);
        rt.Step(0.3);
        Assert.Equal(0f, image.Alpha);
        // The fade changes alpha alone and leaves the red channel as it was.
        Assert.Equal(1f, image.Color.R);
    }

    [Fact]
    public void A_fill_towards_a_value_already_reached_stays_there()
    {
        var rt = new GameRuntime();
        var image = rt.CreateObject("glassWater").AddComponent<UiImage>();
        image.FillAmount = 1f;
        var done = 0;
        // The distance is zero, yet the tween still runs its time and completes, so code waiting
        // for the callback is not left hanging.
        image.FillTo(1f, 0.2f).OnComplete(() => done++);
        rt.Step(0.3);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_stands()
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("o");
        var called = false;
        var h = obj.MoveLocal(new Vector3(100, 0, 0), 1f, Ease.Linear).OnComplete(() => called = true);
        rt.Step(0.5);
        h.Kill();
        // Read after Kill, so the test asks that the object stays where it was left, not that it
        // stands at exactly 50.
        var x = obj.LocalPosition.X;
        rt.Step(1);
        Assert.Equal(x, obj.LocalPosition.X);
        Assert.False(called);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var rt = new GameRuntime();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b");
        var old = a.MoveLocal(new Vector3(1, 0, 0), 0.1f);
        rt.Step(0.2); // completes; its slot goes back to the pool
        var fresh = b.MoveLocal(new Vector3(100, 0, 0), 1f);
        var freshDone = false;
        // A handle must stand for its tween and not just for the slot. Both calls on the old one
        // have to do nothing, or the fresh move would stop or gain a foreign callback.
        old.Kill();
        old.OnComplete(() => throw new InvalidOperationException("stale completion ran"));
        fresh.OnComplete(() => freshDone = true);
        rt.Step(1.1);
        Assert.Equal(100f, b.LocalPosition.X);
        Assert.True(freshDone);
        // An exception in a completion is logged rather than passed on, so an empty log proves
        // that the stale callback never ran.
        Assert.Empty(((MemoryLog)rt.Log).Errors);
    }

    [Fact]
    public void A_completion_may_start_the_next_move_of_the_same_object()
    {
        var rt = new GameRuntime();
        var bucket = rt.CreateObject("bucket");
        TweenHandle second = default;
        // The new move starts while the first is still finishing. Cleaning up the first must not
        // take the second with it.
        bucket.MoveLocal(new Vector3(10, 0, 0), 0.2f).OnComplete(() =>
            second = bucket.MoveLocal(new Vector3(10, 10, 0), 0.2f));
        rt.Step(0.25);
        Assert.True(second.IsActive);
        // 0.55 seconds in total, enough for two moves of 0.2 in a row.
        rt.Step(0.3);
        Assert.Equal(new Vector3(10, 10, 0), bucket.LocalPosition);
    }

    [Fact]
    public void An_exception_in_a_completion_is_logged_and_the_other_tweens_go_on()
    {
        var rt = new GameRuntime();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b");
        a.MoveLocal(new Vector3(1, 0, 0), 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.MoveLocal(new Vector3(1, 0, 0), 0.1f);
        // Both moves end at 0.1 seconds, so b must arrive although the callback of a throws in the
        // same stretch of time.
        rt.Step(0.2);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.Contains(((MemoryLog)rt.Log).Errors, e => e.Contains("boom"));
    }
}
