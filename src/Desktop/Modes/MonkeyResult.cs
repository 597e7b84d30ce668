namespace RescueStation.Desktop.Modes;

/// <summary>
/// How a monkey run ended: every event ran and the pending work after them finished cleanly, or the first exception or
/// counted error happened. <see cref="Culprit"/> is the last event begun before it (the start, event 0, when none);
/// an error can come from work an earlier event began (a loading overlay, an ad), so <see cref="LastEvents"/> names the
/// events of the few seconds before it, and <see cref="FailedAt"/> says when it came.
/// </summary>
public sealed record MonkeyResult(int EventsRun, MonkeyEvent? Culprit, string? Failure, IReadOnlyList<MonkeyEvent> Events)
{
    public bool Passed => Culprit is null;

    /// <summary>The game's real-time clock when the failure came.</summary>
    public double FailedAt { get; init; }

    /// <summary>True when it came after the last event, while the monkey waited out the game's pending work.</summary>
    public bool WhileSettling { get; init; }

    /// <summary>The events before the failure: those begun in the <see cref="Monkey.RecentSeconds"/> before it, at least the last three.</summary>
    public IReadOnlyList<MonkeyEvent> LastEvents { get; init; } = Array.Empty<MonkeyEvent>();
}
