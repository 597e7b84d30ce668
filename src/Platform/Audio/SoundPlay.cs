namespace RescueStation.Platform;

/// <summary>One voice started on a <see cref="SilentSoundBackend"/>: what was asked for and when (runtime real time, seconds).</summary>
public readonly record struct SoundPlay(string Clip, bool Loop, float Volume, double Time, bool Muted);
