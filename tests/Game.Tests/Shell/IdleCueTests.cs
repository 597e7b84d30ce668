/*
 * Checks when idle cues play, in which order, and what stops them or passes their turn on. The
 * constructor builds a canvas with two cued buttons, and xUnit creates the class anew for each
 * test case, so clock and turn order start fresh. Tests go to points in time through MovingAt,
 * which tells which button is out of place. Only rotation and position count as movement, which
 * keeps the button's pressed scale out of the result.
 */
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

/// <summary>Idle cues on a small canvas: two buttons that may cue, and what can cover them.</summary>
public class IdleCueTests : GameTestBase
{
    private readonly GameRuntime _rt;
    private readonly SceneObject _canvas;
    private readonly SceneObject _left;
    private readonly SceneObject _right;

    public IdleCueTests()
    {
        _rt = NewRuntime();
        _canvas = _rt.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
        // Left is created before Right, and the tests expect the first turn to go to Left.
        _left = Cued("Left", new Vector2(-300, 0), wiggle: true);
        _right = Cued("Right", new Vector2(300, 0), wiggle: false);
    }

    private SceneObject Cued(string name, Vector2 at, bool wiggle)
    {
        var o = _rt.CreateObject(name, _canvas);
        o.LocalPosition = new Vector3(at, 0);
        o.Size = new Vector2(120, 120);
        o.AddComponent<UiImage>();
        o.AddComponent<Button>();
        o.AddComponent<IdleCue>().wiggle = wiggle;
        return o;
    }

    /// <summary>
    /// The comparison is exact, so a cue that leaves even a tiny offset behind still counts as
    /// moving.
    /// </summary>
    private static bool Moved(SceneObject o, Vector3 home) => o.LocalRotation != 0f || o.LocalPosition != home;

    /// <summary>
    /// Takes a time on the unscaled clock, not a duration: after a call with 9.9, a call with 10.5
    /// steps 0.6 s. Calls must therefore go forward in time.
    /// </summary>
    private (bool Left, bool Right) MovingAt(double seconds)
    {
        _rt.Step(seconds - _rt.Time.UnscaledNow);
        return (Moved(_left, new Vector3(-300, 0, 0)), Moved(_right, new Vector3(300, 0, 0)));
    }

    [Fact]
    public void After_ten_idle_seconds_the_cues_take_turns_and_each_leaves_its_object_exactly_as_it_was()
    {
        Assert.Equal((false, false), MovingAt(9.9));
        Assert.Equal((true, false), MovingAt(10.5));   // the first cue, a wiggle
        Assert.Equal((false, false), MovingAt(11.4));  // over after 1.2 s
        Assert.Equal(0f, _left.LocalRotation);
        Assert.Equal((false, true), MovingAt(16.5));   // the next one in turn, a hop
        Assert.Equal((false, false), MovingAt(17.5));
        Assert.Equal(new Vector3(300, 0, 0), _right.LocalPosition);
        Assert.Equal((true, false), MovingAt(22.5));   // and round again
    }

    [Fact]
    public void The_first_press_stops_a_cue_at_once_and_the_wait_starts_again_from_it()
    {
        MovingAt(10.3);
        Assert.NotEqual(0f, _left.LocalRotation);

        // A press on the moving button: it stops at once; the button's own pressed look (its scale) is untouched.
        _rt.Press(_rt.ScreenCenterOf(_left));
        Assert.Equal(0f, _left.LocalRotation);
        Assert.Equal(Button.PressedScale, _left.LocalScale.X, 3);
        _rt.Release();
        // Read after the release, so the times below count from the end of the input; the one
        // second stepped next is already part of the new wait.
        var input = _rt.Time.UnscaledNow;
        _rt.Step(1);
        Assert.Equal(Vector3.One, _left.LocalScale);

        Assert.Equal((false, false), MovingAt(input + 9.9));
        var (left, right) = MovingAt(input + 10.5);
        Assert.True(left || right);
    }

    [Theory]
    [InlineData("an ad or dialog over the first", false, true)]
    [InlineData("a full-screen overlay over both", false, false)]
    [InlineData("the first hidden", false, true)]
    [InlineData("the first see-through", false, true)]
    public void A_cue_that_is_covered_never_plays_and_its_turn_passes_on(string cover, bool left, bool right)
    {
        switch (cover)
        {
            case "an ad or dialog over the first":
                var scrim = _rt.CreateObject("AdFullScreen", _canvas);
                // Centred at -300 and 400 wide, it spans -500 to -100: all of the left button
                // (-360 to -240) and nothing of the right one.
                scrim.Size = new Vector2(400, 720);
                scrim.LocalPosition = new Vector3(-300, 0, 0);
                scrim.AddComponent<UiImage>();
                break;
            case "a full-screen overlay over both":
                var overlay = _rt.CreateObject("LoadingOverlay", _canvas);
                overlay.Size = new Vector2(1440, 720);
                // Half transparent on purpose: an overlay that lets the buttons show through must
                // still count as covering them.
                overlay.AddComponent<UiImage>().Alpha = 0.5f;
                break;
            case "the first hidden":
                _left.SetActive(false);
                break;
            case "the first see-through": // an open door's picture while the door is shut
                _left.GetComponent<UiImage>()!.Alpha = 0f;
                break;
        }
        // Where only the left is blocked, the right one already plays at 10.5 s, so a passed turn
        // costs no extra wait.
        Assert.Equal((left, right), MovingAt(10.5));
    }
}
