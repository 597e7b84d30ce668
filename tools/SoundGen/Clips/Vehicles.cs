/*
 * Synthesizes an engine and two sirens, each as a seamless loop, and also mixes engine and siren
 * into single driving clips. The clip lambdas fix the lengths, and the combined clips give both
 * layers the same length so that they wrap together. Engine builds its sound from separate pulses
 * over a steady bed, the sirens from continuous tones, and Blend balances the two by loudness.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>The vehicles' own sounds: engine and sirens, alone and mixed for the vehicle's single source.</summary>
internal static partial class Catalog
{
    private static IEnumerable<Clip> VehicleSounds() =>
    [
        new("engineLoop", "a vehicle engine rolling along: a friendly \"putt-putt\"", true, r => Engine(r, N(2.0), 21, 110)) { RollOffHz = 5000 },
        new("ambulanceSiren", "ambulance siren on the road: a cartoon two-tone \"nee-naw\"", true, r => AmbulanceSiren(N(2.4))) { RollOffHz = 6000 },
        new("fireTruckSiren", "fire-truck siren on the road: a soft rising and falling wail", true, r => FireTruckSiren(N(3.0))) { RollOffHz = 6000 },
        new("ambulanceDrive", "the ambulance driving out: engine and two-tone siren together", true, r => Blend(Engine(r, N(2.4), 21, 110), 0.55, AmbulanceSiren(N(2.4)), 0.7)) { RollOffHz = 6000 },
        new("fireTruckDrive", "the fire truck driving out: deeper engine and wailing siren together", true, r => Blend(Engine(r, N(3.0), 17, 90), 0.6, FireTruckSiren(N(3.0)), 0.7)) { RollOffHz = 6000 },
    ];

    /// <summary>Engine loop: one soft firing pulse per stroke (a whole number per loop) over a low hum.</summary>
    private static double[] Engine(Rng r, int l, double rate, double pitch)
    {
        double sec = l / (double)Rate;
        // Rounding to whole strokes keeps the spacing even across the seam: rate 21 over 2.4 s
        // gives 50.4, so 50 pulses 0.048 s apart.
        int strokes = (int)Math.Round(rate * sec);
        var y = Sum(Loop.Tone(l, _ => pitch / 2, Wave.Harm(1, 0.6, 0.3)).Gain(0.2),
            Loop.Noise(l, n => Pink(n, r).Bp(900, 1)).Gain(0.06));
        for (int i = 0; i < strokes; i++)
        {
            int n = N(0.07);
            var pulse = Sum(
                Tone(n, t => pitch * (1 + 0.3 * Math.Exp(-t / 0.01)), Wave.Harm(1, 0.6, 0.4, 0.25, 0.15)).Mul(Env.Hit(0.002, 0.018)),
                White(n, r).Bp(500, 1.5).Mul(Env.Hit(0.001, 0.012)).Gain(0.8));
            // Pulses last 0.07 s, longer than their spacing in these clips, so they overlap and
            // the last one wraps into the start.
            MixInto(y, pulse, i * sec / strokes, (i % 2 == 0 ? 1.0 : 0.75) * r.Range(0.85, 1.0), wrap: true);
        }

        return y;
    }

    private static double[] AmbulanceSiren(int l) => Siren(l, Midi(76), Midi(71), 1.2, 5);

    private static double[] FireTruckSiren(int l)
    {
        double period = 1.5;
        // The pitch rises from 520 Hz to 780 Hz at 0.75 s and is back at 1.5 s. The loop must hold
        // whole periods, as 3.0 s holds two, or the pitch would jump at the seam.
        var f = (Func<double, double>)(t => 520 + 260 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t / period)));
        return Sum(Loop.Tone(l, f, Wave.Harm(1, 0.3, 0.1)), Loop.Tone(l, t => f(t) / 2, Wave.Sine).Gain(0.25));
    }

    /// <summary>Mixes two layers after bringing each to unit RMS, so the balance is set by the two weights.</summary>
    private static double[] Blend(double[] a, double wa, double[] b, double wb)
    {
        static double Rms(double[] x) => Math.Sqrt(x.Sum(v => v * v) / x.Length);
        // Dividing by RMS requires layers that are neither empty nor silent, since a zero RMS
        // would turn the samples into NaN.
        return Sum(a.Gain(wa / Rms(a)), b.Gain(wb / Rms(b)));
    }
}
