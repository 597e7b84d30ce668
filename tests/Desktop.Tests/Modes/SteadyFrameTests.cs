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
    [Theory]
    [InlineData("MainScene")]
    [InlineData("Corridor")]
    [InlineData("OutdoorGarage")]
    [InlineData(DemoScene.Name)]
    public void Building_the_draw_list_of_a_settled_scene_allocates_nothing(string scene)
    {
        using var session = GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog(), new StandInSettings { Consent = ConsentBehaviour.Obtained });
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
    [InlineData(DemoScene.Name)]
    public void Whole_frames_of_a_settled_scene_allocate_nothing(string scene)
    {
        using var session = GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog(), new StandInSettings { Consent = ConsentBehaviour.Obtained });
        var runtime = session.Runtime;
        var host = new HeadlessHost(runtime);
        Assert.True(runtime.LoadSceneNow(scene));
        host.Run(600);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
