/*
 * Renders short interface sounds as arrays of samples and lists them as one-shot clips. A list
 * entry pairs a name and its finishing options with a method, which runs only when the clip's
 * Render delegate is called. The methods work alike: allocate silence of a fixed length in
 * seconds, then mix enveloped tones and ready-made voices into it at start times also given in
 * seconds.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>Interface sounds: the loading bar, dialogs and rewarded locks.</summary>
internal static partial class Catalog
{
    private static IEnumerable<Clip> InterfaceSounds() =>
    [
        new("loadingTick", "one step of the loading bar: a tiny soft wood tick (fits the 0.05 s step)", false, LoadingTick) { TrimDb = -8, FadeIn = 0.001, FadeOut = 0.01 },
        new("loadingDone", "the loading bar full: a soft two-note chime", false, LoadingDone) { FadeOut = 0.2 },
        new("dialogClick", "a button on the consent or ad dialogs: a soft \"tock\"", false, DialogClick) { TrimDb = -2 },
        new("unlockChime", "a rewarded lock opening: a sparkling rising chime", false, UnlockChime) { FadeOut = 0.25 },
    ];

    private static double[] LoadingTick(Rng r)
    {
        var y = Zeros(0.04);
        MixInto(y, Tone(N(0.035), 1600, Wave.Sine).Mul(Env.Hit(0.0005, 0.006)), 0.001);
        MixInto(y, Tone(N(0.035), 2900, Wave.Sine).Mul(Env.Hit(0.0005, 0.003)), 0.001, 0.2);
        return y;
    }

    /// <summary>
    /// Notes 79 and 84 start 0.125 s apart, and a quieter Glock voice doubles them twelve semitones
    /// higher at the same two start times.
    /// </summary>
    private static double[] LoadingDone(Rng r)
    {
        var y = Zeros(0.8);
        MixInto(y, Voices.Note(Midi(79), 0.1, 0.006, 0.1), 0.005, 0.5);
        MixInto(y, Voices.Glock(Midi(91), 0.15), 0.005, 0.15);
        MixInto(y, Voices.Note(Midi(84), 0.3, 0.006, 0.3), 0.13, 0.5);
        MixInto(y, Voices.Glock(Midi(96), 0.25), 0.13, 0.15);
        return y;
    }

    private static double[] DialogClick(Rng r)
    {
        var y = Zeros(0.1);
        MixInto(y, Tone(N(0.08), t => 900 * (1 + 0.2 * Math.Exp(-t / 0.004)), Wave.Sine).Mul(Env.Hit(0.001, 0.012)), 0.002);
        MixInto(y, Voices.Click(r, 2000, 0.002, 0.2), 0.002, 0.3);
        return y;
    }

    private static double[] UnlockChime(Rng r)
    {
        var y = Zeros(1.1);
        double[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            // Onsets step by 70 ms, giving 0.005, 0.075, 0.145 and 0.215 s. The softer layer
            // twelve semitones lower shares the onset, so both lines must move together.
            MixInto(y, Voices.Glock(Midi(notes[i]), 0.3), 0.005 + i * 0.07, 0.45);
            MixInto(y, Voices.Note(Midi(notes[i] - 12), 0.08, 0.005, 0.1), 0.005 + i * 0.07, 0.3);
        }

        MixInto(y, Voices.Note(Midi(72), 0.5, 0.05, 0.3), 0.28, 0.25);
        return y;
    }
}
