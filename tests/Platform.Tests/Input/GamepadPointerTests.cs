/*
 * Drives a GamepadPointer with made-up pad states and checks what reaches the scene: taps, drags,
 * arrow keys and the hand's position. The fixture wraps a manual mouse in the pad pointer and
 * installs it as the runtime's pointer input, so both devices compete for one pointer. Each
 * simulated frame feeds the pad first and then runs the runtime, and the tests read the shared
 * log, the pad and the runtime afterwards.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Input;

/// <summary>The gamepad behind the input layer: a fake pad fed each frame, as the window feeds raylib's.</summary>
public class GamepadPointerTests
{
    private sealed class Fixture
    {
        public readonly PointerScene S = new();
        public readonly ManualPointer Mouse = new() { Position = new Vector2(100, 100) };
        public readonly GamepadPointer Pad;
        public readonly SceneObject Prop, Piece;

        public Fixture()
        {
            // The pad holds the mouse it wraps, so moving Mouse in a test is how the pointer is
            // handed back.
            Pad = new GamepadPointer(Mouse, S.Rt);
            S.Rt.Pointer.Input = Pad;
            Prop = S.Ui("Prop", new Vector2(0, 0), new Vector2(160, 160)); // at the screen's centre, where the hand starts
            Prop.AddComponent<Tappable>().Trace = S.Log;
            Piece = S.Ui("Piece", new Vector2(-400, -200), new Vector2(120, 120));
            Piece.AddComponent<Piece>().Trace = S.Log;
            S.Rt.StepFrames(1);
        }

        /// <summary>Frames with the pad in one state.</summary>
        public void Frames(int n, GamepadState pad)
        {
            for (var i = 0; i < n; i++)
            {
                // Feed comes before Frame so that the frame sees this state; the other way round
                // each input would arrive a frame late.
                Pad.Feed(pad, PointerScript.FrameSeconds);
                S.Rt.Frame(PointerScript.FrameSeconds);
            }
        }
    }

    private static GamepadState Pad(float x = 0, float y = 0, bool a = false, bool up = false, bool down = false, bool left = false, bool right = false) =>
        new(true, new Vector2(x, y), a, up, down, left, right);

    [Fact]
    public void A_taps_what_the_hand_points_at_and_a_hold_is_a_press_until_A_lets_go()
    {
        var f = new Fixture();
        // A tap takes two frames, one with A down and one with it up, because press and release
        // come from the change between states.
        f.Frames(1, Pad(a: true));
        Assert.True(f.Pad.Active);
        f.Frames(1, Pad());
        Assert.Equal(["Prop:Press", "Prop:Release", "Prop:Click"], f.S.Log);

        f.S.Log.Clear();
        f.Frames(90, Pad(a: true));
        // Ninety held frames give one Press: holding does not repeat it, and the click waits for
        // the release.
        Assert.Equal(["Prop:Press"], f.S.Log);
        Assert.True(f.S.Rt.Pointer.IsPointerDown);
        f.Frames(1, Pad());
        Assert.Equal(["Prop:Press", "Prop:Release", "Prop:Click"], f.S.Log);
    }

    [Theory]
    [InlineData(1f, 0f, 60, 1440f, 360f)]     // a full second right: 900 px, stopped at the edge
    [InlineData(-0.5f, 0f, 60, 270f, 360f)]
    [InlineData(0f, 1f, 30, 720f, 720f)]
    [InlineData(0.12f, 0.12f, 120, 720f, 360f)] // inside the dead zone: the hand rests
    public void The_left_stick_moves_the_hand_at_its_speed_inside_the_screen(float x, float y, int frames, float endX, float endY)
    {
        // The hand starts at (720, 360) and full deflection is 900 px a second. Half left for 60
        // frames gives 720 - 450 = 270; full y for 30 frames would reach 810 and stops at the
        // bottom edge, 720. A stick at (0.12, 0.12) is deflected by about 0.17 and moves nothing.
        var f = new Fixture();
        f.Frames(frames, Pad(x, y));
        Assert.Equal(endX, f.Pad.Position.X, 0.5f);
        Assert.Equal(endY, f.Pad.Position.Y, 0.5f);
    }

    [Fact]
    public void A_held_while_the_stick_moves_drags_a_figure_with_the_hand()
    {
        var f = new Fixture();
        // To the piece: from (720, 360) to (320, 560), then A down and move away right.
        var toPiece = new Vector2(320, 560) - f.Pad.Position;
        // Thirty frames are half a second, so dividing by Speed * 0.5 gives the deflection that
        // covers the distance exactly: (-400, 200) over 450 is about (-0.89, 0.44), just within
        // full deflection.
        f.Frames(30, Pad(toPiece.X / (GamepadPointer.Speed * 0.5f), toPiece.Y / (GamepadPointer.Speed * 0.5f)));
        Assert.Equal(new Vector2(320, 560), f.Pad.Position, new Vec2Comparer(1f));
        f.Frames(1, Pad(a: true));
        f.Frames(20, Pad(x: 0.8f, a: true));
        f.Frames(1, Pad());

        Assert.Equal(["Piece:DragBegin", "Piece:DragEnd"], f.S.Log);
        // 0.8 of 900 px a second for 20 frames is 240 px, which carries the piece from 320 to
        // about 560; 500 leaves room for the start of the drag.
        Assert.True(f.S.Rt.ScreenCenterOf(f.Piece).X > 500);
    }

    [Fact]
    public void The_D_pad_is_the_arrow_keys_so_it_moves_the_scanning()
    {
        var f = new Fixture();
        f.Frames(1, Pad(right: true));
        // The empty frame releases the key, so the next arrow counts as a new press.
        f.Frames(1, Pad());
        Assert.True(f.S.Rt.Access.Enabled); // the first arrow turns the scanning on
        var first = f.S.Rt.Access.Current?.Object.Name;
        Assert.Equal("Prop", first);
        f.Frames(1, Pad(left: true));
        Assert.True(f.S.Rt.IsKeyDown("Left"));
        f.Frames(1, Pad());
        Assert.False(f.S.Rt.IsKeyDown("Left"));
        // Piece lies to the left of Prop, so one Left step from Prop lands on it.
        Assert.Equal("Piece", f.S.Rt.Access.Current?.Object.Name);
        Assert.NotEqual(first, f.S.Rt.Access.Current?.Object.Name);
        Assert.False(f.Pad.Active); // arrows alone leave the pointer to the mouse
    }

    [Fact]
    public void The_mouse_takes_the_pointer_back_when_it_moves_and_a_pad_that_goes_away_lets_go()
    {
        var f = new Fixture();
        f.Frames(10, Pad(x: 1));
        Assert.True(f.Pad.Active);
        Assert.True(f.Pad.Hand!.IsShown);
        // Only a change of position hands the pointer over; until now the mouse rested at (100,
        // 100) while the pad stayed active.
        f.Mouse.Position = new Vector2(400, 400);
        f.Frames(1, Pad());
        Assert.False(f.Pad.Active);
        Assert.Equal(new Vector2(400, 400), f.S.Rt.Pointer.PointerPosition);
        Assert.False(f.Pad.Hand!.IsShown);

        f.Frames(1, Pad(a: true));
        Assert.True(f.S.Rt.Pointer.IsPointerDown);
        // A was still down in the last state, so the pad's disappearance itself must end the
        // press, or the pointer would stay down.
        f.Frames(1, GamepadState.None);
        Assert.False(f.S.Rt.Pointer.IsPointerDown);
    }

    private sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal but may hash differently, so a constant is
        /// the one hash that agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
