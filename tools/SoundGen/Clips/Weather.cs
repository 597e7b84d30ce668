/*
 * Renders four looping weather ambiences and one thunder roll that plays once. The loops start
 * from a noise or tone bed that is already periodic, then add birds, drops or crickets in place,
 * wrapping whatever passes the end. Birds and Cricket write into the caller's buffer, so they must
 * run after the bed is complete. Thunder uses plain noise under an envelope that starts and ends
 * at zero, so it needs no seam handling.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>The weather ambience of the chooser and the thunder.</summary>
internal static partial class Catalog
{
    private static IEnumerable<Clip> WeatherSounds() =>
    [
        new("dayAmbience", "plain-day ambience: a light breeze and birds", true, DayAmbience) { RollOffHz = 8000 },
        new("sunnyAmbience", "sunny-day ambience: a warm shimmer with cheerful birds", true, SunnyAmbience) { RollOffHz = 8000 },
        new("rainLoop", "rain ambience: steady patter, drips and a soft roof rumble", true, RainLoop) { RollOffHz = 7000 },
        new("nightLoop", "night ambience: two crickets and a hush of wind", true, NightLoop) { RollOffHz = 7000, TrimDb = -2 },
        new("thunder", "distant thunder: a soft low roll, never a crack", false, Thunder) { FadeIn = 0.05, FadeOut = 0.3, TrimDb = -3, RollOffHz = 3000 },
    ];

    private static double[] DayAmbience(Rng r)
    {
        int l = N(4.0);
        var swell = Loop.Lfo(l, 1, 0.3);
        // The swell completes one cycle per loop, so it can multiply the finished loop without
        // spoiling the seam; it moves the level between 0.5 and 1.0.
        var y = Loop.Noise(l, n => Pink(n, r).Lp(600).Hp(100)).Mul(t => 0.5 + 0.5 * swell(t)).Gain(0.35);
        Birds(r, y, 0.0, 0.6);
        return y;
    }

    private static double[] SunnyAmbience(Rng r)
    {
        int l = N(4.0);
        var shimmer = Loop.Lfo(l, 2);
        var y = new double[l];
        foreach (double note in new double[] { 60, 64, 67, 72, 76 })
        {
            var voice = Loop.Tone(l, _ => Midi(note), Wave.Harm(1, 0.15));
            // The second tone is 0.5 Hz higher, which over 4 s is two extra cycles. Loop.Tone
            // rounds both to whole cycles, so the pair beats exactly twice per loop.
            var beat = Loop.Tone(l, _ => Midi(note) + 0.5, Wave.Sine);
            for (int i = 0; i < l; i++)
            {
                y[i] += (voice[i] + 0.5 * beat[i]) * 0.05 * (0.7 + 0.3 * shimmer(i / (double)Rate));
            }
        }

        var breeze = Loop.Noise(l, n => Pink(n, r).Lp(900).Hp(150)).Gain(0.12);
        // Sum's result replaces y here, so the birds have to be added afterwards to land in the
        // returned buffer.
        y = Sum(y, breeze);
        Birds(r, y, 0.3, 0.8);
        // This scene runs over the end: its whistle would start at 4.7 to 4.9 s and so lands at
        // 0.7 to 0.9 s, between the first scene's tweets and trill.
        Birds(r, y, 2.2, 0.6);
        return y;
    }

    /// <summary>Adds a little scene of three birds, wrapped into the loop, from <paramref name="at"/> seconds.</summary>
    private static void Birds(Rng r, double[] y, double at, double gain)
    {
        double len = y.Length / (double)Rate;
        // Brings a start time past the end back into the loop. The remainder keeps its sign, so
        // times must not be negative.
        double Wrap(double t) => t % len;

        // A "tweet-tweet".
        for (int i = 0; i < 2; i++)
        {
            MixInto(y, Voices.Chirp(3000, 3800, 0.08), Wrap(at + 0.1 + i * 0.14), gain * 0.8, wrap: true);
        }

        // A short trill.
        for (int i = 0; i < 6; i++)
        {
            MixInto(y, Voices.Chirp(2600, 2200, 0.04, 60), Wrap(at + 1.1 + i * 0.055), gain * 0.5, wrap: true);
        }

        // A rising and falling whistle.
        int n = N(0.32);
        var whistle = Tone(n, t => t < 0.16 ? 2500 + 900 * Env.Smooth(t / 0.16) : 3400 - 1000 * Env.Smooth((t - 0.16) / 0.16), Wave.Sine)
            .Mul(Env.Pts(0, 0, 0.04, 1, 0.26, 0.7, 0.32, 0));
        // Only the whistle's start is random, so each call takes one draw from r here.
        MixInto(y, whistle, Wrap(at + 2.5 + r.Range(0, 0.2)), gain * 0.6, wrap: true);
    }

    private static double[] RainLoop(Rng r)
    {
        int l = N(3.0);
        var hush = Loop.Noise(l, n => Pink(n, r).Hp(400).Lp(5000));
        var roof = Loop.Noise(l, n => Sig.Brown(n, r).Bp(200, 0.7));
        var y = Sum(hush.Gain(0.6), roof.Gain(0.3));
        for (int i = 0; i < 360; i++)
        {
            // About 120 tiny drops a second form the patter. The 3.0 here must match the loop
            // length, or drops would bunch up or leave a gap.
            MixInto(y, Voices.Drop(r.Range(1200, 3500), r.Range(0.006, 0.015)), r.Range(0, 3.0), r.Range(0.04, 0.12), wrap: true);
        }

        for (int i = 0; i < 12; i++)
        {
            // Four drips a second, lower, longer and louder than the patter, stand out as single
            // drops.
            MixInto(y, Voices.Drop(r.Range(600, 1200), r.Range(0.02, 0.04)), r.Range(0, 3.0), r.Range(0.15, 0.3), wrap: true);
        }

        return y;
    }

    private static double[] NightLoop(Rng r)
    {
        int l = N(4.0);
        var swell = Loop.Lfo(l, 1);
        var y = Loop.Noise(l, n => Pink(n, r).Lp(400).Hp(80)).Mul(t => 0.6 + 0.4 * swell(t)).Gain(0.2);
        Cricket(y, 3300, 3, 0.05, 0.5, 0.0, 0.5);
        // The two crickets chirp 8 and 5 times per loop, so their rhythms drift against each other
        // and line up again only when the loop repeats.
        Cricket(y, 2800, 4, 0.04, 0.8, 0.23, 0.3);
        return y;
    }

    /// <summary>A cricket: groups of <paramref name="pulses"/> short tone pulses, one group every <paramref name="every"/> seconds.</summary>
    private static void Cricket(double[] y, double hz, int pulses, double spacing, double every, double offset, double gain)
    {
        double len = y.Length / (double)Rate;
        // Rounding to whole groups keeps the chirping regular across the seam: an interval of 0.7
        // s in a 4 s loop would become 6 groups 0.667 s apart.
        int groups = (int)Math.Round(len / every);
        var pulse = Tone(N(0.03), hz, Wave.Sine).Mul(Env.Pts(0, 0, 0.008, 1, 0.02, 0.8, 0.03, 0));
        for (int g = 0; g < groups; g++)
        {
            for (int p = 0; p < pulses; p++)
            {
                // The same 0.03 s pulse is reused; spacing must stay above that length for the
                // pulses to sound separate.
                MixInto(y, pulse, (offset + g * len / groups + p * spacing) % len, gain, wrap: true);
            }
        }
    }

    private static double[] Thunder(Rng r)
    {
        double len = 1.5;
        int n = N(len);
        var amp = Sig.Wander(r, 0.15, 0.6, 1.0, len);
        // Time and level pairs: a peak at 0.15 s, a dip at 0.4 s, a second swell at 0.7 s, then a
        // fade to zero just before the buffer ends.
        var shape = Env.Pts(0, 0, 0.15, 1, 0.4, 0.7, 0.7, 0.9, 1.45, 0);
        // Order 2 runs the low-pass twice for a steeper cut. Both layers share amp and shape, so
        // they swell as one roll.
        var rumble = Sig.Brown(n, r).Lp(300, 0.7, 2).Mul(amp).Mul(shape);
        var roll = Pink(n, r).Bp(180, 0.8).Mul(amp).Mul(shape);
        return Sum(rumble.Gain(2), roll.Gain(1.5));
    }
}
