using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>The wash played through real drags and real contacts: sponge over dust and bubbles, then the brush.</summary>
public class WashTests : WorkshopTestBase
{
    private static double[] BubbleSounds(Workshop w) =>
        ((SilentSoundBackend)w.Rt.Device.Sound).Plays.Where(p => p.Clip == "test-bubble").Select(p => p.Time).ToArray();

    /// <summary>A place off the bubble field, where the held sponge touches nothing.</summary>
    private static readonly Vector2 Away = new(-8f, -4.4f);

    private static float Alpha(SceneObject o) => o.GetComponent<UiImage>()!.Alpha;

    /// <summary>Takes the sponge out and holds it, on the left of row 0.</summary>
    private static void TakeSponge(Workshop w)
    {
        w.Wash!.SpongeIcon();
        w.Rt.StepFrames(1);
        w.PickUp("sponge", BubbleAt(0, 0) - new Vector2(1.2f, 0));
    }

    /// <summary>Wipes the rows from <paramref name="first"/> to <paramref name="last"/> in a zigzag, a quarter unit a frame.</summary>
    private static void WipeRows(Workshop w, int first, int last, int columns = 10)
    {
        for (var r = first; r <= last; r++)
        {
            var leftToRight = (r - first) % 2 == 0;
            var start = BubbleAt(r, leftToRight ? 0 : columns - 1) + new Vector2(leftToRight ? -1.2f : 1.2f, 0);
            var end = BubbleAt(r, leftToRight ? columns - 1 : 0) + new Vector2(leftToRight ? 1.2f : -1.2f, 0);
            w.SweepTo(start);
            w.SweepTo(end);
        }
    }

    [Fact]
    public void Wiping_the_body_with_the_sponge_fades_the_dust_raises_every_bubble_and_hands_over_to_the_brush()
    {
        var w = NewWorkshop(wash: new WashLayout());
        GarageController.vehicleState = "Amb";
        var sponge = w["sponge"];
        var icon = w["BrushIcon"];
        TakeSponge(w);
        Assert.True(sponge.IsShown);
        Assert.False(w["SpongeIcon"].IsShown);

        WipeRows(w, 0, 5);
        w.Rt.Step(0.6);

        var raised = w.Listener("sponge").BubblesRaised;
        Assert.InRange(raised, 59, 60);
        Assert.Equal(raised, BubbleSounds(w).Length);
        Assert.Equal(raised, w.Bubbles.Count(b => !Workshop.ColliderOn(b)));
        Assert.All(w.Bubbles.Where(b => !Workshop.ColliderOn(b)), b => Assert.True(b.GetComponent<PresetTween>()!.IsComplete));
        Assert.All(w.Dust, d =>
        {
            Assert.Equal(0f, Alpha(d), 3);
            Assert.False(Workshop.ColliderOn(d));
        });

        // The hand-over: the brush is offered and the sponge goes away; the sponge was only ever moved.
        Assert.False(sponge.IsShown);
        Assert.True(icon.GetComponent<Button>()!.Enabled);
        Assert.True(icon.GetComponent<PresetTween>()!.IsPlaying);
        Assert.Same(w.Wash!.Owner, sponge.Parent);
        Assert.Equal(BodyType2D.Dynamic, w.Body("sponge").BodyType);
        Assert.Equal(BodyConstraints.FreezeAll, w.Body("sponge").Constraints);
        Assert.Equal("Amb", GarageController.vehicleState);
        w.Rt.Release();
    }

    [Fact]
    public void Wiping_one_bubble_over_and_over_counts_it_once_and_the_brush_is_not_offered()
    {
        var w = NewWorkshop(wash: new WashLayout());
        TakeSponge(w);
        for (var i = 0; i < 4; i++)
        {
            w.CarryTo(BubbleAt(3, 4));   // a jump onto it and off again: nothing else is touched on the way
            w.Rt.StepFrames(3);
            w.CarryTo(Away);
            w.Rt.StepFrames(3);
        }
        w.Rt.Step(1);
        Assert.Equal(1, w.Listener("sponge").BubblesRaised);
        Assert.Single(BubbleSounds(w));
        Assert.True(w["sponge"].IsShown);
        Assert.False(w["BrushIcon"].GetComponent<Button>()!.Enabled);
    }

    [Theory]
    [InlineData(0.2, 58)]  // the 59th follows within half a second: the 58th touch's check already reads 59
    [InlineData(1.0, 59)]  // the 59th comes later: its own check acts
    public void The_sponge_goes_half_a_second_after_the_first_touch_whose_check_reads_59(double gap, int acting)
    {
        var w = NewWorkshop(wash: new WashLayout());
        TakeSponge(w);
        // 57 bubbles well before: rows 0..4 and seven of row 5; then the 58th and the 59th alone, gap seconds apart.
        WipeRows(w, 0, 4);
        w.SweepTo(BubbleAt(5, 0) - new Vector2(1.2f, 0));
        w.SweepTo(BubbleAt(5, 6));
        w.CarryTo(Away);
        w.Rt.Step(1);
        Assert.Equal(57, w.Listener("sponge").BubblesRaised);
        w.CarryTo(BubbleAt(5, 7));
        w.Rt.StepFrames(3);
        w.CarryTo(Away);
        Assert.Equal(58, w.Listener("sponge").BubblesRaised);
        var t58 = BubbleSounds(w)[57];
        w.Rt.Step(t58 + gap - w.Rt.Time.Now);
        w.CarryTo(BubbleAt(5, 8));
        w.Rt.StepFrames(3);
        w.CarryTo(Away);
        Assert.Equal(59, w.Listener("sponge").BubblesRaised);
        var acts = BubbleSounds(w)[acting - 1] + 0.5;

        w.Rt.Step(acts - 0.05 - w.Rt.Time.Now);
        Assert.True(w["sponge"].IsShown);
        Assert.False(w["BrushIcon"].GetComponent<Button>()!.Enabled);
        w.Rt.Step(0.1);
        Assert.False(w["sponge"].IsShown);
        Assert.True(w["BrushIcon"].GetComponent<Button>()!.Enabled);
        w.Rt.Release();
    }

    [Fact]
    public void With_fewer_than_59_bubbles_the_brush_is_never_offered()
    {
        var w = NewWorkshop(wash: new WashLayout(Rows: 5, Columns: 11));   // 55 bubbles
        TakeSponge(w);
        WipeRows(w, 0, 4, columns: 11);
        w.Rt.Step(2);
        Assert.Equal(55, w.Listener("sponge").BubblesRaised);
        Assert.True(w["sponge"].IsShown);
        Assert.False(w["BrushIcon"].GetComponent<Button>()!.Enabled);
    }

    [Fact]
    public void The_carried_brush_pops_the_bubbles_it_touches_and_two_seconds_after_the_first_the_vehicle_is_clean()
    {
        var w = NewWorkshop(wash: new WashLayout());
        GarageController.vehicleState = "FireTruck";
        TakeSponge(w);
        WipeRows(w, 0, 5);
        w.Rt.Release();
        w.Rt.Step(1);

        w.Wash!.BrushIcon();
        var brush = w["brush"];
        Assert.True(brush.IsShown);
        Assert.False(w["BrushIcon"].IsShown);
        Assert.All(w.Bubbles, b => Assert.True(Workshop.ColliderOn(b)));
        w.Rt.StepFrames(1);

        w.PickUp("brush", BubbleAt(2, 0) - new Vector2(1.2f, 0));
        var body = w.Body("brush");
        Assert.Equal(BodyType2D.Kinematic, body.BodyType);
        Assert.Equal(0f, body.GravityScale);
        Assert.Same(w.Wash.Owner, brush.Parent);
        Assert.Equal(w.Wash.Owner.ChildCount - 1, brush.SiblingIndex);

        w.SweepTo(BubbleAt(2, 0));
        w.Rt.StepFrames(2);
        var first = w.Rt.Time.Now;
        Assert.True(Alpha(w.Bubbles[20]) < 1f);
        w.SweepTo(BubbleAt(2, 5), step: 0.2f);          // five more within the two seconds
        w.Rt.Step(first + 1.85 - w.Rt.Time.Now);
        Assert.True(brush.IsShown);
        Assert.Equal("FireTruck", GarageController.vehicleState);
        w.Rt.Step(0.3);
        Assert.False(brush.IsShown);
        Assert.Equal("Default", GarageController.vehicleState);

        for (var c = 0; c < 10; c++)
            Assert.Equal(c <= 5 ? 0f : 1f, Alpha(w.Bubbles[20 + c]), 3);
        Assert.All(w.Bubbles.Where(b => b.Position.Y != BubbleAt(2, 0).Y), b => Assert.Equal(1f, Alpha(b), 3));
        w.Rt.Release();
    }

    [Fact]
    public void Static_bubbles_are_never_touched_by_the_carried_brush()
    {
        // Why the bubbles carry dynamic bodies: a carried brush is kinematic, and two bodies that are not dynamic never touch.
        var w = NewWorkshop(wash: new WashLayout(BubblesDynamic: false));
        w.Wash!.BrushIcon();
        w.Rt.StepFrames(1);
        w.PickUp("brush", BubbleAt(2, 0) - new Vector2(1.2f, 0));
        w.SweepTo(BubbleAt(2, 9));
        w.Rt.Step(3);
        Assert.True(w["brush"].IsShown);
        Assert.All(w.Bubbles, b => Assert.Equal(1f, Alpha(b), 3));
        w.Rt.Release();
    }
}
