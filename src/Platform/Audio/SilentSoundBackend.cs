namespace RescueStation.Platform;

/// <summary>
/// A sound backend without a device: every voice is timed but silent, and every start is recorded in <see cref="Plays"/>.
/// A voice sounds from its start for its clip's <see cref="SoundClip.Length"/> (1 s when the length is unknown),
/// for ever when looping, until stopped. Used headless, in tests, and by the desktop host when no audio device opens.
/// </summary>
public sealed class SilentSoundBackend : ISoundBackend
{
    /// <summary>How long a clip of unknown length (0) sounds.</summary>
    public const float UnknownClipLength = 1f;

    private readonly Func<double> _clock;
    private readonly List<SoundPlay> _plays = new();
    private readonly List<SilentVoice> _voices = new();

    /// <param name="clock">Real time in seconds; the runtime gives its <see cref="GameTime.UnscaledNow"/>.</param>
    public SilentSoundBackend(Func<double> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>How many of the latest plays <see cref="Plays"/> keeps; null (the default) keeps every one.</summary>
    public int? Keep { get; init; }

    /// <summary>Every voice started, in order (also the stopped and finished ones; only the latest <see cref="Keep"/> when set).</summary>
    public IReadOnlyList<SoundPlay> Plays => _plays;

    /// <summary>Voices sounding now, in start order.</summary>
    public IReadOnlyList<SilentVoice> Voices
    {
        get
        {
            Prune();
            return _voices;
        }
    }

    /// <summary>Names of the clips sounding now, one per voice, in start order.</summary>
    public IEnumerable<string> SoundingClips => Voices.Select(v => v.Clip.Name);

    /// <summary>True when at least one voice of the clip is sounding.</summary>
    public bool IsSounding(string clipName) => Voices.Any(v => v.Clip.Name == clipName);

    /// <summary>Mutes every voice without stopping it: voices keep their timing, <see cref="SilentVoice.IsAudible"/> turns false.</summary>
    public bool Muted { get; set; }

    /// <summary>The backend's current real time.</summary>
    public double Now => _clock();

    public ISoundVoice Play(SoundClip clip, bool loop, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var now = _clock();
        var length = clip.Length > 0 ? clip.Length : UnknownClipLength;
        var voice = new SilentVoice(this, clip, loop, volume, now, length);
        _plays.Add(new SoundPlay(clip.Name, loop, volume, now, Muted));
        if (Keep is { } keep && _plays.Count > keep + keep / 4) _plays.RemoveRange(0, _plays.Count - keep);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Drops finished and stopped voices from <see cref="Voices"/>.</summary>
    public void Update() => Prune();

    /// <summary>Forgets the recorded plays (voices go on).</summary>
    public void ClearRecord() => _plays.Clear();

    private void Prune() => _voices.RemoveAll(static v => !v.IsPlaying);

    /// <summary>A timed, silent voice.</summary>
    public sealed class SilentVoice : ISoundVoice
    {
        private readonly SilentSoundBackend _backend;
        private bool _stopped;

        internal SilentVoice(SilentSoundBackend backend, SoundClip clip, bool loop, float volume, double start, float length)
        {
            _backend = backend;
            Clip = clip;
            Loop = loop;
            Volume = volume;
            StartTime = start;
            Length = length;
        }

        public SoundClip Clip { get; }

        public bool Loop { get; }

        /// <summary>The backend time the voice started at.</summary>
        public double StartTime { get; }

        /// <summary>The length it was timed with, in seconds.</summary>
        public float Length { get; }

        /// <summary>The backend time it was stopped at, if it was.</summary>
        public double? StoppedAt { get; private set; }

        public float Volume { get; set; }

        /// <summary>Not stopped, and looping or not yet at its end.</summary>
        public bool IsPlaying => !_stopped && (Loop || _backend._clock() < StartTime + Length);

        /// <summary>Playing, not muted and not at volume 0.</summary>
        public bool IsAudible => IsPlaying && !_backend.Muted && Volume > 0f;

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            StoppedAt = _backend._clock();
        }

        public override string ToString() => $"{Clip.Name}{(Loop ? " (loop)" : "")} from {StartTime:0.###}";
    }
}
