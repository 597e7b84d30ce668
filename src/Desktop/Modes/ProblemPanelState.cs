using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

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
