/*
 * Checks PresetTween, the component whose motion is set through properties and steered by calls
 * such as Play, PlayBackwards, Restart and Pause. Most tests use Fixture, which moves x from 0 to
 * 100 in one second, so x reads as the percentage of a run. They change the set-up, call the
 * tween, step the runtime and compare the position with the number of completions that reached
 * Probe. Each Fixture owns its runtime and clock, so a test with two of them has to step both. The
 * later tests build their own objects for other properties, for dropped tweens and for errors.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Tweens;

public class PresetTweenTests
{
    /// <summary>Counts the completion bindings that reach it.</summary>
    private sealed class Probe : Component
    {
        public int Done;
        public readonly List<string> Calls = new();

        /// <summary>
        /// Reached through a Binding that holds the method's name; nameof at the place of use keeps
        /// the two in step when it is renamed.
        /// </summary>
        public void Complete() => Done++;

        /// <summary>
        /// Receives the argument stored in the binding, so the list shows which bindings ran and in
        /// what order.
        /// </summary>
        public void Note(string what) => Calls.Add(what);
    }

    private sealed class Fixture
    {
        public readonly GameRuntime Rt = new();
        public readonly SceneObject Obj;
        public readonly PresetTween Tween;
        public readonly Probe Probe;

        /// <summary>A linear 1-second move of x from 0 to 100, its completion bound to <see cref="Probe"/>.</summary>
        public Fixture(Action<PresetTween>? setup = null)
        {
            Obj = Rt.CreateObject("door");
            // The probe sits on an object of its own, so hiding the door leaves the receiver of
            // the completion active.
            Probe = Rt.CreateObject("controller").AddComponent<Probe>();
            Tween = Obj.AddComponent<PresetTween>();
            Tween.Property = TweenProperty.LocalPosition;
            Tween.From = Vector3.Zero;
            Tween.To = new Vector3(100, 0, 0);
            Tween.Duration = 1f;
            Tween.OnComplete.Add(new Binding(Probe, nameof(Probe.Complete)));
            // Runs last so that it can override the values above, and before the first step so
            // that PlayOnStart is set when the component starts.
            setup?.Invoke(Tween);
        }

        public float X => Obj.LocalPosition.X;
    }

    /// <summary>
    /// At 100 units a second the default tolerance of 0.6 is 6 milliseconds of motion.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.6f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// The idle time of 3.5 seconds runs out within the fourth run, which ends at 4 seconds with x
    /// back at 0, so x is still 0 at 7.5. A settle time of 0 turns settling off: at 7.5 seconds the
    /// yoyo is halfway back in its eighth run, at 50.
    /// </summary>
    public static TheoryData<string, LoopType, float, float> SettleCases() => new()
    {
        // what, loop type, settle after (s), x at 7.5 s: left alone from the start, 1 s runs of x 0 → 100
        { "a yoyo pulse runs back to its start and waits there", LoopType.Yoyo, 3.5f, 0f },
        { "a restarting loop waits at the start of its next run", LoopType.Restart, 3.5f, 0f },
        { "without a settle time it pulses on", LoopType.Yoyo, 0f, 50f },
    };

    [Theory]
    [MemberData(nameof(SettleCases))]
    public void An_endless_pulse_left_alone_settles_at_its_start_and_the_first_input_plays_it_on(string what, LoopType type, float settleAfter, float xAt7)
    {
        var f = new Fixture(t =>
        {
            t.Loops = -1;
            t.LoopType = type;
            t.SettleAfterIdle = settleAfter;
            t.PlayOnStart = true;
        });
        f.Rt.Step(3.75);
        Assert.False(f.Tween.IsSettled, what); // the idle clock reached 3.5 s in the middle of a run: it runs on
        // 3.75 seconds is three quarters through the fourth run. The yoyo is on its way back
        // there, at 100 - 75 = 25, while the restarting loop stands at 75.
        Near(type == LoopType.Yoyo ? 25f : 75f, f.X);
        f.Rt.Step(3.75);
        Near(xAt7, f.X, 2f);
        Assert.Equal(settleAfter > 0, f.Tween.IsSettled);
        // A settled tween still counts as playing: it waits for input and needs no new Play.
        Assert.True(f.Tween.IsPlaying, what);
        if (settleAfter <= 0) return;

        // The first input plays it on from its start; left alone again it settles again.
        f.Rt.QueueKeyPress("Space");
        f.Rt.Step(0.5);
        Assert.False(f.Tween.IsSettled, what);
        Near(50f, f.X, 2f);
        // The key press starts the idle time anew, so the tween settles about 4 seconds after it,
        // well within these 6.
        f.Rt.Step(6);
        Assert.True(f.Tween.IsSettled, what);
        Assert.Equal(0f, f.X);
    }

    [Fact]
    public void A_paused_tween_that_is_played_again_continues_from_where_it_stopped()
    {
        var f = new Fixture();
        f.Tween.Play();
        f.Rt.Step(0.4);
        f.Tween.Pause();
        // Something else moves the object during the pause. The tween must neither write over that
        // nor take it as its new progress.
        f.Obj.LocalPosition = Vector3.Zero; // the alarm bell is set upright while paused
        f.Rt.Step(0.5);
        Assert.Equal(0f, f.X);
        Assert.False(f.Tween.IsPlaying);

        f.Tween.Play();
        f.Rt.Step(0.2);
        // 0.4 seconds before the pause and 0.2 after it give 60. Progress counted from the
        // object's position would have given 20.
        Near(60f, f.X);
        f.Rt.Step(0.5);
        Assert.Equal(100f, f.X);
        Assert.Equal(1, f.Probe.Done);
    }

    [Fact]
    public void Playing_backwards_from_the_middle_returns_to_the_start_and_stops_there_without_completing()
    {
        var f = new Fixture();
        f.Tween.Play();
        f.Rt.Step(0.6);
        f.Tween.PlayBackwards();
        f.Rt.Step(0.2);
        // 0.6 seconds forward and 0.2 back leave the tween at 0.4, so x is 40.
        Near(40f, f.X);
        f.Rt.Step(1);
        Assert.Equal(0f, f.X);
        Assert.False(f.Tween.IsPlaying);
        Assert.Equal(0f, f.Tween.Position);

        f.Obj.LocalPosition = new Vector3(7, 0, 0);
        f.Rt.Step(0.5);
        Assert.Equal(7f, f.X); // stopped: no longer written
        // Arriving at the start is no completion; that is reserved for the far end.
        Assert.Equal(0, f.Probe.Done);
    }

    [Fact]
    public void Restart_from_the_end_jumps_to_the_start_and_completes_again()
    {
        var f = new Fixture();
        f.Tween.Play();
        f.Rt.Step(1.2);
        Assert.Equal(100f, f.X);
        Assert.True(f.Tween.IsComplete);
        Assert.Equal(1, f.Probe.Done);

        f.Tween.Restart();
        Assert.Equal(0f, f.X); // at once, before the next frame
        f.Rt.Step(0.5);
        Near(50f, f.X);
        f.Rt.Step(0.6);
        Assert.Equal(100f, f.X);
        // The count grows with each full run, so a receiver must expect to be called again after a
        // Restart.
        Assert.Equal(2, f.Probe.Done);
    }

    [Fact]
    public void Play_on_a_playing_or_completed_tween_changes_nothing()
    {
        var f = new Fixture();
        f.Tween.Play();
        f.Rt.Step(0.5);
        f.Tween.Play(); // a second press of the garage door button
        f.Rt.Step(0.2);
        // 70 shows that the second Play did not begin the run anew, which would have given 20.
        Near(70f, f.X);
        f.Rt.Step(0.5);
        // The run is over by now. Play leaves a completed tween at its end, and running it again
        // takes Restart.
        f.Tween.Play();
        f.Rt.Step(0.5);
        Assert.Equal(100f, f.X);
        Assert.False(f.Tween.IsPlaying);
        Assert.Equal(1, f.Probe.Done);
    }

    [Fact]
    public void A_fitting_toggled_while_moving_turns_back_then_restarts_from_the_beginning()
    {
        var f = new Fixture();
        f.Tween.Restart(); // open
        f.Rt.Step(0.5);
        f.Tween.PlayBackwards(); // close while still opening
        f.Rt.Step(0.25);
        Near(25f, f.X);
        // Restart does not turn round from 25 but jumps to 0 and runs forward from there.
        f.Tween.Restart(); // open again before it is closed
        Assert.Equal(0f, f.X);
        f.Rt.Step(0.25);
        Near(25f, f.X);
        // x is 25 as it was before the Restart, so the direction is what tells the two states
        // apart.
        Assert.False(f.Tween.IsBackwards);
    }

    [Fact]
    public void A_tween_played_after_being_run_back_to_its_start_plays_forward_again()
    {
        var f = new Fixture();
        f.Tween.Play();
        f.Rt.Step(0.3);
        f.Tween.PlayBackwards();
        f.Rt.Step(0.5);
        Assert.Equal(0f, f.X);
        // The tween stopped while facing backwards. Play from the start has to turn it forward, or
        // it would stay at 0.
        f.Tween.Play();
        f.Rt.Step(0.5);
        Near(50f, f.X);
    }

    [Fact]
    public void Playing_backwards_a_tween_that_never_played_leaves_it_at_rest()
    {
        var f = new Fixture();
        // The 3 differs from the tween's start at 0, so an unwanted write of the start value would
        // show.
        f.Obj.LocalPosition = new Vector3(3, 0, 0);
        f.Tween.PlayBackwards(); // the right racket before any rally
        f.Rt.Step(0.5);
        Assert.Equal(3f, f.X);
        Assert.False(f.Tween.IsPlaying);
        f.Tween.Restart();
        f.Rt.Step(0.5);
        Near(50f, f.X);
    }

    [Fact]
    public void Play_forward_turns_a_tween_that_runs_back_towards_its_end()
    {
        var f = new Fixture();
        f.Tween.Play();
        f.Rt.Step(0.6);
        f.Tween.PlayBackwards();
        f.Rt.Step(0.2);
        f.Tween.PlayForward();
        f.Rt.Step(0.2);
        // 60, back to 40, then forward again to 60: the turn keeps the place reached.
        Near(60f, f.X);
        f.Rt.Step(1);
        Assert.Equal(1, f.Probe.Done);
    }

    /// <summary>
    /// After 1.25 seconds the second run is a quarter done: Restart gives 25, Yoyo 100 - 25 = 75
    /// and Incremental 100 + 25 = 125. Completion is reported once for the whole set of loops and
    /// not at all for -1, which never ends. Loops of 0 behaves as 1.
    /// </summary>
    [Theory]
    // loop type, loops, seconds played, expected x, completions
    [InlineData(LoopType.Restart, 2, 1.25, 25f, 0)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 75f, 0)]
    [InlineData(LoopType.Incremental, 2, 1.25, 125f, 0)]
    [InlineData(LoopType.Restart, 2, 2.5, 100f, 1)]
    [InlineData(LoopType.Yoyo, 2, 2.5, 0f, 1)]
    [InlineData(LoopType.Incremental, 3, 3.5, 300f, 1)]
    [InlineData(LoopType.Yoyo, -1, 3.25, 75f, 0)]
    [InlineData(LoopType.Restart, -1, 5.5, 50f, 0)]
    [InlineData(LoopType.Restart, 0, 1.5, 100f, 1)]
    [InlineData(LoopType.Restart, 1, 1.5, 100f, 1)]
    public void Loops_run_the_given_number_of_times_in_the_given_manner(LoopType type, int loops, double seconds, float expected, int completions)
    {
        var f = new Fixture(t => { t.LoopType = type; t.Loops = loops; });
        f.Tween.Play();
        f.Rt.Step(seconds);
        Near(expected, f.X, 1f);
        Assert.Equal(completions, f.Probe.Done);
    }

    [Fact]
    public void An_endless_yoyo_played_backwards_returns_to_its_start()
    {
        var f = new Fixture(t => { t.LoopType = LoopType.Yoyo; t.Loops = -1; });
        f.Tween.Play();
        f.Rt.Step(4.5);
        f.Tween.PlayBackwards();
        // At 4.5 seconds x is 50. Winding back all of that time would leave 1.5 seconds, with x at
        // 50 and still playing, so the earlier loops are not played back.
        f.Rt.Step(3);
        Assert.Equal(0f, f.X);
        Assert.False(f.Tween.IsPlaying);
    }

    [Theory]
    [InlineData("hide object")]
    [InlineData("hide parent")]
    [InlineData("disable component")]
    public void A_hidden_or_disabled_tween_keeps_its_place_and_goes_on_when_shown(string how)
    {
        var f = new Fixture();
        var parent = f.Rt.CreateObject("parent");
        f.Obj.SetParent(parent);
        f.Tween.Play();
        f.Rt.Step(0.3);

        // Each case supplies its own pair for hiding and showing, so the checks below are the same
        // for the object, its parent and the component.
        Action off, on;
        switch (how)
        {
            case "hide object": off = () => f.Obj.SetActive(false); on = () => f.Obj.SetActive(true); break;
            case "hide parent": off = () => parent.SetActive(false); on = () => parent.SetActive(true); break;
            default: off = () => f.Tween.Enabled = false; on = () => f.Tween.Enabled = true; break;
        }
        off();
        f.Rt.Step(1);
        Near(30f, f.X);
        // Hiding is not pausing: the tween still counts as playing, but the hidden second adds
        // nothing to its progress.
        Assert.True(f.Tween.IsPlaying);
        Assert.Equal(0, f.Probe.Done);

        on();
        f.Rt.Step(0.2);
        Near(50f, f.X);
    }

    [Fact]
    public void A_tween_played_while_hidden_starts_moving_when_shown()
    {
        var f = new Fixture();
        f.Obj.SetActive(false);
        f.Tween.Restart();
        f.Rt.Step(0.5);
        // Restart is accepted while hidden, but its time starts to run when the object is shown.
        // Otherwise the next half second would end at 100 instead of 50.
        Assert.Equal(0f, f.X);
        f.Obj.SetActive(true);
        f.Rt.Step(0.5);
        Near(50f, f.X);
    }

    [Fact]
    public void A_destroyed_tween_is_dropped_and_its_scene_unloading_drops_the_others()
    {
        var scenes = new CodeSceneSource().Add("next", _ => { });
        var rt = new GameRuntime(scenes);
        var a = rt.CreateObject("a").AddComponent<PresetTween>();
        var b = rt.CreateObject("b").AddComponent<PresetTween>();
        a.Play();
        b.Play();
        rt.StepFrames(1);
        Assert.Equal(2, rt.Tweens.LivePresetCount);

        // Destroying the owner takes the component with it, and the runtime must let go of the
        // tween within the next frames.
        rt.Destroy(a.Owner);
        rt.StepFrames(2);
        Assert.Equal(1, rt.Tweens.LivePresetCount);

        rt.LoadSceneNow("next");
        rt.StepFrames(1);
        Assert.Equal(0, rt.Tweens.LivePresetCount);
    }

    [Fact]
    public void Play_on_start_plays_when_the_component_starts_and_the_others_wait_for_code()
    {
        var auto = new Fixture(t => t.PlayOnStart = true);
        var manual = new Fixture();
        manual.Obj.LocalPosition = new Vector3(5, 0, 0);
        auto.Rt.Step(0.5);
        manual.Rt.Step(0.5);
        Near(50f, auto.X);
        // Still 5, so a tween that nobody has played does not even write its start value.
        Assert.Equal(5f, manual.X);
    }

    [Fact]
    public void The_delay_is_waited_before_a_run_from_the_start_but_not_before_running_back()
    {
        var f = new Fixture(t => t.Delay = 0.5f);
        f.Tween.Play();
        f.Rt.Step(0.4);
        Assert.Equal(0f, f.X);
        // One second in total, less the delay of 0.5, leaves half a run.
        f.Rt.Step(0.6);
        Near(50f, f.X);
        f.Tween.PlayBackwards();
        // Running back begins at once: 0.2 seconds take x from 50 to 30. The Restart below waits
        // out the delay again.
        f.Rt.Step(0.2);
        Near(30f, f.X);
        f.Tween.Restart();
        f.Rt.Step(0.4);
        Assert.Equal(0f, f.X);
    }

    [Fact]
    public void An_unscaled_tween_moves_while_the_clock_is_stopped()
    {
        var scaled = new Fixture();
        var unscaled = new Fixture(t => t.UseUnscaledTime = true);
        foreach (var f in new[] { scaled, unscaled })
        {
            // The scale is set on each fixture's own runtime. Step still passes real time, which
            // the unscaled tween follows.
            f.Rt.Time.TimeScale = 0f;
            f.Tween.Play();
            f.Rt.Step(0.5);
        }
        Assert.Equal(0f, scaled.X);
        Near(50f, unscaled.X);
    }

    [Fact]
    public void A_relative_tween_moves_by_its_offsets_from_where_the_object_stood()
    {
        var f = new Fixture(t => { t.Relative = true; t.From = Vector3.Zero; t.To = new Vector3(0, -40, 0); });
        // The object must be placed before Play, which takes this position as the base. The offset
        // of -40 then ends at y = -20.
        f.Obj.LocalPosition = new Vector3(10, 20, 0);
        f.Tween.Play();
        f.Rt.Step(1.1);
        Assert.Equal(new Vector3(10, -20, 0), f.Obj.LocalPosition);
        f.Tween.Restart();
        Assert.Equal(new Vector3(10, 20, 0), f.Obj.LocalPosition); // the base is kept, not taken again
    }

    [Fact]
    public void Eases_shape_the_way_and_out_back_overshoots()
    {
        var f = new Fixture(t => t.Ease = Ease.OutBack);
        f.Tween.Play();
        var max = 0f;
        // Steps frame by frame because the overshoot happens on the way and is gone by the end.
        // The 70 frames must last longer than the 1-second run for the exact check of 100 to hold.
        for (var i = 0; i < 70; i++)
        {
            f.Rt.StepFrames(1);
            max = MathF.Max(max, f.X);
        }
        Assert.True(max > 105f, $"OutBack should pass its end, peaked at {max}");
        Assert.Equal(100f, f.X);
    }

    [Fact]
    public void Each_completion_binding_is_called_once_in_order_and_a_completion_may_restart_the_tween()
    {
        var f = new Fixture();
        // Removes the fixture's own binding so that the two notes are the whole list.
        f.Tween.OnComplete.Clear();
        f.Tween.OnComplete.Add(new Binding(f.Probe, nameof(Probe.Note), "first"));
        f.Tween.OnComplete.Add(new Binding(f.Probe, nameof(Probe.Note), "second"));
        var restarts = 0;
        // The post-increment makes the condition true for the first completion alone; restarting
        // each time would never end.
        f.Tween.Completed += t => { if (restarts++ == 0) t.Restart(); };
        f.Tween.Play();
        f.Rt.Step(1.5);
        Assert.Equal(new[] { "first", "second" }, f.Probe.Calls);
        Assert.True(f.Tween.IsPlaying);
        // The restarted run ends at about 2 seconds and the clock now reaches 2.5, so both
        // bindings have been called a second time.
        f.Rt.Step(1);
        Assert.Equal(new[] { "first", "second", "first", "second" }, f.Probe.Calls);
    }

    [Fact]
    public void The_tween_animates_its_target_object_when_one_is_set()
    {
        var f = new Fixture();
        var other = f.Rt.CreateObject("bell");
        f.Tween.Target = other;
        f.Tween.Play();
        f.Rt.Step(0.5);
        // With a Target set, the object that carries the component stays where it is.
        Assert.Equal(0f, f.X);
        Near(50f, other.LocalPosition.X);
    }

    [Fact]
    public void Rotation_and_scale_tweens_write_their_property()
    {
        var rt = new GameRuntime();
        var o = rt.CreateObject("bell");
        var rot = o.AddComponent<PresetTween>();
        rot.Property = TweenProperty.LocalRotation;
        // Rotation takes the single numbers FromValue and ToValue, while position and scale take
        // the vectors From and To.
        rot.FromValue = -20;
        rot.ToValue = 20;
        var scale = o.AddComponent<PresetTween>();
        scale.Property = TweenProperty.LocalScale;
        scale.From = Vector3.One;
        scale.To = new Vector3(2, 2, 1);
        rot.Play();
        scale.Play();
        // Two tweens on one object run together: halfway, rotation is at 0 between -20 and 20, and
        // scale at 1.5 between 1 and 2.
        rt.Step(0.5);
        Near(0f, o.LocalRotation, 0.5f);
        Near(1.5f, o.LocalScale.X, 0.02f);
        Assert.Equal(1f, o.LocalScale.Z);
    }

    [Theory]
    [InlineData(TweenProperty.ImageAlpha, "image")]
    [InlineData(TweenProperty.ImageAlpha, "sprite")]
    [InlineData(TweenProperty.ImageAlpha, "label")]
    [InlineData(TweenProperty.ImageFill, "image")]
    [InlineData(TweenProperty.Color, "image")]
    [InlineData(TweenProperty.Color, "label")]
    public void Image_tweens_write_alpha_fill_and_colour(TweenProperty property, string part)
    {
        var rt = new GameRuntime();
        var o = rt.CreateObject("bubble");
        Renderer r = part switch
        {
            "image" => o.AddComponent<UiImage>(),
            "sprite" => o.AddComponent<SpriteView>(),
            _ => o.AddComponent<TextLabel>(),
        };
        // The colour has unequal channels, so a tween that wrongly wrote red along with alpha
        // would be noticed.
        if (r is TextLabel label) label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        else if (r is SpriteView sv) sv.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        else ((UiImage)r).Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        var t = o.AddComponent<PresetTween>();
        t.Property = property;
        // Both pairs are filled in for all cases: alpha and fill use the numbers, the Color
        // property uses the colours.
        t.FromValue = 1f;
        t.ToValue = 0f;
        t.FromColor = Color.White;
        t.ToColor = new Color(0, 0, 0, 0);
        t.Play();
        rt.Step(0.5);

        var color = r switch
        {
            UiImage i => i.Color,
            SpriteView s => s.Color,
            _ => ((TextLabel)r).Color,
        };
        switch (property)
        {
            case TweenProperty.ImageAlpha:
                Near(0.5f, color.A, 0.02f);
                Assert.Equal(0.2f, color.R); // only alpha moves
                break;
            case TweenProperty.ImageFill:
                Near(0.5f, ((UiImage)r).FillAmount, 0.02f);
                // A fill must leave the image's alpha at the 1 it was given.
                Assert.Equal(1f, color.A);
                break;
            default:
                // Halfway from white to transparent black, red and alpha are both at 0.5.
                Near(0.5f, color.R, 0.02f);
                Near(0.5f, color.A, 0.02f);
                break;
        }
        Assert.Empty(((MemoryLog)rt.Log).Errors);
    }

    [Fact]
    public void A_fill_tween_on_an_object_without_an_image_reports_it_once()
    {
        var rt = new GameRuntime();
        var t = rt.CreateObject("glass").AddComponent<PresetTween>();
        t.Property = TweenProperty.ImageFill;
        t.Play();
        // Half a second spans many frames, so a single error shows that the report is not repeated
        // per frame. It names the object's path so that it can be found.
        rt.Step(0.5);
        var errors = ((MemoryLog)rt.Log).Errors.ToList();
        Assert.Single(errors);
        Assert.Contains("/glass", errors[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_out_of_view_jumps_to_its_end_or_start_at_once_and_stays_there(bool hidden)
    {
        var f = new Fixture();
        if (hidden) f.Obj.SetActive(false);
        // The end value is written within the call, with no step and even while hidden. Unlike a
        // run that plays to its end, the jump does not call the completion bindings.
        f.Tween.JumpToEnd();
        Assert.Equal(100f, f.X);
        Assert.True(f.Tween.IsComplete);
        Assert.False(f.Tween.IsPlaying);
        Assert.Equal(0, f.Probe.Done);
        // Showing the object again must not set the tween going; in the visible case this call
        // changes nothing.
        f.Obj.SetActive(true);
        f.Rt.Step(0.5);
        Assert.Equal(100f, f.X);

        if (hidden) f.Obj.SetActive(false);
        f.Tween.JumpToStart();
        Assert.Equal(0f, f.X);
        Assert.False(f.Tween.IsPlaying);
        f.Obj.SetActive(true);
        f.Rt.Step(0.5);
        Assert.Equal(0f, f.X);

        // From either end it plays on as usual: forward from the start, backwards from the end.
        f.Tween.Restart();
        f.Rt.Step(1.2);
        Assert.Equal(100f, f.X);
        f.Tween.JumpToEnd();
        // From the end, half a second backwards gives 50, so a jump leaves the tween's progress at
        // the end as well as the object.
        f.Tween.PlayBackwards();
        f.Rt.Step(0.5);
        Near(50f, f.X);
    }
}
