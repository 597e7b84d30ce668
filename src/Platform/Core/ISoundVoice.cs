namespace RescueStation.Platform;

/// <summary>A playing sound of the backend.</summary>
public interface ISoundVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}
