using RescueStation.Tools.SoundGen.Dsp;

namespace RescueStation.Tools.SoundGen;

/// <summary>
/// One sound of the game: its content name (the file is <c>&lt;Name&gt;.wav</c>), a line for the sound list,
/// whether it loops, and the synthesis that renders its raw samples. A loop's render returns exactly one
/// seamless period; a one-shot's render returns the whole sound.
/// </summary>
internal sealed record Clip(string Name, string What, bool IsLoop, Func<Rng, double[]> Render)
{
    /// <summary>Loudness offset from the common target, in dB, for sounds meant to sit a little under the rest.</summary>
    public double TrimDb { get; init; }

    /// <summary>Corner of the final gentle low-pass that takes the edge off every clip.</summary>
    public double RollOffHz { get; init; } = 9000;

    /// <summary>
    /// Loops only: start the file at the quietest upward zero crossing of the whole loop (true), or at the
    /// zero crossing nearest the written start (false, for music that should start on its downbeat).
    /// Either way a source that starts the loop starts without a click.
    /// </summary>
    public bool QuietStart { get; init; } = true;

    /// <summary>Fade-in at the start of a one-shot (seconds).</summary>
    public double FadeIn { get; init; } = 0.004;

    /// <summary>Fade-out at the end of a one-shot (seconds); the last sample is zero.</summary>
    public double FadeOut { get; init; } = 0.04;
}
