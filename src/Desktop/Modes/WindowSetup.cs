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

/// <summary>
/// What the problem panel shows after each scene load: the problems of the scene now playing. When a load fails (the
/// file is missing or not JSON) its problem stays listed over the scene that is played instead (the previous one, or the
/// fallback started after it) until the next load.
/// </summary>
public sealed class ProblemPanelState(string contentDirectory)
{
    private IReadOnlyList<string> _failed = [];

    /// <summary>The panel's lines after <paramref name="report"/>'s load.</summary>
    public IReadOnlyList<string> OnLoad(SceneLoadReport report)
    {
        var lines = ProblemPanel.Lines(report, contentDirectory);
        if (!report.Built)
        {
            _failed = lines;
            return lines;
        }
        var shown = _failed.Concat(lines).ToArray();
        _failed = [];
        return shown;
    }
}
