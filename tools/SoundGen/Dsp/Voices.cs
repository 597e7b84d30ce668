namespace RescueStation.Tools.SoundGen.Dsp;

/// <summary>
/// Small reusable sound pieces that the clips are assembled from: clicks, thuds, pops, bells, plucks,
/// drums, droplets and bird chirps. Each returns a fresh buffer that starts at time zero.
/// </summary>
internal static class Voices
{
    /// <summary>A short tick: a band-passed noise burst with a quick sine "body" at <paramref name="hz"/>.</summary>
    public static double[] Click(Rng rng, double hz, double decay = 0.006, double body = 0.5)
    {
        int n = Sig.N(decay * 8 + 0.01);
        var noise = Sig.White(n, rng).Bp(hz * 1.8, 1.2).Mul(Env.Hit(0.0005, decay * 0.6));
        var tone = Sig.Tone(n, hz, Wave.Sine).Mul(Env.Hit(0.0008, decay));
        return Sig.Sum(noise, tone.Gain(body));
    }

    /// <summary>A soft low thump: a sine falling from <paramref name="f0"/> to <paramref name="f1"/> with low noise.</summary>
    public static double[] Thud(Rng rng, double f0, double f1, double decay, double noise = 0.3)
    {
        int n = Sig.N(decay * 6 + 0.02);
        var tone = Sig.Tone(n, t => f1 + (f0 - f1) * Math.Exp(-t / (decay * 0.5)), Wave.Harm(1, 0.7, 0.35)).Mul(Env.Hit(0.003, decay));
        var hiss = Sig.White(n, rng).Lp(f0 * 5, 0.7, 2).Mul(Env.Hit(0.002, decay * 0.35));
        var knock = Sig.White(n, rng).Bp(f0 * 3, 1.0).Mul(Env.Hit(0.001, decay * 0.3));
        return Sig.Sum(tone, hiss.Gain(noise * 3), knock.Gain(0.8));
    }

    /// <summary>A pitch-swept sine "blip" (exponential sweep <paramref name="f0"/> → <paramref name="f1"/>).</summary>
    public static double[] Blip(double f0, double f1, double dur, double attack = 0.004, double harm2 = 0)
    {
        int n = Sig.N(dur);
        var wave = harm2 > 0 ? Wave.Harm(1, harm2) : Wave.Sine;
        return Sig.Tone(n, t => f0 * Math.Pow(f1 / f0, Math.Min(1, t / dur)), wave)
            .Mul(Env.Pts(0, 0, attack, 1, dur * 0.35, 0.7, dur, 0));
    }

    /// <summary>A bell or bar: inharmonic sine partials (ratio, amplitude, decay factor) over a base pitch.</summary>
    public static double[] Bell(double hz, double decay, params (double Ratio, double Amp, double Decay)[] partials)
    {
        int n = Sig.N(decay * 5 + 0.02);
        var y = new double[n];
        foreach (var p in partials)
        {
            if (hz * p.Ratio > Sig.Rate * 0.4)
            {
                continue;
            }

            var part = Sig.Tone(n, hz * p.Ratio, Wave.Sine).Mul(Env.Hit(0.002, decay * p.Decay));
            for (int i = 0; i < n; i++)
            {
                y[i] += part[i] * p.Amp;
            }
        }

        return y;
    }

    /// <summary>A glockenspiel-like tone (the partials of a struck bar).</summary>
    public static double[] Glock(double hz, double decay = 0.4) =>
        Bell(hz, decay, (1, 1, 1), (2.76, 0.35, 0.45), (5.40, 0.12, 0.25));

    /// <summary>A marimba-like tone: round fundamental and a soft fourth partial.</summary>
    public static double[] Marimba(double hz, double decay = 0.25) =>
        Bell(hz, decay, (1, 1, 1), (3.93, 0.18, 0.3), (10.0, 0.03, 0.1));

    /// <summary>A plucked string (Karplus-Strong), darkened so it stays gentle.</summary>
    public static double[] Pluck(Rng rng, double hz, double dur, double damp = 0.996)
    {
        int n = Sig.N(dur);
        int p = Math.Max(2, (int)Math.Round(Sig.Rate / hz));
        var line = Sig.White(p, rng).Lp(hz * 6);
        var y = new double[n];
        int k = 0;
        double prev = 0;
        for (int i = 0; i < n; i++)
        {
            double v = line[k];
            y[i] = v;
            double nv = damp * 0.5 * (v + prev);
            prev = v;
            line[k] = nv;
            k = (k + 1) % p;
        }

        return y.Mul(Env.Pts(0, 0, 0.003, 1, dur - 0.03, 1, dur, 0));
    }

    /// <summary>A soft kick drum: a low sine with a quick downward pitch sweep.</summary>
    public static double[] Kick(double level = 1) =>
        Sig.Tone(Sig.N(0.35), t => 55 + 90 * Math.Exp(-t / 0.03), Wave.Harm(1, 0.3, 0.1)).Mul(Env.Hit(0.002, 0.08)).Gain(level);

    /// <summary>A soft snare: a tone body and band-passed noise.</summary>
    public static double[] Snare(Rng rng, double level = 1)
    {
        int n = Sig.N(0.3);
        var body = Sig.Tone(n, t => 190 + 40 * Math.Exp(-t / 0.02), Wave.Sine).Mul(Env.Hit(0.001, 0.05));
        var rattle = Sig.White(n, rng).Bp(2400, 0.6).Mul(Env.Hit(0.002, 0.07));
        return Sig.Sum(body.Gain(0.6), rattle.Gain(1.2)).Gain(level);
    }

    /// <summary>A soft closed hi-hat tick.</summary>
    public static double[] Hat(Rng rng, double level = 1) =>
        Sig.White(Sig.N(0.08), rng).Hp(6000).Lp(9000).Mul(Env.Hit(0.001, 0.012)).Gain(level);

    /// <summary>A tom: a sine with a gentle pitch fall.</summary>
    public static double[] Tom(double hz, double level = 1) =>
        Sig.Tone(Sig.N(0.4), t => hz * (1 + 0.4 * Math.Exp(-t / 0.04)), Wave.Harm(1, 0.15)).Mul(Env.Hit(0.002, 0.12)).Gain(level);

    /// <summary>A water droplet: a sine whose pitch rises quickly, as a bubble's resonance does.</summary>
    public static double[] Drop(double hz, double dur = 0.03) =>
        Sig.Tone(Sig.N(dur), t => hz * (1 + 1.5 * t / dur), Wave.Sine).Mul(Env.Pts(0, 0, 0.001, 1, dur, 0));

    /// <summary>A bird chirp: a sine sliding between two pitches with a little warble.</summary>
    public static double[] Chirp(double f0, double f1, double dur, double warble = 0)
    {
        int n = Sig.N(dur);
        return Sig.Tone(n, t => f0 + (f1 - f0) * Env.Smooth(t / dur) + warble * Math.Sin(2 * Math.PI * 35 * t), Wave.Sine)
            .Mul(Env.Pts(0, 0, dur * 0.2, 1, dur * 0.7, 0.8, dur, 0));
    }

    /// <summary>A short noise burst through a band-pass, with a hit envelope.</summary>
    public static double[] Burst(Rng rng, double hz, double q, double attack, double decay) =>
        Sig.White(Sig.N(attack + decay * 6 + 0.005), rng).Bp(hz, q).Lp(hz * 2.5).Mul(Env.Hit(attack, decay));

    /// <summary>A soft, rounded note (sine with a little second and third harmonic) for tunes and chimes.</summary>
    public static double[] Note(double hz, double dur, double attack = 0.01, double release = 0.08)
    {
        int n = Sig.N(dur + release);
        return Sig.Tone(n, hz, Wave.Harm(1, 0.25, 0.08))
            .Mul(Env.Pts(0, 0, attack, 1, dur * 0.5, 0.75, dur, 0.6, dur + release, 0));
    }
}
