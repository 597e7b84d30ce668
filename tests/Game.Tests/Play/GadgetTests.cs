/*
 * Runs two scene gadgets inside a real runtime: a handle that turns another object while it is
 * pressed, and a countdown that writes the remaining fraction to a label. TurningProp and
 * Treadmill each build a small scene, load it and hand back the runtime with the objects under
 * test. The tests then press, hold or switch Enabled and advance frames. Expected values follow
 * from speed times time or from remaining time over duration, with margins where the frame rhythm
 * can shift them slightly.
 */
using System.Globalization;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>The turning prop and the treadmill's countdown.</summary>
public class GadgetTests : GameTestBase
{
    /// <summary>
    /// Builds a lever under a turned pivot, so its world rotation is the sum of both angles, and a
    /// separate handle that turns it. The handle does not move with the lever, so the same press
    /// point works for every angle.
    /// </summary>
    private (GameRuntime rt, SceneObject lever) TurningProp(float parentRotation, float leverRotation)
    {
        // Filled in by the scene callback, so it is null until LoadSceneNow has built the room.
        SceneObject? lever = null;
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            var pivot = s.CreateObjectUnwoken("Pivot");
            pivot.LocalRotation = parentRotation;
            lever = s.CreateObjectUnwoken("Lever", pivot);
            lever.LocalRotation = leverRotation;
            var handle = s.CreateObjectUnwoken("Handle");
            handle.Size = new Vector2(2, 2);
            handle.AddComponentDeferred(new SpriteView());
            handle.AddComponentDeferred(new RotateObject { rotatedObject = lever });
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Room");
        rt.StepFrames(1);
        return (rt, lever!);
    }

    /// <summary>
    /// The sine of half the angle decides. 12.8 degrees gives about 0.111, the limit; -90 gives
    /// about -0.707, which is below it, so forwards; 180 gives 1, so back.
    /// </summary>
    [Theory]
    [InlineData(0f, 12.8f, 1)]      // exactly 12.8 degrees: forwards
    [InlineData(0f, 12.81f, -1)]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, -90f, 1)]       // turned the other way: the z component is negative
    [InlineData(0f, 90f, -1)]
    [InlineData(0f, 180f, -1)]
    [InlineData(10f, 5f, -1)]       // the world rotation decides: 15 degrees
    [InlineData(-10f, 20f, 1)]      // 10 degrees in the world
    public void A_held_prop_turns_forwards_up_to_12_8_degrees_and_back_beyond_by_speed_times_step(float parent, float local, int sign)
    {
        var (rt, lever) = TurningProp(parent, local);
        rt.Press(new Vector2(720, 360));
        var start = lever.LocalRotation;
        for (var i = 0; i < 10; i++) rt.Frame(GameTime.FixedStep); // exactly one physics step each
        // Ten steps of 0.02 s at 20 degrees a second make 4 degrees: 12.8 becomes 16.8, although
        // the limit is crossed on the way, and 12.81 becomes 8.81.
        Assert.Equal(SceneObject.NormalizeAngle(start + sign * 20f * 0.02f * 10), lever.LocalRotation, 3);

        rt.Release();
        var released = lever.LocalRotation;
        rt.StepFrames(10);
        Assert.Equal(released, lever.LocalRotation);
    }

    [Fact]
    public void The_direction_is_chosen_once_per_press_and_there_is_no_end_stop()
    {
        var (rt, lever) = TurningProp(0f, 0f);
        rt.Press(new Vector2(720, 360));
        rt.Hold(3);                           // 60 degrees, well past 12.8, still forwards
        Assert.InRange(lever.LocalRotation, 58f, 61f);
        rt.Release();

        rt.Press(new Vector2(720, 360));      // now beyond 12.8: the next press turns it back
        var before = lever.LocalRotation;
        rt.Hold(1);
        // One second at 20 degrees a second, with one degree of play for how frames and physics
        // steps line up.
        Assert.InRange(before - lever.LocalRotation, 19f, 21f);
    }

    /// <summary>
    /// The first check is exact, without tolerance: this equality is what lets 12.8 itself still
    /// count as forwards while 12.81 is already beyond.
    /// </summary>
    [Fact]
    public void The_quaternion_z_of_12_8_degrees_is_the_limit()
    {
        Assert.Equal(RotateObject.ForwardLimit, RotateObject.QuaternionZ(12.8f));
        Assert.True(RotateObject.QuaternionZ(12.81f) > RotateObject.ForwardLimit);
        Assert.True(RotateObject.QuaternionZ(-179f) < 0f);
    }

    /// <summary>
    /// The timer starts disabled, so the count begins only when a test sets Enabled, and the label
    /// starts as "idle" to reveal whether anything was written.
    /// </summary>
    private (GameRuntime rt, Tredmil timer, TextLabel label) Treadmill(int duration)
    {
        Tredmil? timer = null;
        TextLabel? label = null;
        var scenes = new CodeSceneSource().Add("Corridor", s =>
        {
            var display = s.CreateObjectUnwoken("Display");
            label = new TextLabel { Text = "idle" };
            display.AddComponentDeferred(label);
            timer = new Tredmil { duration = duration, runText = label, Enabled = false };
            s.CreateObjectUnwoken("tredmil").AddComponentDeferred(timer);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Corridor");
        rt.StepFrames(2);
        return (rt, timer!, label!);
    }

    [Fact]
    public void The_countdown_writes_the_remaining_fraction_every_frame_from_just_under_one_and_then_keeps_its_last_value()
    {
        var (rt, timer, label) = Treadmill(2);
        timer.Enabled = true;
        var dt = rt.Time.DeltaTime;
        // The first value appears as soon as the timer is enabled and already has one frame taken
        // off: at 60 frames a second, (2 - 0.0167) / 2 is written as 0.992.
        Assert.Equal(((2f - dt) / 2f).ToString("0.###", CultureInfo.InvariantCulture), label.Text);

        var values = new List<float> { float.Parse(label.Text, CultureInfo.InvariantCulture) };
        var texts = new HashSet<string> { label.Text };
        // 180 frames are about three seconds, one more than the count lasts, so the loop also sees
        // the last value being kept.
        for (var i = 0; i < 180; i++)
        {
            rt.StepFrames(1);
            texts.Add(label.Text);
            var v = float.Parse(label.Text, CultureInfo.InvariantCulture);
            // Repeated readings are dropped, so the frames after the end add nothing and the list
            // holds about 2 × 60 = 120 values.
            if (v != values[^1]) values.Add(v);
        }
        // The small screen shows short numbers only: no float remainder such as "6.642006E-06" at the end.
        Assert.All(texts, t => Assert.True(t.Length <= 5 && !t.Contains('E'), t));
        Assert.Equal("0", label.Text);
        Assert.InRange(values.Count, 118, 122);                       // one value per frame for two seconds
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second < p.First));
        Assert.InRange(values[^1], -0.01f, 0.02f);
        Assert.Equal(0, rt.Routines.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_countdown_of_zero_or_less_ends_at_once_and_writes_nothing(int duration)
    {
        var (rt, timer, label) = Treadmill(duration);
        timer.Enabled = true;
        rt.StepFrames(5);
        Assert.Equal("idle", label.Text);
        Assert.Equal(0, rt.Routines.Count);
        // Switching off writes "0" even though this countdown never wrote a value of its own.
        timer.Enabled = false;
        Assert.Equal("0", label.Text);
    }

    [Fact]
    public void Switching_the_treadmill_off_mid_count_shows_zero_and_switching_it_on_starts_from_the_top()
    {
        var (rt, timer, label) = Treadmill(10);
        timer.Enabled = true;
        rt.Step(4);
        // Four of ten seconds are gone, so 6 / 10 = 0.6 remains.
        Assert.InRange(float.Parse(label.Text, CultureInfo.InvariantCulture), 0.59f, 0.61f);

        timer.Enabled = false;
        Assert.Equal("0", label.Text);
        rt.Step(1);
        Assert.Equal("0", label.Text);

        timer.Enabled = true;
        Assert.InRange(float.Parse(label.Text, CultureInfo.InvariantCulture), 0.998f, 1f);
        rt.Step(1);
        // One second after the restart 9 / 10 = 0.9 remains; a count resumed from where it stopped
        // would show about 0.5.
        Assert.InRange(float.Parse(label.Text, CultureInfo.InvariantCulture), 0.89f, 0.91f);
    }
}
