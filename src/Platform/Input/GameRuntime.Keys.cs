namespace RescueStation.Platform;

/// <summary>
/// Keys: the host queues the names of keys pressed since the last frame ("F3", "M"); during the next frame
/// <see cref="WasKeyPressed"/> answers for them. The game uses keys only for developer conveniences.
/// </summary>
public sealed partial class GameRuntime
{
    private HashSet<string> _keysQueued = new(StringComparer.Ordinal);
    private HashSet<string> _keysThisFrame = new(StringComparer.Ordinal);

    /// <summary>Records a key press; it counts during the next frame.</summary>
    public void QueueKeyPress(string key) => _keysQueued.Add(key);

    /// <summary>True during the frame after the key was pressed.</summary>
    public bool WasKeyPressed(string key) => _keysThisFrame.Contains(key);

    /// <summary>Moves the queued key presses into the current frame (called at the start of each frame).</summary>
    internal void TakeKeyPresses()
    {
        (_keysThisFrame, _keysQueued) = (_keysQueued, _keysThisFrame);
        _keysQueued.Clear();
    }
}
