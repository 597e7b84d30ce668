using RescueStation.Desktop.Hosting;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>Window frames for scripts and the monkey: one window frame with a fixed 1/60 s game step, drawn; screenshots of the moment reached.</summary>
public sealed class WindowFrames(GameHost host) : IScenarioHost
{
    public void RunFrame()
    {
        if (host.CloseRequested) throw new ScenarioException("the window was closed");
        host.RunFrame(ScenarioRunner.FrameSeconds);
    }

    public bool Screenshot(string path) => host.SaveCurrentFrame(path);
}
