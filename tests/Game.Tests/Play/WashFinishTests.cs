using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>
/// The wash ends clean whatever the order of the sweeps: the set of the wash fixture (60 bubbles in six rows, dust on
/// the top row) with its finishing part. Whether the sponge goes before it has reached the dust (a sweep from the bottom
/// up) or the brush before it has reached every bubble (it goes two seconds after its first), nothing stays on the
/// vehicle once it counts as clean, and a sparkle and a cheer follow.
/// </summary>
public class WashFinishTests : WorkshopTestBase
{
    private static float Alpha(SceneObject o) => o.GetComponent<UiImage>()!.Alpha;

    private static int Cheers(Workshop w) => ((SilentSoundBackend)w.Rt.Device.Sound).Plays.Count(p => p.Clip == "test-cheer");

    /// <summary>Sweeps the bubble rows in <paramref name="order"/> with the sponge, until the sponge goes.</summary>
    private static void Sponge(Workshop w, string order)
    {
        w.Wash!.SpongeIcon();
        w.Rt.StepFrames(1);
        w.PickUp("sponge", BubbleAt(5, 0) - new Vector2(1.2f, 0));
        IEnumerable<(Vector2 From, Vector2 To)> strokes = order switch
        {
            "bottom-up" => Enumerable.Range(0, 6).Reverse().Select(r => (BubbleAt(r, 0) - new Vector2(1.2f, 0), BubbleAt(r, 9) + new Vector2(1.2f, 0))),
            "top-down" => Enumerable.Range(0, 6).Select(r => (BubbleAt(r, 9) + new Vector2(1.2f, 0), BubbleAt(r, 0) - new Vector2(1.2f, 0))),
            "side-to-side" => Enumerable.Range(0, 10).Select(c => (BubbleAt(5, c) - new Vector2(0, 1.2f), BubbleAt(0, c) + new Vector2(0, 1.2f))),
            _ => Circles(),
        };
        foreach (var (from, to) in strokes)
        {
            if (!w["sponge"].IsShown) break;
            w.SweepTo(from);
            w.SweepTo(to);
        }
        w.Rt.Step(0.6);
        w.Rt.Release();
    }

    /// <summary>Small circles, round after round, over the body from bottom right to top left.</summary>
    private static IEnumerable<(Vector2, Vector2)> Circles()
    {
        for (var r = 5; r >= 0; r -= 2)
            for (var c = 9; c >= 0; c -= 2)
            {
                var centre = BubbleAt(r, c) + new Vector2(-0.5f, 0.5f);
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4;
                    var b = (k + 1) * MathF.PI / 4;
                    yield return (centre + 0.8f * new Vector2(MathF.Cos(a), MathF.Sin(a)), centre + 0.8f * new Vector2(MathF.Cos(b), MathF.Sin(b)));
                }
            }
    }

    [Theory]
    [InlineData("top-down")]
    [InlineData("bottom-up")]
    [InlineData("side-to-side")]
    [InlineData("circles")]
    public void Whatever_the_sweeps_the_vehicle_ends_without_dust_or_bubbles_then_sparkles_and_cheers(string order)
    {
        var w = NewWorkshop(wash: new WashLayout(Finish: true));
        GarageController.vehicleState = "Amb";
        Sponge(w, order);
        Assert.False(w["sponge"].IsShown); // the sponge has handed over
        w.Rt.Step(WashFinish.FadeSeconds + 0.05);
        Assert.All(w.Dust, d => Assert.Equal(0f, Alpha(d), 3));

        // The brush: one short stroke over a corner, then the child lets go.
        w.Wash!.BrushIcon();
        w.Rt.StepFrames(1);
        w.PickUp("brush", BubbleAt(0, 0) - new Vector2(1.2f, 0));
        w.SweepTo(BubbleAt(0, 2));
        w.Rt.Release();
        Assert.Equal(0, Cheers(w));
        w.Rt.Step(2.1);
        Assert.Equal("Default", GarageController.vehicleState);
        Assert.False(w["brush"].IsShown);
        w.Rt.Step(WashFinish.FadeSeconds + 0.05);

        Assert.All(w.Bubbles, b => Assert.Equal(0f, Alpha(b), 3));
        Assert.All(w.Dust, d => Assert.Equal(0f, Alpha(d), 3));
        Assert.True(w["Sparkle"].IsShown);
        Assert.Equal(1, Cheers(w));
        Assert.True(w.Finish!.Finished);
    }

    [Fact]
    public void Nothing_is_wiped_for_the_child_before_the_sponge_has_handed_over()
    {
        var w = NewWorkshop(wash: new WashLayout(Finish: true));
        w.Wash!.SpongeIcon();
        w.Rt.StepFrames(1);
        w.PickUp("sponge", BubbleAt(5, 0) - new Vector2(1.2f, 0));
        w.SweepTo(BubbleAt(5, 9) + new Vector2(1.2f, 0)); // one row at the bottom, far from the dust
        w.Rt.Step(1);
        Assert.True(w["sponge"].IsShown);
        Assert.All(w.Dust, d => Assert.Equal(1f, Alpha(d), 3));
        Assert.False(w.Finish!.DustCleared);
        w.Rt.Release();
    }
}
