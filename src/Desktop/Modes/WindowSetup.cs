using RescueStation.Desktop.Hosting;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>Opens the window for a session and wires the scene-problem panel to the session's scene loads.</summary>
public static class WindowSetup
{
    /// <summary>
    /// Opens the window host on the session's runtime. Scripts, the monkey and the bench always run in a 1440 × 720 window
    /// (<paramref name="forceWindowed"/>), so screenshots and timings do not depend on the monitor. Null, having said why
    /// on <paramref name="output"/>, when no window can be opened.
    /// </summary>
    public static GameHost? Open(GameSession session, HostOptions options, ILog log, TextWriter output, bool forceWindowed = true)
    {
        GameHost host;
        try
        {
            host = new GameHost(session.Runtime, forceWindowed ? options with { Windowed = true } : options, session.ContentDirectory, log);
        }
        catch (InvalidOperationException e)
        {
            output.WriteLine("error: " + e.Message);
            return null;
        }
        var panel = new ProblemPanelState(session.ContentDirectory);
        session.Scenes.Loaded += report => host.ProblemLines = panel.OnLoad(report);
        return host;
    }
}
