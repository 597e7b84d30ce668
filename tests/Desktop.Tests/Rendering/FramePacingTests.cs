/*
 * Tests the two halves of deciding whether a frame may be held back: PresentedFrame measures how
 * far a new draw list differs from the remembered one, and FramePacing judges that measure
 * together with elapsed time and input. The measuring tests store a frame through Shown, then pass
 * the next list and view to MotionTo, so Remember has to run first. A null motion stands for a
 * change besides place and colour, and MayWait refuses it. The pacing tests give MayWait hand-made
 * motions, so they don't depend on the measuring.
 */
using System.Numerics;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// A game left alone draws slow motion a few pixels at a time; anything fast, anything new, and every frame with input
/// or a held pointer draws at once. How far a frame moved is measured on the picture itself, in reference pixels.
/// </summary>
public class FramePacingTests
{
    /// <summary>The camera of the reference screen: 5 units half-height, so 72 reference pixels a unit.</summary>
    private static FrameView View(float scale = 1f, Vector2? center = null) =>
        new(Letterbox.Fit(1440 * scale, 720 * scale), center ?? Vector2.Zero, 5f, new Platform.Color(0.5f, 0.5f, 0.5f), 1);

    /// <summary>
    /// 720 reference pixels over the camera's full height of 10 units; dividing by it turns a pixel
    /// distance into world units.
    /// </summary>
    private const float PixelsPerUnit = 72f;

    /// <summary>
    /// A square centred on its position: the pivot is its middle, and the rotation comes before the
    /// translation, so it turns on the spot.
    /// </summary>
    private static DrawItem Picture(string sprite, Vector2 at, float turn = 0f, float alpha = 1f, float size = 1f) => new()
    {
        Kind = DrawKind.Sprite,
        Sprite = sprite,
        Transform = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(at),
        Size = new Vector2(size, size),
        Pivot = new Vector2(0.5f, 0.5f),
        Color = new Platform.Color(1, 1, 1, alpha),
    };

    private static DrawList List(params DrawItem[] items)
    {
        var list = new DrawList();
        foreach (var i in items) list.Add(i);
        return list;
    }

    private static PresentedFrame Shown(FrameView view, params DrawItem[] items)
    {
        var p = new PresentedFrame();
        p.Remember(List(items), view);
        return p;
    }

    [Fact]
    public void Motion_is_the_longest_way_an_edge_travelled_in_reference_pixels_at_every_window_size()
    {
        foreach (var scale in new[] { 1f, 4f / 3f, 8f / 3f })
        {
            var view = View(scale);
            var shown = Shown(view, Picture("a", Vector2.Zero), Picture("b", new Vector2(2, 0)));
            // One picture goes up half a pixel and the other right by two: the result is the
            // larger, 2, not their sum, and it stays 2 in the larger windows because the unit is
            // the reference pixel.
            var motion = shown.MotionTo(List(Picture("a", new Vector2(0, 0.5f / PixelsPerUnit)), Picture("b", new Vector2(2 + 2f / PixelsPerUnit, 0))), view);
            Assert.NotNull(motion);
            Assert.Equal(2f, motion.Value.Pixels, 3);
            Assert.Equal(0f, motion.Value.Colour);
        }
    }

    [Fact]
    public void A_turning_picture_moves_as_fast_as_the_middle_of_its_edges_and_a_fade_counts_as_colour()
    {
        var view = View();
        var shown = Shown(view, Picture("sun", Vector2.Zero, size: 2f));
        var turn = 0.02f; // radians: an edge's middle, 1 unit out, moves 0.02 units
        // The edge's middle travels the chord 2·sin(0.01) units, about 1.44 pixels; a corner, √2
        // units out, would give about 2.04.
        var turned = shown.MotionTo(List(Picture("sun", Vector2.Zero, turn, size: 2f)), view)!.Value;
        Assert.Equal(2 * MathF.Sin(turn / 2) * PixelsPerUnit, turned.Pixels, 2);

        var faded = shown.MotionTo(List(Picture("sun", Vector2.Zero, alpha: 0.9f, size: 2f)), view)!.Value;
        Assert.Equal(0f, faded.Pixels, 4);
        Assert.Equal(0.1f, faded.Colour, 4);
    }

    [Fact]
    public void A_camera_that_moves_moves_everything_it_shows()
    {
        var shown = Shown(View(), Picture("a", Vector2.Zero));
        // The picture keeps its world position and only the camera shifts, by 1/72 unit, so the
        // whole pixel comes from comparing the views.
        var motion = shown.MotionTo(List(Picture("a", Vector2.Zero)), View(center: new Vector2(1f / PixelsPerUnit, 0)));
        Assert.Equal(1f, motion!.Value.Pixels, 3);
    }

    /// <summary>
    /// Each row differs in one respect from the frame the test remembers: a lone "a" at the origin
    /// in the default view.
    /// </summary>
    public static TheoryData<string, DrawItem[], FrameView> ChangesBesidesPlaceAndColour() => new()
    {
        { "another sprite", [Picture("b", Vector2.Zero)], View() },
        { "one more item on screen", [Picture("a", Vector2.Zero), Picture("c", Vector2.One)], View() },
        { "an item gone", [], View() },
        { "another window size", [Picture("a", Vector2.Zero)], View(2f) },
        { "the atlas rebuilt", [Picture("a", Vector2.Zero)], View() with { AtlasVersion = 2 } },
    };

    [Theory]
    [MemberData(nameof(ChangesBesidesPlaceAndColour))]
    public void A_change_besides_place_and_colour_is_no_motion_and_draws_at_once(string change, DrawItem[] now, FrameView view)
    {
        var shown = Shown(View(), Picture("a", Vector2.Zero));
        Assert.True(shown.MotionTo(List(now), view) is null, change);
    }

    [Fact]
    public void What_draws_nothing_in_the_viewport_is_no_part_of_the_picture()
    {
        var view = View();
        var offScreen = new Vector2(100, 0); // far right of the 20-unit-wide screen
        // The ghost lies inside the viewport and is left out for its zero alpha alone; the smoke
        // is opaque but out of sight.
        var shown = Shown(view, Picture("a", Vector2.Zero), Picture("smoke", offScreen), Picture("ghost", Vector2.One, alpha: 0f));
        // Off-screen puffs come and go and a see-through item leaves: the picture is the same.
        var motion = shown.MotionTo(List(Picture("a", Vector2.Zero), Picture("smoke", offScreen), Picture("smoke", offScreen + Vector2.One)), view);
        Assert.Equal(new FrameMotion(0f, 0f), motion);
        // One coming into the viewport is a change.
        Assert.Null(shown.MotionTo(List(Picture("a", Vector2.Zero), Picture("smoke", new Vector2(9.9f, 0))), view));
    }

    /// <summary>
    /// Both size and speed matter: 1 pixel in 0.1 s (10 a second) waits, 3 pixels in 0.2 s (15 a
    /// second) is too large a step, and 1.6 pixels in 1/60 s (96 a second) is too fast. The held
    /// row is slower than the first, so only the pointer stops it waiting.
    /// </summary>
    public static TheoryData<string, float, float, double, double, bool, bool> Cases() => new()
    {
        // what,                                   pixels, colour, since drawn, idle, held, waits
        { "slow drift, under a step",               1.0f,  0f,     0.1,   10,  false, true },
        { "slow drift, a whole step",               3.0f,  0f,     0.2,   10,  false, false },
        { "slow fade, under a step",                0f,    0.02f,  0.1,   10,  false, true },
        { "a fade of a step",                       0f,    0.03f,  0.1,   10,  false, false },
        { "fast: 1 pixel in one frame",             1.6f,  0f,     1 / 60.0, 10, false, false },
        { "fast colour",                            0f,    0.02f,  1 / 60.0, 10, false, false },
        { "just after input",                       1.0f,  0f,     0.1,   2.9, false, false },
        { "the pointer held (a drag, a pedal)",     0.1f,  0f,     1 / 60.0, 10, true,  false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_calm_game_waits_only_for_small_slow_changes(string what, float pixels, float colour, double sinceDrawn, double idle, bool held, bool waits)
    {
        // A new pacer for each row, so the count of paced frames starts at zero and shows this one
        // decision.
        var pacing = new FramePacing { Enabled = true };
        Assert.True(waits == pacing.MayWait(new FrameMotion(pixels, colour), sinceDrawn, idle, held), what);
        Assert.Equal(waits ? 1 : 0, pacing.FramesPaced);
    }

    [Fact]
    public void Off_or_with_a_change_besides_motion_it_never_waits()
    {
        // This motion is slower than one that waits when pacing is enabled, so the default off
        // state alone decides.
        Assert.False(new FramePacing().MayWait(new FrameMotion(0.5f, 0f), 0.1, 60, false));
        Assert.False(new FramePacing { Enabled = true }.MayWait(null, 0.1, 60, false));
    }
}
