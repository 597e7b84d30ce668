/*
 * Renders five short looping soundtracks and lists each as a Clip holding its render method, so
 * building the list renders nothing. Each renderer starts one buffer for the whole loop, adds its
 * layers into it and returns it. Loop lengths and event times are counted in Beat and turned into
 * seconds where a sound is mixed in. Events are mixed with wrap, so a tail that runs past the end
 * continues at the start. Random values come from the Rng passed in, so reordering the calls that
 * draw from it changes the sound.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>The television's five channels: short seamless music or nature loops, one per channel.</summary>
internal static partial class Catalog
{
    private static IEnumerable<Clip> TelevisionSounds() =>
    [
        new("tvCartoon", "television channel 1: a bouncy cartoon tune on marimba with plucked bass", true, TvCartoon) { RollOffHz = 7000, QuietStart = false },
        new("tvMusic", "television channel 2: a cheerful pop groove with soft drums", true, TvMusic) { RollOffHz = 7000, QuietStart = false },
        new("tvSpace", "television channel 3: a dreamy space show with twinkling bleeps", true, TvSpace) { RollOffHz = 7000, QuietStart = false },
        new("tvNature", "television channel 4: a nature show with a babbling brook and birds", true, TvNature) { RollOffHz = 7000 },
        new("tvCircus", "television channel 5: a little circus waltz", true, TvCircus) { RollOffHz = 7000, QuietStart = false },
    ];

    /// <summary>Beat length at 150 beats a minute.</summary>
    private const double Beat = 0.4;

    /// <summary>Places notes (beat position, MIDI note, length in beats) into a loop, wrapping their tails.</summary>
    private static void Seq(double[] y, Func<double, double, double[]> voice, double gain, params (double At, double Note, double Len)[] notes)
    {
        foreach (var (at, note, len) in notes)
        {
            // Both position and length become seconds here: beat 6.5 starts at 2.6 s. Notes add to
            // what y already holds, so repeated calls layer parts.
            MixInto(y, voice(Midi(note), len * Beat), at * Beat, gain, wrap: true);
        }
    }

    private static double[] TvCartoon(Rng r)
    {
        var y = new double[N(8 * Beat)];
        // The lambda drops d, so the third number of each note has no effect on the marimba; its
        // 0.22 is the same for long and short notes.
        Seq(y, (f, d) => Voices.Marimba(f, 0.22), 0.5,
            (0, 72, 0.5), (0.5, 76, 0.5), (1, 79, 0.5), (1.5, 76, 0.5), (2, 81, 0.5), (2.5, 79, 0.5), (3, 76, 1),
            (4, 74, 0.5), (4.5, 76, 0.5), (5, 79, 0.5), (5.5, 76, 0.5), (6, 84, 1));
        Seq(y, (f, d) => Voices.Pluck(r, f, 0.35), 0.45,
            (0, 48, 1), (1, 43, 1), (2, 45, 1), (3, 40, 1), (4, 41, 1), (5, 48, 1), (6, 43, 1), (7, 43, 1));
        for (int i = 0; i < 8; i++)
        {
            // Clicks fall halfway between the bass notes, from 0.2 s to 3.0 s.
            MixInto(y, Voices.Click(r, 1200, 0.008, 0.6), (i + 0.5) * Beat, 0.12, wrap: true);
        }

        // The last melody note ends at beat 7, so this rising blip fills the gap before the tune
        // restarts.
        MixInto(y, Voices.Blip(Midi(72), Midi(88), 0.3, 0.02, 0.1), 7 * Beat, 0.25, wrap: true);
        return y;
    }

    private static double[] TvMusic(Rng r)
    {
        var y = new double[N(8 * Beat)];
        // Four chords of two beats each fill the eight-beat loop, so this table, roots and the
        // loop counts must change together.
        double[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]];
        double[] roots = [36, 43, 45, 41];
        for (int c = 0; c < 4; c++)
        {
            for (int b = 0; b < 2; b++)
            {
                double at = (c * 2 + b) * Beat;
                for (int k = 0; k < 3; k++)
                {
                    // Each chord note enters 12 ms after the one before, which gives a strum
                    // instead of a block chord.
                    MixInto(y, Voices.Pluck(r, Midi(chords[c][k]), 0.45), at + k * 0.012, 0.22, wrap: true);
                }

                MixInto(y, Voices.Note(Midi(roots[c]), 0.3, 0.01, 0.08), at, 0.45, wrap: true);
                MixInto(y, Voices.Kick(0.35), at, 1, wrap: true);
                if (b == 1)
                {
                    MixInto(y, Voices.Snare(r, 0.25), at, 1, wrap: true);
                }

                MixInto(y, Voices.Hat(r, 0.15), at + Beat / 2, 1, wrap: true);
            }
        }

        Seq(y, (f, d) => Voices.Marimba(f, 0.2), 0.25,
            (0.5, 79, 0.5), (1.5, 76, 0.5), (2.5, 74, 0.5), (3.5, 72, 0.5), (5, 72, 0.5), (5.5, 74, 0.5), (6.5, 76, 0.5), (7, 79, 0.5));
        return y;
    }

    private static double[] TvSpace(Rng r)
    {
        int l = N(8 * Beat);
        var y = new double[l];
        var swell = Loop.Lfo(l, 1);
        foreach (double note in new double[] { 48, 55, 60, 63, 67 })
        {
            var voice = Loop.Tone(l, _ => Midi(note), Wave.Harm(1, 0.2));
            for (int i = 0; i < l; i++)
            {
                // The swell makes one whole cycle per loop and keeps the factor between 0.6 and
                // 1.0, so the pad's level matches at the seam.
                y[i] += voice[i] * 0.06 * (0.6 + 0.4 * swell(i / (double)Rate));
            }
        }

        double[] arp = [72, 79, 87, 79, 75, 79, 84, 79];
        for (int s = 0; s < 32; s++)
        {
            // The 32 quarter-beat steps play the eight-note pattern four times, the last two
            // passes two semitones lower: step 18 takes arp[2] = 87 and plays 85.
            double f = Midi(arp[s % arp.Length] + (s >= 16 ? -2 : 0));
            var bleep = Fm(N(0.2), _ => f, 2, Env.Hit(0.001, 0.03).Scale(1.5)).Mul(Env.Hit(0.003, 0.06));
            MixInto(y, bleep, s * Beat / 4, s % 4 == 0 ? 0.22 : 0.14, wrap: true);
        }

        MixInto(y, Voices.Blip(Midi(91), Midi(79), 0.25, 0.01), 6.5 * Beat, 0.15, wrap: true);
        return y;
    }

    private static double[] TvNature(Rng r)
    {
        int l = N(8 * Beat);
        // The wander is not periodic, so it is applied inside the render callback, where
        // Loop.Noise cross-fades it along with the noise. It is sized from n, which is longer than
        // the loop.
        var brook = Loop.Noise(l, n => Pink(n, r).Bp(1200, 1).Mul(Sig.Wander(r, 0.07, 0.5, 1.0, n / (double)Rate)));
        var y = brook.Gain(0.5);
        for (int i = 0; i < 60; i++)
        {
            MixInto(y, Voices.Drop(r.Range(500, 1500), r.Range(0.02, 0.05)), r.Range(0, 8 * Beat), r.Range(0.1, 0.25), wrap: true);
        }

        // The whistle starts between 2.7 and 2.9 s, so a late one can cross the 3.2 s loop end and
        // wrap.
        Birds(r, y, 0.2, 0.6);
        return y;
    }

    private static double[] TvCircus(Rng r)
    {
        var y = new double[N(9 * Beat)];
        // The tone outlasts d by 0.08 s so the envelope can fade to zero instead of cutting off.
        static double[] Tuba(double f, double d) =>
            Tone(N(d + 0.08), f, Wave.Harm(1, 0.6, 0.3, 0.15)).Lp(600).Mul(Env.Pts(0, 0, 0.02, 1, d, 0.7, d + 0.08, 0));
        Seq(y, Tuba, 0.6, (0, 48, 0.6), (3, 43, 0.6), (6, 48, 0.6));
        double[][] stabs = [[64, 67, 72], [62, 67, 71], [64, 67, 72]];
        for (int bar = 0; bar < 3; bar++)
        {
            // The tuba takes beat 0 of each three-beat bar and the chords take beats 1 and 2,
            // giving the waltz pattern.
            foreach (double beat in new double[] { 1, 2 })
            {
                foreach (double note in stabs[bar])
                {
                    MixInto(y, Voices.Note(Midi(note), 0.12, 0.005, 0.06), (bar * 3 + beat) * Beat, 0.15, wrap: true);
                }
            }
        }

        static double[] Calliope(double f, double d) =>
            Tone(N(d + 0.06), t => f * (1 + 0.004 * Math.Sin(2 * Math.PI * 6 * t)), Wave.Soft(1.3)).Lp(2500)
                .Mul(Env.Pts(0, 0, 0.015, 1, d, 0.8, d + 0.06, 0));
        Seq(y, Calliope, 0.3,
            (0, 79, 1), (1, 76, 1), (2, 72, 1), (3, 74, 1), (4, 77, 1), (5, 71, 1), (6, 72, 0.5), (6.5, 76, 0.5), (7, 79, 1), (8, 84, 0.8));
        return y;
    }
}
