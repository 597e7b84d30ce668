namespace RescueStation.Platform;

/// <summary>
/// A sound player on an object, playing through the runtime's <see cref="DeviceServices.Sound"/> backend.
/// It has one voice of its own, started by <see cref="Play"/> and ended by <see cref="Stop"/>, and any number of
/// play-once voices started by <see cref="PlayOneShot"/>.
/// <list type="bullet">
/// <item><see cref="Play"/> always starts <see cref="Clip"/> from its beginning: a voice still sounding is stopped first.</item>
/// <item>Play-once voices overlap; a new one never cuts another, and <see cref="Stop"/> leaves them to finish.</item>
/// <item>When the source is disabled or its object hidden, its own voice stops (that is what ends a looping sound left
///   on a hidden object); play-once voices finish. A hidden or disabled source does not start voices.</item>
/// <item>When the source is destroyed (its object destroyed, or its scene unloaded) every voice of it stops.
///   A source on a persistent object goes on sounding across scene loads.</item>
/// <item>Its <see cref="Kind"/> says which of the player's sound switches (<see cref="GameRuntime.Mix"/>) it obeys: with
///   that switch off its voices sound at volume 0, and they come back when it is turned on again.</item>
/// </list>
/// </summary>
public sealed class SoundSource : Component
{
    private bool _listening;
    private readonly List<(ISoundVoice Voice, float Scale)> _oneShots = new();
    private float _volume = 1f;
    private ISoundVoice? _voice;
    private double _voiceStart;
    private float _voiceLength;
    private bool _voiceLoops;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public SoundClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> loops the clip until stopped. Read when a voice starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1; applies at once to the source's own voice and its play-once voices (times their scale).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Music and ambience, or an effect (the default): which sound switch of the player silences it.</summary>
    public SoundKind Kind { get; set; } = SoundKind.Effect;

    private float Gain => Runtime.Mix.Gain(Kind);

    private void ApplyVolume()
    {
        if (OwnerOrNull is null) return;
        var gain = Gain;
        if (_voice is not null) _voice.Volume = _volume * gain;
        foreach (var (voice, scale) in _oneShots) voice.Volume = Math.Min(1f, _volume * scale) * gain;
    }

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        Runtime.Mix.Changed += ApplyVolume;
    }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes enabled and shown (at its scene's load too).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the source's own voice (from <see cref="Play"/>) is sounding.</summary>
    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>How many play-once voices of this source are sounding.</summary>
    public int OneShotsPlaying
    {
        get
        {
            PruneOneShots();
            return _oneShots.Count;
        }
    }

    /// <summary>Seconds into the clip of the source's own voice (wrapping when looping); 0 when it is not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying) return 0f;
            var t = (float)(Runtime.Time.UnscaledNow - _voiceStart);
            if (_voiceLength <= 0f) return t;
            return _voiceLoops ? t % _voiceLength : Math.Min(t, _voiceLength);
        }
    }

    /// <summary>
    /// Plays <see cref="Clip"/> from its beginning on the source's own voice, stopping the one still sounding.
    /// Without a clip it only stops. Ignored while the source is disabled or hidden.
    /// </summary>
    public void Play()
    {
        StopOwnVoice();
        if (Clip is null || !IsActiveAndEnabled) return;
        Listen();
        _voice = Runtime.Device.Sound.Play(Clip, Loop, _volume * Gain);
        _voiceStart = Runtime.Time.UnscaledNow;
        _voiceLength = Clip.Length;
        _voiceLoops = Loop;
    }

    /// <summary>Stops the source's own voice. Play-once voices go on to their end.</summary>
    public void Stop() => StopOwnVoice();

    /// <summary>
    /// Plays <paramref name="clip"/> once on a new voice at <see cref="Volume"/> × <paramref name="volumeScale"/>, beside
    /// whatever is sounding. Ignored while the source is disabled or hidden.
    /// </summary>
    /// <exception cref="ArgumentNullException">No clip: the calling step ends there, like any missing reference.</exception>
    public void PlayOneShot(SoundClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        PruneOneShots();
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        Listen();
        var voice = Runtime.Device.Sound.Play(clip, loop: false, Math.Min(1f, _volume * scale) * Gain);
        _oneShots.Add((voice, scale));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => StopOwnVoice();

    protected internal override void OnDestroy()
    {
        if (_listening) Runtime.Mix.Changed -= ApplyVolume;
        _listening = false;
        StopOwnVoice();
        foreach (var (voice, _) in _oneShots) voice.Stop();
        _oneShots.Clear();
    }

    private void StopOwnVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    private void PruneOneShots() => _oneShots.RemoveAll(static s => !s.Voice.IsPlaying);
}
