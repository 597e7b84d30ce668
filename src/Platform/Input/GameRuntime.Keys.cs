namespace RescueStation.Platform;

/// <summary>
/// Keys: the host queues the names of keys pressed since the last frame ("F3", "M", "Space", "Enter"); during the next
/// frame <see cref="WasKeyPressed"/> answers for them. Hosts that know when a key goes up as well report both edges with
/// <see cref="SetKeyDown"/> (which queues the press too), and <see cref="IsKeyDown"/> answers while it is held: the switch
/// scanning holds a control while its key is held. Key names are raylib's without the prefix ("Space", "Enter", "Tab",
/// "Left", "Right", "Up", "Down", "A", "F3").
/// </summary>
public sealed partial class GameRuntime
{
    private HashSet<string> _keysQueued = new(StringComparer.Ordinal);
    private HashSet<string> _keysThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysHeldThisFrame = new(StringComparer.Ordinal);
    private double _lastKeyAt;

    /// <summary>Records a key press; it counts during the next frame.</summary>
    public void QueueKeyPress(string key)
    {
        _keysQueued.Add(key);
        _lastKeyAt = Time.UnscaledNow;
    }

    /// <summary>
    /// Records that a key went down (queuing its press, once per going down) or up. The state counts from the next frame
    /// on: a key that goes down and up between two frames is pressed in the next frame and not held in it.
    /// </summary>
    public void SetKeyDown(string key, bool down)
    {
        if (down)
        {
            if (_keysHeld.Add(key)) QueueKeyPress(key);
        }
        else if (_keysHeld.Remove(key)) _lastKeyAt = Time.UnscaledNow;
    }

    /// <summary>True during the frame after the key was pressed.</summary>
    public bool WasKeyPressed(string key) => _keysThisFrame.Contains(key);

    /// <summary>True while the key is held (as reported with <see cref="SetKeyDown"/> before this frame).</summary>
    public bool IsKeyDown(string key) => _keysHeldThisFrame.Contains(key);

    /// <summary>The keys pressed for this frame (read during the frame).</summary>
    public IReadOnlyCollection<string> KeysPressed => _keysThisFrame;

    /// <summary>Moves the queued key presses and the held keys into the current frame (called at the start of each frame).</summary>
    internal void TakeKeyPresses()
    {
        (_keysThisFrame, _keysQueued) = (_keysQueued, _keysThisFrame);
        _keysQueued.Clear();
        _keysHeldThisFrame.Clear();
        if (_keysHeld.Count > 0) _keysHeldThisFrame.UnionWith(_keysHeld);
    }
}
