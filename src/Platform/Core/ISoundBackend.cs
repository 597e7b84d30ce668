namespace RescueStation.Platform;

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
