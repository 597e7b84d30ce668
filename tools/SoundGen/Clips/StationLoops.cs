/*
 * Builds looping sounds for alarms, machines and running water, each method returning one period
 * that must join its own start. Continuous layers come from Loop.Tone, Loop.Noise and Loop.Lfo at
 * the loop's length, and single events such as drops, footsteps and bell strikes are mixed in with
 * wrap on, so that tails crossing the end continue at the beginning. Repeating patterns have to
 * fit a whole number of times into the loop, and random start ranges have to equal its length in
 * seconds.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>The sound manager's looping sources: alarm, bell, treadmill, water, rotor and fire hose.</summary>
internal static partial class Catalog
{
    private static IEnumerable<Clip> StationLoops() =>
    [
        new("alertAlarm", "alarm siren: a soft cartoon two-tone \"nee-naw\"", true, AlertAlarm) { RollOffHz = 6000 },
        new("alertAlarmbell", "alarm bell: a gentle \"ring-ring\" of a small bell", true, AlarmBell) { RollOffHz = 7000, TrimDb = -2 },
        new("tredmil", "running treadmill: motor hum, belt whirr and soft footsteps", true, Treadmill),
        new("hydrant", "outdoor hydrant water gushing", true, Hydrant),
        new("waterSink", "sink tap running", true, WaterSink),
        new("waterShower", "shower spray pattering", true, WaterShower) { RollOffHz = 8000 },
        new("helicopter", "helicopter rotor: a soft \"whup-whup\" with a quiet turbine", true, Helicopter),
        new("fireSplash", "fire truck's water pipe: hose jet and splashes", true, FireSplash),
    ];

    /// <summary>0..1 square with rounded 40 ms edges, <paramref name="period"/> seconds long.</summary>
    private static double TwoTone(double t, double period)
    {
        // The tanh flattens a sine into two plateaus, and dividing by Math.Tanh(6) makes them
        // reach exactly 0 and 1. With a period of 1 s the value is 0.5 at t = 0, 1 at 0.25 and 0
        // at 0.75.
        double s = Math.Sin(2 * Math.PI * t / period);
        return 0.5 + 0.5 * Math.Tanh(6 * s) / Math.Tanh(6);
    }

    /// <summary>
    /// Two seconds hold exactly two periods of the 1 s two-tone pattern, so the siren is at the
    /// same point of its cycle at both ends.
    /// </summary>
    private static double[] AlertAlarm(Rng r) => Siren(N(2.0), Midi(79), Midi(74), 1.0, 5.5);

    /// <summary>A cartoon two-tone siren loop: high and low tone, each for half a period, with a light vibrato.</summary>
    private static double[] Siren(int l, double hi, double lo, double period, double vibratoHz)
    {
        double sec = l / (double)Rate;
        // The vibrato rate is rounded to a whole number of cycles per loop, so it does not jump at
        // the seam. Here 5.5 Hz over 2 s is already 11 cycles; 5.3 Hz would give 10.6, round to 11
        // and become 5.5 Hz.
        double vib = Math.Round(vibratoHz * sec) / sec;
        Func<double, double> f = t => (lo + (hi - lo) * TwoTone(t, period)) * (1 + 0.006 * Math.Sin(2 * Math.PI * vib * t));
        var main = Loop.Tone(l, f, Wave.Harm(1, 0.35, 0.12, 0.05));
        // Halving the shared pitch function puts a sine one octave below that follows the same
        // tone changes and vibrato.
        var under = Loop.Tone(l, t => f(t) / 2, Wave.Sine);
        return Sum(main, under.Gain(0.3));
    }

    private static double[] AlarmBell(Rng r)
    {
        int l = N(2.0);
        var y = new double[l];
        for (int ring = 0; ring < 2; ring++)
        {
            for (int k = 0; k < 8; k++)
            {
                // Eight strikes at 12 a second fill the first 0.58 s of each one-second ring, and
                // the rest is left for the bell to die away.
                double at = ring * 1.0 + k / 12.0;
                var b = Voices.Bell(Midi(86), 0.3, (1, 1, 1), (2.0, 0.3, 0.6), (3.0, 0.1, 0.4), (4.2, 0.12, 0.3));
                MixInto(y, b, at, r.Range(0.75, 1.0) * (k % 2 == 0 ? 1 : 0.85), wrap: true);
            }
        }

        return y;
    }

    private static double[] Treadmill(Rng r)
    {
        int l = N(2.4);
        var hum = Loop.Tone(l, _ => 120, Wave.Harm(1, 0.5, 0.2, 0.1));
        // Six belt cycles per 2.4 s loop match the six footsteps, 0.4 s apart, so the whirr pulses
        // in step with the runner.
        var belt = Loop.Lfo(l, 6);
        var whirr = Loop.Noise(l, n => Pink(n, r).Bp(350, 1.5)).Mul(t => 0.7 + 0.3 * belt(t));
        var y = Sum(hum.Gain(0.12), whirr.Gain(0.5));
        for (int i = 0; i < 6; i++)
        {
            MixInto(y, Voices.Thud(r, 115, 70, 0.04, 0.5), i * 0.4, i % 2 == 0 ? 0.7 : 0.55, wrap: true);
        }

        // The belt clicks are half a loop apart, at 0.2 and 1.4 s, so they stay evenly spaced
        // across the seam, and both fall midway between footsteps.
        MixInto(y, Voices.Click(r, 900, 0.006), 0.2, 0.15, wrap: true);
        MixInto(y, Voices.Click(r, 900, 0.006), 1.4, 0.15, wrap: true);
        return y;
    }

    private static double[] Hydrant(Rng r)
    {
        int l = N(3.0);
        var body = Loop.Noise(l, n => Pink(n, r).Bp(700, 0.6).Mul(Sig.Wander(r, 0.08, 0.6, 1.0, n / (double)Rate)));
        var spray = Loop.Noise(l, n => White(n, r).Hp(2500).Lp(6000).Mul(Sig.Wander(r, 0.05, 0.4, 1.0, n / (double)Rate)));
        var rumble = Loop.Noise(l, n => Sig.Brown(n, r).Bp(150, 0.7));
        var y = Sum(body.Gain(1.6), spray.Gain(0.25), rumble.Gain(0.5));
        for (int i = 0; i < 40; i++)
        {
            MixInto(y, Voices.Drop(r.Range(800, 2000), r.Range(0.02, 0.04)), r.Range(0, 3.0), r.Range(0.05, 0.15), wrap: true);
        }

        return y;
    }

    private static double[] WaterSink(Rng r)
    {
        int l = N(2.5);
        var stream = Loop.Noise(l, n => White(n, r).Bp(1800, 0.7).Mul(Sig.Wander(r, 0.05, 0.7, 1.0, n / (double)Rate)));
        var body = Loop.Noise(l, n => Pink(n, r).Bp(600, 0.8));
        var y = Sum(stream.Gain(0.6), body.Gain(0.6));
        for (int i = 0; i < 50; i++)
        {
            MixInto(y, Voices.Drop(r.Range(1000, 2500), r.Range(0.02, 0.04)), r.Range(0, 2.5), r.Range(0.08, 0.2), wrap: true);
        }

        return y;
    }

    private static double[] WaterShower(Rng r)
    {
        int l = N(3.0);
        var hiss = Loop.Noise(l, n => White(n, r).Bp(3500, 0.5));
        var body = Loop.Noise(l, n => Pink(n, r).Bp(800, 0.7));
        var y = Sum(hiss.Gain(0.35), body.Gain(0.5));
        // At 150 drops a second, the short, quiet drops merge into a patter instead of standing
        // out one by one.
        for (int i = 0; i < 450; i++)
        {
            MixInto(y, Voices.Drop(r.Range(1500, 4000), r.Range(0.008, 0.02)), r.Range(0, 3.0), r.Range(0.03, 0.1), wrap: true);
        }

        return y;
    }

    private static double[] Helicopter(Rng r)
    {
        int l = N(2.0);
        // This count drives both the swish pulses and the whups, keeping them in step. Twelve in
        // 2.0 s gives one about every 0.167 s, and the 2.0 in the spacing must match the loop
        // length.
        int blades = 12;
        var pulse = Loop.Lfo(l, blades);
        // Cubing the pulse narrows its peaks: a value of 0.5 gives a gain of only 0.3875, so the
        // swish stays low between blades but does not vanish.
        var swish = Loop.Noise(l, n => Pink(n, r).Lp(800)).Mul(t => 0.3 + 0.7 * Math.Pow(pulse(t), 3));
        var whine = Loop.Tone(l, _ => 660, Wave.Harm(1, 0.3));
        var hum = Loop.Tone(l, _ => 55, Wave.Harm(1, 0.5));
        var y = Sum(swish.Gain(0.8), whine.Gain(0.03), hum.Gain(0.12));
        for (int i = 0; i < blades; i++)
        {
            var whup = Sum(
                White(N(0.15), r).Bp(450, 0.7).Lp(1400).Mul(Env.Hit(0.01, 0.04)).Gain(1.5),
                Tone(N(0.15), 95, Wave.Harm(1, 0.6, 0.3)).Mul(Env.Hit(0.008, 0.05)).Gain(0.8));
            MixInto(y, whup, i * (2.0 / blades), 0.6, wrap: true);
        }

        return y;
    }

    private static double[] FireSplash(Rng r)
    {
        int l = N(3.0);
        var jet = Loop.Noise(l, n => White(n, r).Bp(1500, 0.5).Mul(Sig.Wander(r, 0.06, 0.6, 1.0, n / (double)Rate)));
        var rumble = Loop.Noise(l, n => Sig.Brown(n, r).Bp(200, 0.7));
        var y = Sum(jet.Gain(0.6), rumble.Gain(0.5));
        for (int i = 0; i < 24; i++)
        {
            // Longer, low bursts make the heavy splashes, while the more numerous drops in the
            // next loop add fine spray over them.
            MixInto(y, Voices.Burst(r, r.Range(600, 1200), 1.2, 0.005, 0.03), r.Range(0, 3.0), r.Range(0.2, 0.4), wrap: true);
        }

        for (int i = 0; i < 60; i++)
        {
            MixInto(y, Voices.Drop(r.Range(900, 2400), r.Range(0.015, 0.03)), r.Range(0, 3.0), r.Range(0.05, 0.12), wrap: true);
        }

        return y;
    }
}
