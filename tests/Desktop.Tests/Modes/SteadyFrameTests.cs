using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Modes;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>
/// The window builds a draw list every frame; garbage made there adds up to collections that show as long frames.
/// On the game's own scenes, once they have settled, building the draw list allocates nothing.
/// </summary>
[Collection(GameProcessState.Name)]
public sealed class SteadyFrameTests
{
    /// <summary>A fresh session with consent already given, so no dialog comes and goes while frames are measured.</summary>
    private static GameSession Session() =>
        GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog(), new StandInSettings { Consent = ConsentBehaviour.Obtained });

    [Theory]
    [InlineData("MainScene")]
    [InlineData("Corridor")]
    [InlineData("OutdoorGarage")]
    [InlineData("IndoorGarage")]
    [InlineData(DemoScene.Name)]
    public void Building_the_draw_list_of_a_settled_scene_allocates_nothing(string scene)
    {
        using var session = Session();
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.LoadSceneNow(scene));
        host.Run(120);
        var list = new DrawList();
        runtime.BuildDrawList(list);

        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.BuildDrawList(list);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(list.Count > 0, "the scene draws nothing");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("Corridor")]
    [InlineData("OutdoorGarage")]
    [InlineData("IndoorGarage")]
    [InlineData(DemoScene.Name)]
    public void Whole_frames_of_a_settled_scene_allocate_nothing(string scene)
    {
        using var session = Session();
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.LoadSceneNow(scene));
        host.Run(600);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A game left alone for a minute: past the idle cues' start, so cue after cue picks the next object to invite
    /// with (a walk over the scene's objects and a hit test every few seconds). Once the first cue has played (the
    /// run's first hit test sizes its lists), not one frame of the minute, draw list included, allocates.
    /// </summary>
    [Theory]
    [InlineData("MainScene")]
    [InlineData("Corridor")]
    [InlineData("OutdoorGarage")]
    [InlineData("IndoorGarage")]
    [InlineData("Washroom")]
    [InlineData("Gym")]
    [InlineData("ControlRoom")]
    [InlineData("Upstairs")]
    public void A_minute_left_alone_with_the_idle_cues_inviting_allocates_nothing_in_any_frame(string scene)
    {
        using var session = Session();
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.LoadSceneNow(scene));
        var cues = runtime.FindAll<Game.IdleCue>().ToList();
        var frames = 0;
        while (!cues.Exists(c => c.IsCueing) && frames++ < 20 * 60) host.RunFrame();
        Assert.True(frames < 20 * 60, "no idle cue played in 20 s");

        var cuesBegun = 0;
        var wasCueing = true;
        long allocated = 0, most = 0;
        for (var i = 0; i < 3600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            var frame = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += frame;
            most = Math.Max(most, frame);
            var cueing = cues.Exists(c => c.IsCueing);
            if (cueing && !wasCueing) cuesBegun++;
            wasCueing = cueing;
        }

        Assert.True(cuesBegun >= 5, $"only {cuesBegun} idle cues began in the minute: it did not test what it is for");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 3600 frames (at most {most} in one)");
    }

    [Fact]
    public void Wiping_the_dusty_vehicle_with_the_sponge_allocates_nothing_per_frame_once_the_bubbles_under_it_are_up()
    {
        using var session = Session();
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        Game.GarageOutdoor.vehicleName = "Ambulance";
        Game.GarageController.vehicleState = "Amb";
        Assert.True(runtime.LoadSceneNow("IndoorGarage"));
        host.Run(120);
        runtime.Tap(runtime.Find("SpongeIcon")!);
        var sponge = runtime.Find("sponge")!;
        Assert.True(sponge.IsShown);

        // Two sweeps along the lower body raise the bubbles there (not enough to hand over to the brush) ...
        var left = new System.Numerics.Vector2(230, 495);
        var right = new System.Numerics.Vector2(840, 495);
        runtime.Press(runtime.ScreenCenterOf(sponge));
        void Sweep(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
        {
            for (var i = 1; i <= 40; i++) runtime.MoveTo(System.Numerics.Vector2.Lerp(from, to, i / 40f));
        }
        Sweep(runtime.ScreenCenterOf(sponge), left);
        Sweep(left, right);
        Sweep(right, left);
        runtime.Step(1);
        var raised = sponge.GetComponent<Game.ApplicatorListener>()!;
        Assert.InRange(typeof(Game.ApplicatorListener).GetProperty("BubblesRaised", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(raised) as int? ?? 0, 10, 58);

        // ... and wiping on over them, frame by frame with the draw list, allocates nothing.
        var list = new DrawList();
        runtime.BuildDrawList(list);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep(left, right);
        Sweep(right, left);
        runtime.BuildDrawList(list);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        runtime.Release();

        Assert.True(sponge.IsShown);
        Assert.Equal(0, allocated);
    }
}
