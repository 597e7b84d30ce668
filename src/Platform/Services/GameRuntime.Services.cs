namespace RescueStation.Platform;

/// <summary>
/// The runtime's device services: sound, preferences, network reachability and the display. The sound backend is
/// ticked once per frame, last of the frame's systems, so it advances the voices started during the frame.
/// </summary>
internal sealed class DeviceServices(GameRuntime runtime)
{
    private ISoundBackend _sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
    private IPreferences _preferences = new MemoryPreferences();
    private INetworkStatus _network = new FixedNetworkStatus(true);
    private IDisplay _display = new RecordingDisplay();

    public ISoundBackend Sound
    {
        get => _sound;
        set => _sound = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IPreferences Preferences
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    public INetworkStatus Network
    {
        get => _network;
        set => _network = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IDisplay Display
    {
        get => _display;
        set => _display = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Lets the sound backend advance its voices.</summary>
    public void TickSound()
    {
        try { _sound.Update(); }
        catch (Exception e) { runtime.ReportException(e, null, "sound update"); }
    }
}

public sealed partial class GameRuntime
{
    /// <summary>
    /// Plays the sound sources' voices. Defaults to a <see cref="SilentSoundBackend"/> on the runtime's real-time clock;
    /// the desktop host replaces it with the audio device. Set it before sources start playing: voices already
    /// started stay with the backend that started them.
    /// </summary>
    public ISoundBackend Sound
    {
        get => _services.Sound;
        set => _services.Sound = value;
    }

    /// <summary>The device's persistent preferences. Defaults to <see cref="MemoryPreferences"/> (nothing outlives the process); the host sets a <see cref="FilePreferences"/>.</summary>
    public IPreferences Preferences
    {
        get => _services.Preferences;
        set => _services.Preferences = value;
    }

    /// <summary>Network reachability. Defaults to the stand-ins' view: reachable unless they are set offline.</summary>
    public INetworkStatus Network
    {
        get => _services.Network;
        set => _services.Network = value;
    }

    /// <summary>The display that resolution requests go to. Defaults to a <see cref="RecordingDisplay"/>.</summary>
    public IDisplay Display
    {
        get => _services.Display;
        set => _services.Display = value;
    }

    private SoundMix? _mix;

    /// <summary>Which kinds of sound play, as the player chose them in the preferences.</summary>
    public SoundMix Mix => _mix ??= new SoundMix(this);

    /// <summary>True once the game asked to end (the parents' corner's quit button); the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;
}
