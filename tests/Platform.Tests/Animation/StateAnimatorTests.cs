/*
 * Plays small hand-built states on a StateAnimator in a fresh GameRuntime and checks the pose
 * after a known stretch of time. Key, Track and State build the data, Panel and Rotor give a ready
 * object with its animator, and Near compares with a tolerance. A test adds its states, picks one
 * through Play or DefaultState, steps the runtime and reads the object back. Values past a last
 * key are compared exactly, values on the way with Near, because a step ends on a frame and not on
 * an exact time.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Animation;

public class StateAnimatorTests
{
    /// <summary>
    /// The default tolerance is tight for the panel: at 300 units a second, 0.6 units are 2 ms of
    /// animation.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.6f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    private static AnimatorKey Key(float time, float value, Ease ease = Ease.Linear) => new() { Time = time, Value = value, Ease = ease };

    /// <summary>
    /// Ease stays at the default of AnimatorKey here. The panel tests count on that being linear:
    /// half way from -300 to 0 they expect -150.
    /// </summary>
    private static AnimatorKey Key(float time, Vector3 vector) => new() { Time = time, Vector = vector };

    /// <summary>
    /// The path is taken from the animator's object: "Arm/Hand" goes down through the children by
    /// name, ".." goes up to the parent.
    /// </summary>
    private static AnimatorTrack Track(string path, AnimatedProperty property, params AnimatorKey[] keys) =>
        new() { Path = path, Property = property, Keys = keys.ToList() };

    /// <summary>
    /// Length and Speed keep their defaults, with which a state runs one second per second and ends
    /// at its last key. A test that needs another pace sets them on the result.
    /// </summary>
    private static AnimatorState State(string name, bool loop, params AnimatorTrack[] tracks) =>
        new() { Name = name, Loop = loop, Tracks = tracks.ToList() };

    /// <summary>A character panel: "gridOpen" slides x from -300 to 0, "gridClose" from 0 to -300, both over 1 s and holding.</summary>
    private static (GameRuntime rt, SceneObject grid, StateAnimator anim) Panel()
    {
        var rt = new GameRuntime();
        var grid = rt.CreateObject("grid");
        // Same place as the first key of "gridOpen", so that starting this state causes no jump.
        // No default state is set, and the panel rests here until a test calls Play.
        grid.LocalPosition = new Vector3(-300, 0, 0);
        var anim = grid.AddComponent<StateAnimator>();
        anim.States.Add(State("gridOpen", false, Track("", AnimatedProperty.Position, Key(0, new Vector3(-300, 0, 0)), Key(1, Vector3.Zero))));
        anim.States.Add(State("gridClose", false, Track("", AnimatedProperty.Position, Key(0, Vector3.Zero), Key(1, new Vector3(-300, 0, 0)))));
        return (rt, grid, anim);
    }

    /// <summary>A rotor: "Spin" turns the object from 0 to 360 degrees each second, looping.</summary>
    private static (GameRuntime rt, SceneObject wings, StateAnimator anim) Rotor()
    {
        var rt = new GameRuntime();
        var wings = rt.CreateObject("wings");
        var anim = wings.AddComponent<StateAnimator>();
        anim.States.Add(State("Spin", true, Track("", AnimatedProperty.Rotation, Key(0, 0), Key(1, 360))));
        // Set after the component was added and still in time, since the state begins with the
        // first step.
        anim.DefaultState = "Spin";
        return (rt, wings, anim);
    }

    [Fact]
    public void A_looping_state_starts_over_and_a_holding_state_keeps_its_last_frame()
    {
        var (rt, wings, spin) = Rotor();
        // 1.25 s at 360 degrees a second is 450 degrees, or 90 into the second turn.
        rt.Step(1.25);
        Assert.Equal("Spin", spin.CurrentState);
        Near(90f, SceneObject.NormalizeAngle(wings.LocalRotation), 1f);

        var (prt, grid, panel) = Panel();
        panel.Play("gridOpen");
        prt.Step(0.5);
        Near(-150f, grid.LocalPosition.X);
        // 1.5 s in total is past the last key at 1 s, so x must be that key's exact value and not
        // a nearly finished slide.
        prt.Step(1);
        Assert.Equal(0f, grid.LocalPosition.X);
        Assert.True(panel.IsHolding);

        grid.LocalPosition = new Vector3(5, 0, 0); // once held, the pose is no longer written over
        prt.Step(0.5);
        Assert.Equal(5f, grid.LocalPosition.X);
    }

    [Fact]
    public void Play_by_name_switches_the_state_from_its_start()
    {
        var (rt, grid, anim) = Panel();
        anim.Play("gridOpen");
        rt.Step(0.5);
        // The panel is at about -150 when the state changes. The new state does not blend from
        // there: its own first key puts x at 0.
        anim.Play("gridClose");
        Assert.Equal("gridClose", anim.CurrentState);
        // One frame of about 1/60 s at 300 units a second moves x by 5 from the start of the
        // slide.
        rt.StepFrames(1);
        Near(-5f, grid.LocalPosition.X, 1f); // jumped to the start of the closing slide
        rt.Step(1.2);
        Assert.Equal(-300f, grid.LocalPosition.X);
    }

    [Fact]
    public void Playing_the_current_state_again_does_not_restart_it_but_Replay_does()
    {
        var (rt, grid, anim) = Panel();
        anim.Play("gridOpen");
        rt.Step(1.2);
        anim.Play("gridClose");
        rt.Step(1.2);
        Assert.Equal(-300f, grid.LocalPosition.X);

        anim.Play("gridClose"); // the icon closing a panel that a figure closed already
        // A restart would have put x at 0 and brought it to about -90 by now.
        rt.Step(0.3);
        Assert.Equal(-300f, grid.LocalPosition.X);
        Assert.True(anim.IsHolding);

        // Unlike Play, Replay takes the current state back to its start even while it is holding,
        // so half a second later x is half way again.
        anim.Replay("gridClose");
        rt.Step(0.5);
        Near(-150f, grid.LocalPosition.X);

        var (srt, wings, spin) = Rotor();
        srt.Step(0.5);
        // The rotor is at 180 degrees here. Going on for 0.25 s gives 270, which normalizes to
        // -90, while a restart would give 90.
        spin.Play("Spin");
        srt.Step(0.25);
        Near(-90f, SceneObject.NormalizeAngle(wings.LocalRotation), 1f); // 270 degrees: it went on
    }

    [Fact]
    public void Sprite_and_active_keys_switch_at_their_times()
    {
        var rt = new GameRuntime();
        var bin = rt.CreateObject("trash");
        var image = bin.AddComponent<UiImage>();
        var lid = rt.CreateObject("lid", bin);
        var lidView = lid.AddComponent<SpriteView>();
        var closed = Sprite.Named("bin_closed");
        var open = Sprite.Named("bin_open");
        var anim = bin.AddComponent<StateAnimator>();
        // A sprite track works on whichever view its target has: the UiImage on the bin, the
        // SpriteView on the lid. The lid has two tracks, one for being shown and one for its
        // picture.
        anim.States.Add(State("trashLid", false,
            Track("", AnimatedProperty.Sprite, new AnimatorKey { Time = 0, Sprite = closed }, new AnimatorKey { Time = 0.5f, Sprite = open }),
            Track("lid", AnimatedProperty.Active, new AnimatorKey { Time = 0, Active = true }, new AnimatorKey { Time = 0.5f, Active = false }),
            Track("lid", AnimatedProperty.Sprite, new AnimatorKey { Time = 0, Sprite = open })));
        anim.States.Add(State("Idle", false,
            Track("", AnimatedProperty.Sprite, new AnimatorKey { Time = 0, Sprite = closed }),
            Track("lid", AnimatedProperty.Active, new AnimatorKey { Time = 0, Active = true })));
        // Hidden beforehand, so that the key at time 0 has something to change.
        lid.SetActive(false);

        anim.Play("trashLid");
        // Sprites and active flags have no values in between: at 0.25 s the keys of time 0 still
        // hold, and at 0.75 s those of 0.5 s have taken over.
        rt.Step(0.25);
        Assert.Same(closed, image.Sprite);
        Assert.True(lid.ActiveSelf);
        Assert.Same(open, lidView.Sprite);
        rt.Step(0.5);
        Assert.Same(open, image.Sprite);
        Assert.False(lid.ActiveSelf);

        // The keys at time 0 undo what the other state left behind, and one frame is enough for
        // them to be applied.
        anim.Play("Idle");
        rt.StepFrames(1);
        Assert.Same(closed, image.Sprite);
        Assert.True(lid.ActiveSelf);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_goes_on_from_there_when_enabled()
    {
        var (rt, wings, anim) = Rotor();
        rt.Step(0.25);
        anim.Enabled = false;
        var held = wings.LocalRotation;
        rt.Step(1);
        Assert.Equal(held, wings.LocalRotation);

        anim.Enabled = true;
        rt.Step(0.25);
        // The quarter turn before the pause and the one after it add up to 180 degrees, where a
        // restart would show 90. The absolute value is needed because an angle near the half turn
        // can normalize to just under 180 or just above -180.
        Near(180f, MathF.Abs(SceneObject.NormalizeAngle(wings.LocalRotation)), 1f);
        Assert.Equal("Spin", anim.CurrentState);
    }

    [Fact]
    public void A_hidden_animator_holds_too()
    {
        var (rt, wings, _) = Rotor();
        rt.Step(0.25);
        var held = wings.LocalRotation;
        // Hides the object and leaves the component's own Enabled alone, so this is a second way
        // to the same hold.
        wings.SetActive(false);
        rt.Step(1);
        Assert.Equal(held, wings.LocalRotation);
    }

    [Fact]
    public void A_state_played_while_disabled_starts_when_the_animator_is_enabled()
    {
        var (rt, grid, anim) = Panel();
        anim.Enabled = false;
        // The request is kept while the animator is disabled, but its clock does not run. Counted
        // from here, the slide would be over after the two half seconds; counted from enabling, it
        // is half way at -150.
        anim.Play("gridOpen");
        rt.Step(0.5);
        Assert.Equal(-300f, grid.LocalPosition.X);
        anim.Enabled = true;
        rt.Step(0.5);
        Near(-150f, grid.LocalPosition.X);
    }

    [Fact]
    public void An_unknown_state_is_reported_once_and_the_current_state_goes_on()
    {
        var (rt, wings, anim) = Rotor();
        rt.Step(0.25);
        anim.Play("Fly");
        // Asked for twice in the same frame and once more after a step: the report must stay
        // single across frames too.
        anim.Play("Fly");
        rt.Step(0.25);
        anim.Play("Fly");
        // The cast relies on a runtime built without arguments logging to a MemoryLog.
        var errors = ((MemoryLog)rt.Log).Errors.ToList();
        Assert.Single(errors);
        Assert.Contains("'Fly'", errors[0]);
        Assert.Contains("/wings", errors[0]);
        Assert.Equal("Spin", anim.CurrentState);
        // Two steps of 0.25 s make half a turn, so the failed requests neither stopped nor
        // restarted the spin.
        Near(180f, MathF.Abs(SceneObject.NormalizeAngle(wings.LocalRotation)), 1f);
    }

    [Fact]
    public void Without_a_default_state_nothing_moves_until_a_state_is_played()
    {
        var (rt, grid, anim) = Panel();
        rt.Step(1);
        // CurrentState is an empty string, not null, before anything has played.
        Assert.Equal("", anim.CurrentState);
        Assert.Equal(-300f, grid.LocalPosition.X);
    }

    [Fact]
    public void Tracks_reach_objects_below_by_path_and_a_missing_path_is_reported()
    {
        var rt = new GameRuntime();
        var figure = rt.CreateObject("figure");
        var arm = rt.CreateObject("Arm", figure);
        var hand = rt.CreateObject("Hand", arm);
        rt.CreateObject("Hand", figure); // a decoy with the same name one level up
        var anim = figure.AddComponent<StateAnimator>();
        // "Leg" does not exist under the figure. Its track is skipped, and the other track of the
        // same state must still run.
        anim.States.Add(State("wave", true,
            Track("Arm/Hand", AnimatedProperty.Scale, Key(0, Vector3.One), Key(1, new Vector3(3, 3, 1))),
            Track("Leg", AnimatedProperty.Rotation, Key(0, 0), Key(1, 90))));
        anim.Play("wave");
        rt.Step(0.5);
        Near(2f, hand.LocalScale.X, 0.05f);
        // Index 1 is the decoy, created after Arm. A search by the last name alone could have
        // scaled it.
        Assert.Equal(Vector3.One, figure.Children[1].LocalScale);
        rt.Step(0.5);
        // The state has run for a full second of frames by now, yet the missing path is logged
        // once and not per frame.
        Assert.Single(((MemoryLog)rt.Log).Errors, e => e.Contains("'Leg'"));
    }

    [Fact]
    public void A_key_ease_shapes_the_way_to_the_next_key()
    {
        var rt = new GameRuntime();
        var bag = rt.CreateObject("punchingBag");
        var anim = bag.AddComponent<StateAnimator>();
        // The ease of a key shapes the segment that begins at it. InQuad squares the progress, so
        // half way to 100 gives 0.5 * 0.5 * 100 = 25, where a linear key would give 50.
        anim.States.Add(State("swing", false,
            Track("", AnimatedProperty.Rotation, Key(0, 0, Ease.InQuad), Key(1, 100), Key(2, 0))));
        anim.Play("swing");
        rt.Step(0.5);
        Near(25f, bag.LocalRotation, 1f);
        rt.Step(1);
        Near(50f, bag.LocalRotation, 1f); // the second segment is linear
    }

    [Theory]
    [InlineData("image")]
    [InlineData("sprite")]
    [InlineData("label")]
    public void Colour_keys_tint_the_image_sprite_or_label(string part)
    {
        var rt = new GameRuntime();
        var o = rt.CreateObject("light");
        Renderer r = part switch
        {
            "image" => o.AddComponent<UiImage>(),
            "sprite" => o.AddComponent<SpriteView>(),
            _ => o.AddComponent<TextLabel>(),
        };
        var anim = o.AddComponent<StateAnimator>();
        anim.States.Add(State("blink", true, Track("", AnimatedProperty.Color,
            new AnimatorKey { Time = 0, Color = Color.White }, new AnimatorKey { Time = 1, Color = new Color(1, 0, 0, 0) })));
        anim.DefaultState = "blink";
        // Switching off and on before the first step must not lose the default state.
        anim.Enabled = false;
        anim.Enabled = true;
        rt.Step(0.5);
        // Reads the colour back through the concrete type, mirroring the choice made when the
        // component was added.
        var c = r switch { UiImage i => i.Color, SpriteView s => s.Color, _ => ((TextLabel)r).Color };
        // Half way from white to (1, 0, 0, 0), green and alpha are at 0.5, while red is 1 in both
        // keys and has to stay exactly there.
        Near(0.5f, c.G, 0.02f);
        Near(0.5f, c.A, 0.02f);
        Assert.Equal(1f, c.R);
    }

    [Fact]
    public void The_state_length_and_speed_set_the_pace()
    {
        var rt = new GameRuntime();
        var o = rt.CreateObject("tredmil");
        var anim = o.AddComponent<StateAnimator>();
        var run = State("tredmilRun", true, Track("", AnimatedProperty.Position, Key(0, Vector3.Zero), Key(1, new Vector3(10, 0, 0))));
        run.Length = 2f; // one second of movement, one second holding at the last key
        run.Speed = 2f;
        anim.States.Add(run);
        anim.Play("tredmilRun");
        // Speed 2 doubles the clock: 0.25 s of runtime is 0.5 s of the state, half way to 10. The
        // next step reaches 1.5 s, between the last key and the length, and the last one 2.5 s,
        // which wraps to 0.5 s.
        rt.Step(0.25);
        Near(5f, o.LocalPosition.X, 0.3f);
        rt.Step(0.5);
        Assert.Equal(10f, o.LocalPosition.X);
        rt.Step(0.5);
        Near(5f, o.LocalPosition.X, 0.3f); // started over after two state seconds
    }

    [Fact]
    public void An_active_key_that_hides_the_animator_itself_stops_it_there()
    {
        var rt = new GameRuntime();
        var o = rt.CreateObject("flash");
        var anim = o.AddComponent<StateAnimator>();
        anim.States.Add(State("once", false,
            Track("", AnimatedProperty.Active, new AnimatorKey { Time = 0, Active = true }, new AnimatorKey { Time = 0.5f, Active = false })));
        anim.Play("once");
        rt.Step(1);
        Assert.False(o.ActiveSelf);
        // The animator was hidden by its own key while the runtime was stepping it, and must have
        // left the live count without an error.
        Assert.Equal(0, rt.Animators.LiveCount);
        Assert.Empty(((MemoryLog)rt.Log).Errors);
    }
}

public class AnimatorParentPathTests
{
    [Fact]
    public void A_track_path_may_step_up_to_the_parent_that_the_animator_slides()
    {
        var rt = new GameRuntime();
        var panel = rt.CreateObject("Panel");
        var handle = rt.CreateObject("Handle", panel);
        var anim = handle.AddComponent<StateAnimator>();
        // Tracks and Keys are filled without a new list, so the entries are added to the lists the
        // objects create for themselves.
        anim.States.Add(new AnimatorState
        {
            Name = "gridOpen",
            Tracks =
            {
                new AnimatorTrack
                {
                    // The animator sits on the handle but moves the panel, and the handle rides
                    // along as its child.
                    Path = "..",
                    Property = AnimatedProperty.Position,
                    Keys = { new AnimatorKey { Time = 0, Vector = new System.Numerics.Vector3(-500, 0, 0) }, new AnimatorKey { Time = 0.3f, Vector = new System.Numerics.Vector3(0, 0, 0) } },
                },
            },
        });
        anim.Play("gridOpen");
        // Ends 0.2 s after the last key, so the panel has arrived.
        rt.Step(0.5);
        Assert.Equal(0f, panel.LocalPosition.X, 3);
    }
}
