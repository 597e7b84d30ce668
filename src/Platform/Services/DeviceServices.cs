namespace RescueStation.Platform;

/// <summary>
/// The runtime's device services: sound, preferences, network reachability and the display. The sound backend is
/// ticked once per frame, last of the frame's systems, so it advances the voices started during the frame.
/// </summary>
public sealed class DeviceServices(GameRuntime runtime)
{
    private ISoundBackend _sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
    private IPreferences _preferences = new MemoryPreferences();
    private INetworkStatus _network = new FixedNetworkStatus(true);
    private IDisplay _display = new RecordingDisplay();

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

    /// <summary>Network reachability. Defaults to the stand-ins' view: reachable unless they are set offline.</summary>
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

    /// <summary>Lets the sound backend advance its voices.</summary>
    internal void TickSound()
    {
        try { _sound.Update(); }
        catch (Exception e) { runtime.ReportException(e, null, "sound update"); }
    }
}
