namespace RescueStation.Platform;

/// <summary>Keeps every line in memory (tests, the scenario runner) and forwards to an optional inner log.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> _entries = new();
    private readonly ILog? _inner;

    public MemoryLog(ILog? inner = null) => _inner = inner;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>
    /// How many of the latest lines are kept (older ones are dropped; <see cref="Written"/> still hears every line); null
    /// keeps every line (scripts query the whole log). A long monkey run keeps a bounded history.
    /// </summary>
    public int? Keep { get; init; }

    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>Raised after a line is recorded.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Add(new LogEntry(LogLevel.Info, message));
    public void Error(string message) => Add(new LogEntry(LogLevel.Error, message));

    public bool Contains(string text) => _entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public string AllText => string.Join('\n', _entries.Select(e => e.Message));

    public void Clear() => _entries.Clear();

    private void Add(LogEntry entry)
    {
        _entries.Add(entry);
        if (Keep is { } keep && _entries.Count > keep + keep / 4) _entries.RemoveRange(0, _entries.Count - keep);
        if (_inner is not null)
        {
            if (entry.Level == LogLevel.Error) _inner.Error(entry.Message); else _inner.Info(entry.Message);
        }
        Written?.Invoke(entry);
    }
}
