using System.Diagnostics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Audio;

/// <summary>
/// Plays nothing, but keeps time like a real device: a voice is playing until its clip's length has passed on the
/// wall clock (a loop until stopped). Used when there is no audio device and by the headless host.
/// </summary>
public sealed class SilentSoundBackend : ISoundBackend
{
    private readonly Func<SoundClip, float> _lengthOf;
    private readonly Func<double> _now;

    /// <param name="lengthOf">The clip's length in seconds (e.g. from its WAV header); default: <see cref="SoundClip.Length"/>.</param>
    /// <param name="clock">Seconds from any start; default: the wall clock.</param>
    public SilentSoundBackend(Func<SoundClip, float>? lengthOf = null, Func<double>? clock = null)
    {
        _lengthOf = lengthOf ?? (c => c.Length);
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _now = clock;
    }

    public bool Muted { get; set; }

    public ISoundVoice Play(SoundClip clip, bool loop, float volume) =>
        new Voice(this, Now + Math.Max(0f, _lengthOf(clip)), loop, volume);

    public void Update() { }

    internal double Now => _now();

    private sealed class Voice(SilentSoundBackend owner, double endsAt, bool loop, float volume) : ISoundVoice
    {
        private bool _stopped;

        public bool IsPlaying => !_stopped && (loop || owner.Now < endsAt);

        public float Volume { get; set; } = volume;

        public void Stop() => _stopped = true;
    }
}
