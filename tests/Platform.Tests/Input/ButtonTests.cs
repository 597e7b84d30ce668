/*
 * Checks the look and the clicks of Button, and the press and release calls of PointerRelay,
 * through simulated pointer input. Fixture puts a coloured, double-size button on a PointerScene
 * canvas, with two bindings to a Counter and a counting Clicked handler. The tests press, move and
 * release through the runtime, step its frames, then compare Counter.Calls, the object's scale and
 * the image's colour. Scale and colour belong to the object and its image, not to the button, so
 * every press effect has to be undone exactly.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Input;

public class ButtonTests
{
    private static readonly Vector2 Centre = PointerScene.UiToScreen(0, 0);
    /// <summary>
    /// The button is 120 wide at scale 2, so it reaches 120 pixels from the centre, and 400 is well
    /// clear of it.
    /// </summary>
    private static readonly Vector2 Outside = PointerScene.UiToScreen(400, 0);
    private static readonly Color Blue = new(0.2f, 0.5f, 1f, 0.9f);

    private sealed class Fixture
    {
        public readonly PointerScene S = new();
        public readonly SceneObject Obj;
        public readonly Button Button;
        public readonly UiImage Image;
        public readonly Counter Counter;
        public int ClickedEvents;

        public Fixture(bool interactable = true)
        {
            Obj = S.Ui("Play", Vector2.Zero, new Vector2(120, 120));
            // With a resting scale other than one, a button that sprang back to plain (1, 1, 1)
            // would fail the tests.
            Obj.LocalScale = new Vector3(2, 2, 1);
            Image = Obj.GetComponent<UiImage>()!;
            // Set before the button is added, so this is the colour it must treat as its own.
            Image.Color = Blue;
            Counter = S.Rt.CreateObject("Target").AddComponent<Counter>();
            Button = Obj.AddComponent<Button>();
            Button.Interactable = interactable;
            // Bindings name their method and carry its argument; they run in the order added,
            // "one" before "two".
            Button.OnClick.Add(new Binding(Counter, nameof(Counter.Mark), "one"));
            Button.OnClick.Add(new Binding(Counter, nameof(Counter.Mark), "two"));
            Button.Clicked += _ => ClickedEvents++;
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void A_tap_clicks_only_while_interactable_and_enabled(bool interactable, bool enabled, bool clicks)
    {
        var f = new Fixture(interactable);
        f.Button.Enabled = enabled;

        f.S.Rt.Tap(Centre);
        f.Button.Click();

        // The tap and the direct Click() call each run both bindings, hence four entries and two
        // events; neither gets round a button that is off.
        Assert.Equal(clicks ? new[] { "one", "two", "one", "two" } : Array.Empty<string>(), f.Counter.Calls);
        Assert.Equal(clicks ? 2 : 0, f.ClickedEvents);
    }

    [Fact]
    public void Releasing_off_the_button_does_not_click_and_the_button_springs_back()
    {
        var f = new Fixture();

        f.S.Rt.Press(Centre);
        f.S.Rt.MoveTo(Outside);
        f.S.Rt.Release();
        // Leaves time for the spring back, which is spread over several frames.
        f.S.Rt.Step(0.3);

        Assert.Empty(f.Counter.Calls);
        Assert.Equal(new Vector3(2, 2, 1), f.Obj.LocalScale);
        Assert.Equal(Blue, f.Image.Color);
        Assert.False(f.Button.IsHeld);
    }

    [Fact]
    public void A_held_button_shrinks_and_darkens_then_pops_back_to_its_own_size_and_colour()
    {
        var f = new Fixture();

        f.S.Rt.Press(Centre);
        f.S.Rt.StepFrames(3);
        Assert.True(f.Button.IsHeld);
        Assert.Equal(new Vector3(2 * Button.PressedScale, 2 * Button.PressedScale, 1), f.Obj.LocalScale);
        Assert.True(f.Image.Color.R < Blue.R && f.Image.Color.B < Blue.B);
        // Darkening changes the colour channels only; the transparency stays.
        Assert.Equal(Blue.A, f.Image.Color.A);

        f.S.Rt.Release();
        // The colour is back as soon as the release is handled, whereas the size still has to
        // animate.
        Assert.Equal(Blue, f.Image.Color);
        var largest = 0f;
        for (var i = 0; i < 20; i++)
        {
            f.S.Rt.StepFrames(1);
            largest = MathF.Max(largest, f.Obj.LocalScale.X);
        }
        // The resting scale is 2, so the pop must go at least 2.5 % beyond it before it settles on
        // exactly 2.
        Assert.True(largest > 2.05f, $"the pop should overshoot, largest scale {largest}");
        Assert.Equal(new Vector3(2, 2, 1), f.Obj.LocalScale);
        Assert.Equal(new[] { "one", "two" }, f.Counter.Calls);
    }

    [Fact]
    public void The_pop_runs_on_real_time_so_it_ends_while_the_game_clock_is_paused()
    {
        var f = new Fixture();
        f.S.Rt.Time.TimeScale = 0;

        f.S.Rt.Tap(Centre);
        // No game time passes at scale 0, so a pop timed by the game clock would still be
        // unfinished here.
        f.S.Rt.Step(0.5);

        Assert.Equal(new Vector3(2, 2, 1), f.Obj.LocalScale);
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_grey_and_gets_its_own_colour_back()
    {
        var f = new Fixture(interactable: false);
        Assert.NotEqual(Blue, f.Image.Color);
        // Red and blue are 0.8 apart in the original, so after greying they must be less than 0.4
        // apart.
        Assert.True(MathF.Abs(f.Image.Color.R - f.Image.Color.B) < MathF.Abs(Blue.R - Blue.B) * 0.5f, "greyed colour should be nearly grey");

        f.S.Rt.Press(Centre);
        Assert.Equal(new Vector3(2, 2, 1), f.Obj.LocalScale); // no press feedback either
        f.S.Rt.Release();

        f.Button.Interactable = true;
        Assert.Equal(Blue, f.Image.Color);
    }

    [Fact]
    public void A_colour_written_by_other_code_while_tinted_becomes_the_buttons_own_colour()
    {
        var f = new Fixture(interactable: false);
        var faded = Color.White.WithAlpha(0.5f);

        f.Image.Color = faded; // a fade or the game writes the image meanwhile
        f.Button.Interactable = true;
        // Turning the button on must not write back the Blue it remembered before the fade.
        Assert.Equal(faded, f.Image.Color);

        f.Button.Interactable = false;
        f.Button.Interactable = true;
        // The second round shows that the faded colour is now the one remembered, not just left
        // alone once.
        Assert.Equal(faded, f.Image.Color);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("disable")]
    [InlineData("make not interactable")]
    public void A_button_that_stops_being_pressable_while_held_puts_its_look_back_and_does_not_click(string how)
    {
        var f = new Fixture();
        f.S.Rt.Press(Centre);

        switch (how)
        {
            case "hide": f.Obj.SetActive(false); break;
            case "disable": f.Button.Enabled = false; break;
            case "make not interactable": f.Button.Interactable = false; break;
        }
        f.S.Rt.Release();
        f.S.Rt.Step(0.3);

        Assert.Empty(f.Counter.Calls);
        Assert.Equal(new Vector3(2, 2, 1), f.Obj.LocalScale);
        // Hiding and disabling give back the plain colour, but a button made not interactable goes
        // straight from pressed to grey, computed from its own colour and not from the darkened
        // one.
        Assert.Equal(how == "make not interactable" ? Button.Greyed(Blue) : Blue, f.Image.Color);
    }

    [Fact]
    public void A_clicked_handler_that_throws_is_reported_and_the_others_still_run()
    {
        var f = new Fixture();
        f.Button.Clicked += _ => throw new InvalidOperationException("boom");
        var after = 0;
        // Added after the throwing handler, so it counts only if the call list goes on past the
        // exception.
        f.Button.Clicked += _ => after++;

        f.S.Rt.Tap(Centre);

        Assert.Equal(1, after);
        Assert.Contains(f.S.RuntimeLog.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Unlike a click, the release call does not ask where the pointer is; a pedal let go outside
    /// its area would otherwise stay down.
    /// </summary>
    [Fact]
    public void A_press_relay_calls_its_press_bindings_on_press_and_release_bindings_on_release_wherever_the_pointer_is()
    {
        var s = new PointerScene();
        var pedal = s.Ui("Pedal", Vector2.Zero, new Vector2(120, 120));
        var counter = s.Rt.CreateObject("Drive").AddComponent<Counter>();
        var relay = pedal.AddComponent<PointerRelay>();
        relay.OnPressBindings.Add(new Binding(counter, nameof(Counter.Held), true));
        relay.OnReleaseBindings.Add(new Binding(counter, nameof(Counter.Held), false));

        s.Rt.Press(Centre);
        Assert.True(relay.IsHeld);
        Assert.Equal(new[] { "held:True" }, counter.Calls);

        s.Rt.MoveTo(Outside);
        // Half a second held off the pedal adds no call; only the release does.
        s.Rt.Step(0.5);
        s.Rt.Release();

        Assert.False(relay.IsHeld);
        Assert.Equal(new[] { "held:True", "held:False" }, counter.Calls);
    }
}
