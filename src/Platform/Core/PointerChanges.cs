namespace RescueStation.Platform;

/// <summary>
/// The button changes of a pointer since the last frame, for <see cref="IPointerInput.TakeHiddenChanges"/>: every change
/// but the last, which the current state shows, unless the pointer has moved on since it (then the state it was made in
/// is routed as well, so a release lands where it happened).
/// </summary>
public sealed class PointerChanges
{
    private const int MaxKept = 64;
    private readonly List<PointerState> _changes = new();

    /// <summary>Records a change: the button went down (or up) at a position.</summary>
    public void Add(PointerState change)
    {
        if (_changes.Count == MaxKept) _changes.RemoveAt(0); // never read: keep only the latest
        _changes.Add(change);
    }

    /// <summary>Moves the changes that <paramref name="current"/> hides into <paramref name="into"/> and forgets them all.</summary>
    public void TakeHidden(PointerState current, List<PointerState> into)
    {
        var n = _changes.Count;
        for (var i = 0; i < n - 1; i++) into.Add(_changes[i]);
        if (n > 0 && (_changes[n - 1].Position != current.Position || _changes[n - 1].Down != current.Down)) into.Add(_changes[n - 1]);
        _changes.Clear();
    }
}
