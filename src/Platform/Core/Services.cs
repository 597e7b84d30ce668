using System.Numerics;

namespace RescueStation.Platform;

/// <summary>The primary pointer as the host sees it this frame, in reference pixels (1440 × 720, origin top-left).</summary>
public readonly record struct PointerState(Vector2 Position, bool Down, bool Present = true);

/// <summary>Where pointer input comes from: the desktop window (mouse, first touch) or a test.</summary>
public interface IPointerInput
{
    /// <summary>Read once per frame, before pointer events are routed.</summary>
    PointerState Read();
}

/// <summary>Pointer input set by code: tests and the scenario runner move and press it.</summary>
public sealed class ManualPointer : IPointerInput
{
    public Vector2 Position { get; set; } = new(-1000, -1000);
    public bool Down { get; set; }

    public PointerState Read() => new(Position, Down);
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
}
