namespace RescueStation.Tools.SoundGen.Dsp;

/// <summary>
/// Building blocks for seamless loops of <c>L</c> samples. Each layer of a loop is made exactly periodic on
/// its own: tones run a whole number of cycles, noise has its tail cross-faded into its head, and events
/// that run past the end continue at the start (<see cref="Sig.MixInto"/> with wrap).
/// </summary>
internal static class Loop
{
    /// <summary>Length of the noise cross-fade.</summary>
    public const double CrossfadeSeconds = 0.3;

    /// <summary>The nearest frequency that fits a whole number of cycles (at least one) into the loop.</summary>
    public static double Snap(double hz, int loopSamples)
    {
        double sec = loopSamples / (double)Sig.Rate;
        return Math.Max(1, Math.Round(hz * sec)) / sec;
    }

    /// <summary>
    /// A tone over the whole loop whose frequency curve is scaled (by less than half a cycle over the loop)
    /// so that it completes a whole number of cycles: the wave is continuous across the wrap.
    /// The curve itself must be periodic over the loop (use <see cref="Lfo"/> for its modulations).
    /// </summary>
    public static double[] Tone(int loopSamples, Func<double, double> hz, Func<double, double> wave)
    {
        double cycles = 0;
        for (int i = 0; i < loopSamples; i++)
        {
            cycles += hz(i / (double)Sig.Rate) / Sig.Rate;
        }

        double scale = Math.Max(1, Math.Round(cycles)) / cycles;
        return Sig.Tone(loopSamples, t => hz(t) * scale, wave);
    }

    /// <summary>A sine LFO in 0..1 that makes <paramref name="cycles"/> whole cycles over the loop.</summary>
    public static Func<double, double> Lfo(int loopSamples, int cycles, double phase = 0)
    {
        double sec = loopSamples / (double)Sig.Rate;
        return t => 0.5 + 0.5 * Math.Sin(2 * Math.PI * (cycles * t / sec + phase));
    }

    /// <summary>
    /// A noise layer: <paramref name="render"/> makes a buffer of the requested length (noise and its fixed
    /// filters); its last <see cref="CrossfadeSeconds"/> are cross-faded at equal power into the first, so
    /// the sample after the loop's end is the stream's own next sample.
    /// </summary>
    public static double[] Noise(int loopSamples, Func<int, double[]> render)
    {
        int xf = Sig.N(CrossfadeSeconds);
        int warm = Sig.N(0.2);
        var full = render(warm + loopSamples + xf);
        var y = new double[loopSamples];
        for (int i = 0; i < loopSamples; i++)
        {
            y[i] = full[warm + i];
        }

        for (int i = 0; i < xf; i++)
        {
            double th = 0.5 * Math.PI * (i + 0.5) / xf;
            y[i] = full[warm + i] * Math.Sin(th) + full[warm + loopSamples + i] * Math.Cos(th);
        }

        return y;
    }

    /// <summary>
    /// The best start for a loop: an upward zero crossing (x[i-1] &lt; 0 &lt;= x[i]) within <paramref name="reach"/>
    /// samples of index 0 (either way round the loop), choosing the one with the least energy in the following
    /// 20 ms, nearer ones winning ties. Returns 0 when the loop has no zero crossing.
    /// </summary>
    public static int QuietStart(double[] x, int reach)
    {
        int n = x.Length;
        int w = Math.Min(n, Sig.N(0.02));
        var energy = new double[n + w];
        for (int i = 0; i < n + w; i++)
        {
            double v = x[i % n];
            energy[i] = v * v + (i > 0 ? energy[i - 1] : 0);
        }

        int best = 0;
        double bestScore = double.MaxValue;
        for (int d = 0; d <= Math.Min(reach, n / 2); d++)
        {
            foreach (int i in d == 0 ? [0] : new[] { d, (n - d) % n })
            {
                double prev = x[(i - 1 + n) % n];
                if (!(prev < 0 && x[i] >= 0))
                {
                    continue;
                }

                double e = energy[i + w - 1] - (i > 0 ? energy[i - 1] : 0) + x[i] * x[i] * w;
                if (e < bestScore * 0.98)
                {
                    bestScore = e;
                    best = i;
                }
            }
        }

        return best;
    }

    /// <summary>The loop started at <paramref name="start"/>: a rotation, so it stays seamless.</summary>
    public static double[] Rotate(double[] x, int start)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = x[(i + start) % x.Length];
        }

        return y;
    }

    /// <summary>Removes the mean, which for a loop removes the DC exactly.</summary>
    public static double[] RemoveMean(double[] x)
    {
        double m = x.Average();
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= m;
        }

        return x;
    }
}
