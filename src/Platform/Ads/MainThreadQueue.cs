namespace RescueStation.Platform;

/// <summary>Work that the stand-in services deliver later, on the game thread, between frames (real time).</summary>
public sealed class MainThreadQueue
{
    private readonly List<(double due, long order, Action action)> _items = new();
    private readonly Func<double> _now;
    private long _order;

    public MainThreadQueue(Func<double> now) => _now = now;

    public int Pending => _items.Count;

    /// <summary>Runs <paramref name="action"/> at the first pump at least <paramref name="delaySeconds"/> from now.</summary>
    public void Post(double delaySeconds, Action action) => _items.Add((_now() + Math.Max(0, delaySeconds), _order++, action));

    /// <summary>Runs everything that is due, in due order; work posted while pumping waits for the next pump.</summary>
    public void Pump(Action<Exception> onError)
    {
        if (_items.Count == 0) return;
        var now = _now() + 1e-9;
        var due = _items.Where(i => i.due <= now).OrderBy(i => i.due).ThenBy(i => i.order).ToList();
        if (due.Count == 0) return;
        _items.RemoveAll(i => i.due <= now);
        foreach (var (_, _, action) in due)
        {
            try { action(); }
            catch (Exception e) { onError(e); }
        }
    }
}
