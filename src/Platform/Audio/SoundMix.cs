namespace RescueStation.Platform;

/// <summary>
/// The player's two sound switches: music and ambience, and sound effects. They are kept in the runtime's
/// <see cref="DeviceServices.Preferences"/> (so they hold across runs) under <see cref="AmbienceKey"/> and
/// <see cref="EffectsKey"/> (1 on, 0 off; no entry is on) and read there each time, so a change of preferences is seen
/// at once. Switching one applies at once to what is sounding: every <see cref="SoundSource"/> of that kind goes silent
/// or comes back (its voices keep running, as with the host's mute key, which silences everything on top of this).
/// </summary>
public sealed class SoundMix
{
    /// <summary>The preference key of the music and ambience switch.</summary>
    public const string AmbienceKey = "settings.sound.ambience";

    /// <summary>The preference key of the sound effects switch.</summary>
    public const string EffectsKey = "settings.sound.effects";

    private readonly GameRuntime _runtime;

    internal SoundMix(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Raised after a switch changed; sources update their voices.</summary>
    public event Action? Changed;

    /// <summary>Music and ambience on.</summary>
    public bool AmbienceOn
    {
        get => Read(AmbienceKey);
        set => Write(AmbienceKey, value);
    }

    /// <summary>Sound effects on.</summary>
    public bool EffectsOn
    {
        get => Read(EffectsKey);
        set => Write(EffectsKey, value);
    }

    /// <summary>1 when sounds of <paramref name="kind"/> are on, else 0.</summary>
    public float Gain(SoundKind kind) => (kind == SoundKind.Ambience ? AmbienceOn : EffectsOn) ? 1f : 0f;

    private bool Read(string key) => _runtime.Device.Preferences.GetInt(key, 1) != 0;

    private void Write(string key, bool on)
    {
        if (Read(key) == on && _runtime.Device.Preferences.HasKey(key)) return;
        _runtime.Device.Preferences.SetInt(key, on ? 1 : 0);
        _runtime.Device.Preferences.Save();
        Changed?.Invoke();
    }
}
