namespace RescueStation.Platform;

public sealed partial class GameRuntime
{
    /// <summary>Once per frame, after tweens, animators and particles: lets the sound backend advance its voices.</summary>
    partial void TickSound()
    {
        try { _sound.Update(); }
        catch (Exception e) { ReportException(e, null, "sound update"); }
    }
}
