/*
 * Loads the shipped helicopter scene and measures, in screen pixels, where its pictures land.
 * `Load` builds the runtime, `ScreenRect` turns a picture into a screen box, and `Overlap`
 * compares two boxes. One test sets the helicopter down by hand at the corners of its flight box;
 * the other flies it with the up button until the rope takes the puppy. World y grows upwards and
 * screen y downwards, so the water's top is the `Min.Y` of its box.
 */
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The shipped helicopter mission as drawn: anywhere in its flight box the whole helicopter is on screen and clear of the
/// flight buttons, and where the rope's end takes the puppy the rope and the saved puppy hang whole above the water.
/// </summary>
public class HelicopterLayoutTests : GameTestBase
{
    /// <summary>
    /// `accNum` is static and outlives a test, so it is set here before the scene loads rather than
    /// left at what an earlier test chose.
    /// </summary>
    private GameRuntime Load()
    {
        ControlRoom.accNum = 7;
        var rt = NewRuntime();
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow("HelicopterScene"));
        rt.StepFrames(2);
        return rt;
    }

    /// <summary>The screen rectangle (min, max) of an object's picture.</summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(GameRuntime rt, SceneObject o)
    {
        // The pivot is a fraction of the size: with pivot (0.5, 0.5) and size 100 by 40 the
        // picture runs from (-50, -20) to (50, 20) around its origin.
        var lo = -o.Pivot * o.Size;
        var hi = (Vector2.One - o.Pivot) * o.Size;
        // All four corners are needed, because a turn or the mirrored scale can make any of them
        // the leftmost or topmost on screen.
        var corners = new[] { lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y) }.Select(c => rt.WorldToScreen(o.TransformPoint(c))).ToArray();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0..10 and
    /// 10..20 are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The two MinY corners are tried in both facings, the MaxY corners in one each.
    /// </summary>
    [Theory]
    [InlineData(SpaceToyScript.MinX, SpaceToyScript.MinY, true)]
    [InlineData(SpaceToyScript.MinX, SpaceToyScript.MaxY, true)]
    [InlineData(SpaceToyScript.MaxX, SpaceToyScript.MinY, false)]
    [InlineData(SpaceToyScript.MaxX, SpaceToyScript.MaxY, false)]
    [InlineData(SpaceToyScript.MinX, SpaceToyScript.MinY, false)]
    [InlineData(SpaceToyScript.MaxX, SpaceToyScript.MinY, true)]
    public void At_every_corner_of_its_flight_box_the_helicopter_is_whole_on_screen_and_clear_of_the_buttons(float x, float y, bool facingLeft)
    {
        var rt = Load();
        var heli = rt.Find("Helicopter")!;
        heli.Position = new Vector3(x, y, heli.Position.Z);
        var s = SpaceToyScript.FacingScale;
        // A positive x scale faces left and a negative one mirrors the picture; only x changes
        // sign.
        heli.LocalScale = new Vector3(facingLeft ? s : -s, s, s);
        rt.StepFrames(1);

        var parts = heli.SelfAndDescendants().Where(o => o.IsShown && o.GetComponent<UiImage>() is not null).ToList();
        Assert.NotEmpty(parts);
        var buttons = rt.ActiveScene.Find("/UI")!.SelfAndDescendants()
            .Where(o => o.IsShown && (o.GetComponent<Button>() is not null || o.GetComponent<PointerRelay>() is not null)).ToList();
        // Without this, an empty list would let the loop below pass with nothing compared.
        Assert.NotEmpty(buttons);
        foreach (var part in parts)
        {
            var r = ScreenRect(rt, part);
            Assert.True(r.Min.X >= 0 && r.Min.Y >= 0 && r.Max.X <= Camera.ReferenceWidth && r.Max.Y <= Camera.ReferenceHeight,
                $"{part.Path} is drawn at {r.Min}..{r.Max}, off the screen");
            foreach (var b in buttons)
                Assert.False(Overlap(r, ScreenRect(rt, b)), $"{part.Path} ({r.Min}..{r.Max}) lies over {b.Path}");
        }
    }

    [Fact]
    public void Where_the_ropes_end_takes_the_puppy_the_rope_and_the_saved_puppy_hang_whole_above_the_water()
    {
        var rt = Load();
        var heli = rt.Find("Helicopter")!;
        var dog = rt.ActiveScene.AllObjects().First(o => o.Name == "dog" && o.IsShown);
        var water = rt.ActiveScene.AllObjects().First(o => o.Name == "FloodWater" && o.IsShown);
        var waterTop = ScreenRect(rt, water).Min.Y;
        // Fly straight up from the bottom of the box under the puppy until the rope takes it.
        var dogAt = dog.TransformPoint((new Vector2(0.5f, 0.5f) - dog.Pivot) * dog.Size);
        heli.Position = new Vector3(dogAt.X, SpaceToyScript.MinY, heli.Position.Z);
        rt.StepFrames(1);
        var relay = rt.ActiveScene.Find("/UI/Remote/UpButton")!;
        rt.Press(rt.ScreenCenterOf(relay));
        // Child 1 is the rope, which becomes active on taking the puppy. The cap of 120 frames
        // turns a miss into the failure below instead of an endless loop.
        for (var i = 0; i < 120 && !heli.GetChild(1).ActiveSelf; i++) rt.StepFrames(1);
        rt.Release();
        Assert.True(heli.GetChild(1).ActiveSelf, "the rope never took the puppy");
        rt.Step(0.6);
        var rope = ScreenRect(rt, heli.GetChild(1));
        var saved = ScreenRect(rt, heli.GetChild(1).GetChild(0));
        foreach (var (what, r) in new[] { ("rope", rope), ("saved puppy", saved) })
        {
            Assert.True(r.Max.Y <= waterTop, $"the {what} reaches down to {r.Max.Y}, under the water's top at {waterTop}");
            Assert.True(r.Min.Y >= 0 && r.Min.X >= 0 && r.Max.X <= Camera.ReferenceWidth, $"the {what} is off the screen: {r.Min}..{r.Max}");
        }
    }
}
