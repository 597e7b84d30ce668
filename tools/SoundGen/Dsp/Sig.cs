namespace RescueStation.Tools.SoundGen.Dsp;

/// <summary>
/// Mono sample buffers (doubles in about -1..1 at <see cref="Rate"/>) and the basic generators: oscillators
/// driven by a frequency curve, noise colours and buffer arithmetic. Times are in seconds.
/// </summary>
internal static class Sig
{
    /// <summary>Sample rate of every clip.</summary>
    public const int Rate = 44100;

    /// <summary>Sample count of a duration.</summary>
    public static int N(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A silent buffer of the given duration.</summary>
    public static double[] Zeros(double seconds) => new double[N(seconds)];

    /// <summary>Fills a buffer with f(t).</summary>
    public static double[] Map(int n, Func<double, double> f)
    {
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            y[i] = f(i / (double)Rate);
        }

        return y;
    }

    /// <summary>
    /// Oscillator: accumulates phase from the frequency curve <paramref name="hz"/>(t) and returns
    /// wave(phase), the phase in cycles (wrapped to [0, 1)).
    /// </summary>
    public static double[] Tone(int n, Func<double, double> hz, Func<double, double> wave, double phase0 = 0)
    {
        var y = new double[n];
        double ph = phase0;
        for (int i = 0; i < n; i++)
        {
            y[i] = wave(ph);
            ph += hz(i / (double)Rate) / Rate;
            ph -= Math.Floor(ph);
        }

        return y;
    }

    /// <summary>Oscillator at a fixed frequency.</summary>
    public static double[] Tone(int n, double hz, Func<double, double> wave, double phase0 = 0) =>
        Tone(n, _ => hz, wave, phase0);

    /// <summary>
    /// Two-operator FM: a sine carrier at <paramref name="hz"/>(t) whose phase is modulated by a sine at
    /// <paramref name="ratio"/> times the carrier, with modulation index <paramref name="index"/>(t).
    /// </summary>
    public static double[] Fm(int n, Func<double, double> hz, double ratio, Func<double, double> index)
    {
        var y = new double[n];
        double pc = 0, pm = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            y[i] = Math.Sin(2 * Math.PI * pc + index(t) * Math.Sin(2 * Math.PI * pm));
            double f = hz(t);
            pc += f / Rate;
            pm += f * ratio / Rate;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
        }

        return y;
    }

    /// <summary>White noise, uniform in -1..1.</summary>
    public static double[] White(int n, Rng rng)
    {
        var y = new double[n];
        for (int i = 0; i < n; i++)
        {
            y[i] = rng.Bipolar();
        }

        return y;
    }

    /// <summary>Pink (1/f) noise, about unit peak, by the Kellet filter bank.</summary>
    public static double[] Pink(int n, Rng rng)
    {
        var y = new double[n];
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (int i = 0; i < n; i++)
        {
            double w = rng.Bipolar();
            b0 = 0.99886 * b0 + w * 0.0555179;
            b1 = 0.99332 * b1 + w * 0.0750759;
            b2 = 0.96900 * b2 + w * 0.1538520;
            b3 = 0.86650 * b3 + w * 0.3104856;
            b4 = 0.55000 * b4 + w * 0.5329522;
            b5 = -0.7616 * b5 - w * 0.0168980;
            y[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362) * 0.2;
            b6 = w * 0.115926;
        }

        return y;
    }

    /// <summary>Brown (1/f²) noise: leaky integrated white noise, about unit peak.</summary>
    public static double[] Brown(int n, Rng rng)
    {
        var y = new double[n];
        double s = 0;
        for (int i = 0; i < n; i++)
        {
            s = 0.997 * s + 0.06 * rng.Bipolar();
            y[i] = s;
        }

        return y;
    }

    /// <summary>Smooth random curve: values drawn every <paramref name="step"/> seconds, cosine-interpolated.</summary>
    public static Func<double, double> Wander(Rng rng, double step, double lo, double hi, double seconds)
    {
        int k = (int)Math.Ceiling(seconds / step) + 2;
        var pts = new double[k];
        for (int i = 0; i < k; i++)
        {
            pts[i] = rng.Range(lo, hi);
        }

        return t =>
        {
            double u = Math.Max(0, t / step);
            int i = Math.Min((int)u, k - 2);
            double f = Math.Min(1, u - i);
            double s = 0.5 - 0.5 * Math.Cos(Math.PI * f);
            return pts[i] + (pts[i + 1] - pts[i]) * s;
        };
    }

    /// <summary>Multiplies in place by env(t); returns the same buffer.</summary>
    public static double[] Mul(this double[] x, Func<double, double> env)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= env(i / (double)Rate);
        }

        return x;
    }

    /// <summary>Multiplies in place, sample by sample, by another buffer (shorter one bounds).</summary>
    public static double[] Mul(this double[] x, double[] m)
    {
        int n = Math.Min(x.Length, m.Length);
        for (int i = 0; i < n; i++)
        {
            x[i] *= m[i];
        }

        for (int i = n; i < x.Length; i++)
        {
            x[i] = 0;
        }

        return x;
    }

    /// <summary>Scales in place; returns the same buffer.</summary>
    public static double[] Gain(this double[] x, double g)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }

        return x;
    }

    /// <summary>Adds <paramref name="src"/>·gain into <paramref name="dst"/> starting at <paramref name="at"/> seconds;
    /// with <paramref name="wrap"/> the part past the end continues at the start (for loops).</summary>
    public static void MixInto(double[] dst, double[] src, double at, double gain = 1, bool wrap = false)
    {
        int o = N(at);
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = o + i;
            if (wrap)
            {
                j %= n;
                if (j < 0)
                {
                    j += n;
                }
            }
            else if (j < 0 || j >= n)
            {
                continue;
            }

            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Sample-wise sum of buffers, as long as the longest.</summary>
    public static double[] Sum(params double[][] parts)
    {
        int n = parts.Max(p => p.Length);
        var y = new double[n];
        foreach (var p in parts)
        {
            for (int i = 0; i < p.Length; i++)
            {
                y[i] += p[i];
            }
        }

        return y;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Decibels to linear gain.</summary>
    public static double Db(double db) => Math.Pow(10, db / 20.0);
}

/// <summary>Wave shapes as functions of phase in cycles [0, 1); band-limited enough for the pitches used here.</summary>
internal static class Wave
{
    public static double Sine(double p) => Math.Sin(2 * Math.PI * p);

    public static double Tri(double p) => p < 0.5 ? 4 * p - 1 : 3 - 4 * p;

    /// <summary>Additive wave: harmonic k+1 at amplitude amps[k], normalised to unit sum.</summary>
    public static Func<double, double> Harm(params double[] amps)
    {
        double sum = amps.Sum(Math.Abs);
        return p =>
        {
            double y = 0;
            for (int k = 0; k < amps.Length; k++)
            {
                y += amps[k] * Math.Sin(2 * Math.PI * (k + 1) * p);
            }

            return y / sum;
        };
    }

    /// <summary>Rounded square: tanh of a sine; larger <paramref name="k"/> is squarer and brighter.</summary>
    public static Func<double, double> Soft(double k) => p => Math.Tanh(k * Math.Sin(2 * Math.PI * p)) / Math.Tanh(k);

    /// <summary>A soft saw from the first <paramref name="n"/> harmonics with a gentle roll-off.</summary>
    public static Func<double, double> Saw(int n)
    {
        var a = new double[n];
        for (int k = 0; k < n; k++)
        {
            a[k] = 1.0 / (k + 1) * Math.Pow(0.85, k);
        }

        return Harm(a);
    }
}

/// <summary>Envelope curves as functions of time in seconds.</summary>
internal static class Env
{
    /// <summary>Smooth rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Func<double, double> Hit(double attack, double decay) => t =>
        t < 0 ? 0 : t < attack ? Smooth(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Piecewise curve through (time, value) pairs with cosine easing; flat outside.</summary>
    public static Func<double, double> Pts(params double[] tv)
    {
        int k = tv.Length / 2;
        return t =>
        {
            if (t <= tv[0])
            {
                return tv[1];
            }

            for (int i = 0; i < k - 1; i++)
            {
                double t0 = tv[2 * i], t1 = tv[2 * i + 2];
                if (t <= t1)
                {
                    double f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                    return tv[2 * i + 1] + (tv[2 * i + 3] - tv[2 * i + 1]) * Smooth(f);
                }
            }

            return tv[2 * k - 1];
        };
    }

    /// <summary>Gate: smooth rise from <paramref name="start"/> over <paramref name="attack"/>, hold, smooth fall to zero at <paramref name="end"/>.</summary>
    public static Func<double, double> Gate(double start, double end, double attack, double release) =>
        Pts(start, 0, start + attack, 1, end - release, 1, end, 0);

    /// <summary>Cosine ease 0..1.</summary>
    public static double Smooth(double f) => f <= 0 ? 0 : f >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * f);
}

/// <summary>Small helpers for composing curves.</summary>
internal static class Curve
{
    /// <summary>The curve multiplied by a constant.</summary>
    public static Func<double, double> Scale(this Func<double, double> f, double k) => t => k * f(t);
}
