using Raylib_cs;
using RescueStation.Platform;

namespace RescueStation.Desktop.Audio;

/// <summary>
/// Sound on raylib's audio device. Clips come from <c>sounds/&lt;name&gt;.wav</c> in the content folder, loaded on
/// first use. A one-shot voice plays a pooled alias of the clip's sound (so any number overlap, and a new one never
/// cuts another); a looping voice streams the file as music, which loops without a gap. Without an audio device,
/// or for a clip that cannot be loaded, voices are silent but keep time (<see cref="SilentSoundBackend"/>).
/// Muting sets the device's master volume to zero; voices go on. Main thread only.
/// </summary>
public sealed class RaylibSoundBackend : ISoundBackend, IDisposable
{
    private readonly string _soundsDirectory;
    private readonly ILog _log;
    private readonly Dictionary<string, ClipData?> _clips = new(StringComparer.Ordinal);
    private readonly List<RaylibVoice> _active = new();
    private readonly SilentSoundBackend _silent;
    private bool _muted;
    private bool _suspended;
    private bool _disposed;

    public RaylibSoundBackend(string soundsDirectory, ILog log)
    {
        _soundsDirectory = soundsDirectory;
        _log = log;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _silent = new SilentSoundBackend(() => clock.Elapsed.TotalSeconds);
        HasDevice = QuietAudioStart.Open();
        if (HasDevice) Raylib.SetMasterVolume(1f);
    }

    /// <summary>False when no audio device could be opened: every voice is then silent.</summary>
    public bool HasDevice { get; }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyMaster();
        }
    }

    /// <summary>Silences everything while the window is minimised, without touching <see cref="Muted"/>.</summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            _suspended = value;
            ApplyMaster();
        }
    }

    /// <summary>How loud everything plays, 0..1 (the resting game fades out), without touching <see cref="Muted"/>.</summary>
    public float Level
    {
        get => _level;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _level) return;
            _level = value;
            ApplyMaster();
        }
    }

    private float _level = 1f;

    /// <summary>Voices now sounding (for the bench and tests of the host).</summary>
    public int ActiveVoices => _active.Count;

    private void ApplyMaster()
    {
        if (HasDevice && !_disposed) Raylib.SetMasterVolume(_muted || _suspended ? 0f : _level);
    }

    public ISoundVoice Play(SoundClip clip, bool loop, float volume)
    {
        var data = HasDevice && !_disposed ? Load(clip) : null;
        if (data is null) return PlaySilently(clip, loop, volume);
        var voice = loop ? RaylibVoice.Looping(this, data, volume) : RaylibVoice.OneShot(this, data, volume);
        if (voice is null) return PlaySilently(clip, loop, volume);
        _active.Add(voice);
        return voice;
    }

    /// <summary>Each frame: feeds the music streams and hands finished voices' sounds back to their pools.</summary>
    public void Update()
    {
        if (!HasDevice || _disposed) return;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            if (!v.Pump())
            {
                v.Release();
                _active.RemoveAt(i);
            }
        }
    }

    /// <summary>A voice that keeps the clip's time without sound (no device, or a clip that cannot be loaded).</summary>
    private ISoundVoice PlaySilently(SoundClip clip, bool loop, float volume)
    {
        if (clip.Length <= 0 && SoundLibrary.TryReadWavLength(PathOf(clip.Name), out var seconds, out _)) clip.Length = seconds;
        return _silent.Play(clip, loop, volume);
    }

    private string PathOf(string name) => Path.Combine(_soundsDirectory, name.Replace('/', Path.DirectorySeparatorChar) + ".wav");

    private ClipData? Load(SoundClip clip)
    {
        if (_clips.TryGetValue(clip.Name, out var known)) return known;
        var path = PathOf(clip.Name);
        ClipData? data = null;
        if (!File.Exists(path))
        {
            _log.Error($"Sound '{clip.Name}' has no file {path}; it plays silently.");
        }
        else if (ContentFiles.Refusal(path, ContentKind.Sound) is { } refusal)
        {
            // raylib reads the whole file itself: a FIFO would hang it, a device never end.
            _log.Error($"Sound '{clip.Name}' ({path}) is not opened: {refusal}; it plays silently.");
        }
        else
        {
            var sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound))
                _log.Error($"Sound '{clip.Name}' ({path}) could not be loaded; it plays silently.");
            else
            {
                data = new ClipData(clip, path, sound);
                if (sound.Stream.SampleRate > 0) clip.Length = sound.FrameCount / (float)sound.Stream.SampleRate;
            }
        }
        _clips[clip.Name] = data;
        return data;
    }

    /// <summary>Stops every voice and frees every sound and stream, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        foreach (var v in _active) v.Release();
        _active.Clear();
        foreach (var d in _clips.Values) d?.Unload();
        _clips.Clear();
        _disposed = true;
        if (HasDevice) Raylib.CloseAudioDevice();
    }

    /// <summary>A loaded clip: its sound, the free aliases of it, and free music streams of its file.</summary>
    private sealed class ClipData(SoundClip clip, string path, Sound sound)
    {
        public readonly SoundClip Clip = clip;
        public readonly string Path = path;
        public readonly Sound Sound = sound;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly Stack<Music> FreeMusic = new();
        public readonly List<Sound> AllAliases = new();
        public readonly List<Music> AllMusic = new();

        public void Unload()
        {
            foreach (var m in AllMusic)
            {
                Raylib.StopMusicStream(m);
                Raylib.UnloadMusicStream(m);
            }
            foreach (var a in AllAliases)
            {
                Raylib.StopSound(a);
                Raylib.UnloadSoundAlias(a);
            }
            Raylib.StopSound(Sound);
            Raylib.UnloadSound(Sound);
        }
    }

    private sealed class RaylibVoice : ISoundVoice
    {
        private readonly RaylibSoundBackend _owner;
        private readonly ClipData _clip;
        private Sound? _alias;
        private Music? _music;
        private float _volume;

        private RaylibVoice(RaylibSoundBackend owner, ClipData clip, float volume)
        {
            _owner = owner;
            _clip = clip;
            _volume = volume;
        }

        public static RaylibVoice OneShot(RaylibSoundBackend owner, ClipData clip, float volume)
        {
            Sound alias;
            if (clip.FreeAliases.Count > 0) alias = clip.FreeAliases.Pop();
            else
            {
                alias = Raylib.LoadSoundAlias(clip.Sound);
                clip.AllAliases.Add(alias);
            }
            var v = new RaylibVoice(owner, clip, volume) { _alias = alias };
            Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(alias);
            return v;
        }

        public static RaylibVoice? Looping(RaylibSoundBackend owner, ClipData clip, float volume)
        {
            Music music;
            if (clip.FreeMusic.Count > 0) music = clip.FreeMusic.Pop();
            else
            {
                music = Raylib.LoadMusicStream(clip.Path);
                if (!Raylib.IsMusicValid(music))
                {
                    owner._log.Error($"Sound '{clip.Clip.Name}' could not be streamed for looping; it plays silently.");
                    return null;
                }
                clip.AllMusic.Add(music);
            }
            music.Looping = true;
            var v = new RaylibVoice(owner, clip, volume) { _music = music };
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
            Raylib.SeekMusicStream(music, 0f);
            Raylib.PlayMusicStream(music);
            Raylib.UpdateMusicStream(music);
            return v;
        }

        public bool IsPlaying =>
            _alias is { } a ? Raylib.IsSoundPlaying(a) :
            _music is { } m && Raylib.IsMusicStreamPlaying(m);

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                var v = Math.Clamp(value, 0f, 1f);
                if (_alias is { } a) Raylib.SetSoundVolume(a, v);
                else if (_music is { } m) Raylib.SetMusicVolume(m, v);
            }
        }

        public void Stop()
        {
            if (_alias is { } a) Raylib.StopSound(a);
            else if (_music is { } m) Raylib.StopMusicStream(m);
            // Handed back to the pool by the backend's next update.
        }

        /// <summary>Feeds a music stream; false once the voice has finished.</summary>
        public bool Pump()
        {
            if (_music is { } m)
            {
                if (!Raylib.IsMusicStreamPlaying(m)) return false;
                Raylib.UpdateMusicStream(m);
                return true;
            }
            return _alias is { } a && Raylib.IsSoundPlaying(a);
        }

        /// <summary>Returns the alias or stream to its pool; the voice is silent and inert from then on.</summary>
        public void Release()
        {
            if (_alias is { } a)
            {
                Raylib.StopSound(a);
                _clip.FreeAliases.Push(a);
                _alias = null;
            }
            if (_music is { } m)
            {
                Raylib.StopMusicStream(m);
                _clip.FreeMusic.Push(m);
                _music = null;
            }
        }
    }
}
