using System.Numerics;

namespace RescueStation.Platform;

/// <summary>The primary pointer as the host sees it this frame, in reference pixels (1440 × 720, origin top-left).</summary>
public readonly record struct PointerState(Vector2 Position, bool Down, bool Present = true);

/// <summary>Where pointer input comes from: the desktop window (mouse, first touch) or a test.</summary>
public interface IPointerInput
{
    /// <summary>Read once per frame, before pointer events are routed.</summary>
    PointerState Read();

    /// <summary>
    /// Called once per frame just before <see cref="Read"/>: adds to <paramref name="into"/>, oldest first, the button
    /// changes since the previous frame that the state <see cref="Read"/> returns would hide (a press and its release
    /// both between two frames: the press is added here, the release is what <see cref="Read"/> shows). Each added
    /// state is routed as if a frame had seen it, so a quick tap is a press, a release and a click at any frame rate.
    /// </summary>
    void TakeHiddenChanges(List<PointerState> into) { }
}

/// <summary>
/// Pointer input set by code: tests, scripts and the monkey move and press it. Setting <see cref="Down"/> twice between
/// two frames (down, then up) still makes a press and a release in the next frame, as the window's pointer does.
/// </summary>
public sealed class ManualPointer : IPointerInput
{
    private readonly PointerChanges _changes = new();
    private bool _down;

    public Vector2 Position { get; set; } = new(-1000, -1000);

    public bool Down
    {
        get => _down;
        set
        {
            if (value == _down) return;
            _down = value;
            _changes.Add(new PointerState(Position, value));
        }
    }

    public PointerState Read() => new(Position, Down);

    public void TakeHiddenChanges(List<PointerState> into) => _changes.TakeHidden(Read(), into);
}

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

/// <summary>A playing sound of the backend.</summary>
public interface ISoundVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}

/// <summary>Plays sounds. The desktop host plays them on the audio device; tests use a silent, recording backend.</summary>
public interface ISoundBackend
{
    /// <summary>Starts a voice of <paramref name="clip"/> from its beginning. Voices overlap; a new one never cuts another.</summary>
    ISoundVoice Play(SoundClip clip, bool loop, float volume);

    /// <summary>Called once per frame (streams, finished voices).</summary>
    void Update();

    /// <summary>Mutes every voice without stopping it.</summary>
    bool Muted { get; set; }
}

/// <summary>The device's persistent preferences: an integer by string key.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes (implementations may also write on every change).</summary>
    void Save();
}

/// <summary>Whether the device can reach the network.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>The display: the game can ask for a resolution and full-screen mode.</summary>
public interface IDisplay
{
    void RequestResolution(int width, int height, bool fullScreen);

    /// <summary>Whether the game fills the screen now (false where there is no screen).</summary>
    bool IsFullScreen => false;

    /// <summary>
    /// The player (a parent, from the parents' corner) leaves full screen for a window. Like the F11 key it is the
    /// player's choice: the game's own later full-screen requests leave the window alone.
    /// </summary>
    void LeaveFullScreen() { }
}
