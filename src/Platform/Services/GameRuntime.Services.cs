namespace RescueStation.Platform;

/// <summary>The runtime's device services: sound, preferences, network reachability and the display.</summary>
public sealed partial class GameRuntime
{
    private ISoundBackend _sound = null!;
    private IPreferences _preferences = null!;
    private INetworkStatus _network = null!;
    private IDisplay _display = null!;

    /// <summary>
    /// Plays the sound sources' voices. Defaults to a <see cref="SilentSoundBackend"/> on the runtime's real-time clock;
    /// the desktop host replaces it with the audio device. Set it before sources start playing: voices already
    /// started stay with the backend that started them.
    /// </summary>
    public ISoundBackend Sound
    {
        get => _sound;
        set => _sound = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's persistent preferences. Defaults to <see cref="MemoryPreferences"/> (nothing outlives the process); the host sets a <see cref="FilePreferences"/>.</summary>
    public IPreferences Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Network reachability. Defaults to a reachable <see cref="FixedNetworkStatus"/>.</summary>
    public INetworkStatus Network
    {
        get => _network;
        set => _network = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The display that resolution requests go to. Defaults to a <see cref="RecordingDisplay"/>.</summary>
    public IDisplay Display
    {
        get => _display;
        set => _display = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Which kinds of sound play, as the player chose them in the preferences.</summary>
    public SoundMix Mix { get; private set; } = null!;

    /// <summary>True once the game asked to end (the parents' corner's quit button); the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    partial void InitServices()
    {
        Mix = new SoundMix(this);
        _sound = new SilentSoundBackend(() => Time.UnscaledNow);
        _preferences = new MemoryPreferences();
        _network = new FixedNetworkStatus(true);
        _display = new RecordingDisplay();
    }
}
