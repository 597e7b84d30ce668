using RescueStation.Tools.SoundGen.Dsp;

namespace RescueStation.Tools.SoundGen;

/// <summary>
/// Final processing shared by all clips: DC and rumble removal, a gentle high-frequency roll-off, fades
/// (one-shots), loudness normalisation to a common target with a peak ceiling, and 16-bit quantisation.
/// </summary>
internal static class Master
{
    /// <summary>Loudness target of one-shots (weighted, gated RMS in dBFS).</summary>
    public const double OneShotTargetDb = -17;

    /// <summary>Loops sit a little under the one-shots.</summary>
    public const double LoopTargetDb = -21;

    /// <summary>No sample may exceed this (dBFS); the checks allow up to -1 dBFS.</summary>
    public const double PeakCeilingDb = -1.3;

    /// <summary>Renders a clip to 16-bit samples. Deterministic: the same clip always gives the same samples.</summary>
    public static short[] Render(Clip clip)
    {
        var x = clip.Render(Rng.FromName(clip.Name));
        x = clip.IsLoop ? FinishLoop(x, clip) : FinishOneShot(x, clip);
        return Quantise(x);
    }

    private static double[] FinishLoop(double[] x, Clip clip)
    {
        x.Circular(Shape.HighPass, 45);
        x.Circular(Shape.LowPass, clip.RollOffHz);
        x.Circular(Shape.HighShelf, 5000, 0.7071, -3);
        Loop.RemoveMean(x);
        Normalise(x, LoopTargetDb + clip.TrimDb);
        return Loop.Rotate(x, Loop.QuietStart(x, clip.QuietStart ? x.Length : Sig.N(0.005)));
    }

    private static double[] FinishOneShot(double[] x, Clip clip)
    {
        // A little silence after the sound lets the filters ring out before the fade.
        x.Hp(45).Lp(clip.RollOffHz).Apply(Shape.HighShelf, 5000, 0.7071, -3);
        int n = x.Length;
        int fi = Math.Min(n / 4, Sig.N(clip.FadeIn));
        int fo = Math.Min(n / 2, Sig.N(clip.FadeOut));
        for (int i = 0; i < fi; i++)
        {
            x[i] *= Env.Smooth(i / (double)fi);
        }

        for (int i = 0; i < fo; i++)
        {
            x[n - 1 - i] *= Env.Smooth(i / (double)fo);
        }

        x[0] = 0;
        x[n - 1] = 0;

        // Remove what DC is left with a window that is zero at both ends, so the fades stay intact.
        double sw = 0, sx = 0;
        var w = new double[n];
        for (int i = 0; i < n; i++)
        {
            w[i] = Math.Sin(Math.PI * i / (n - 1));
            w[i] *= w[i];
            sw += w[i];
            sx += x[i];
        }

        double k = sx / sw;
        for (int i = 0; i < n; i++)
        {
            x[i] -= k * w[i];
        }

        Normalise(x, OneShotTargetDb + clip.TrimDb);
        return x;
    }

    /// <summary>Scales to the loudness target, or less if the peak would pass the ceiling.</summary>
    public static void Normalise(double[] x, double targetDb)
    {
        double loud = Loudness(x);
        double peak = x.Max(Math.Abs);
        if (peak <= 0)
        {
            return;
        }

        double g = Math.Min(Sig.Db(targetDb - loud), Sig.Db(PeakCeilingDb) / peak);
        x.Gain(g);
    }

    /// <summary>
    /// Loudness in dBFS: the RMS of 50 ms blocks after a rough ear weighting (less bass, a little more
    /// presence), counting only blocks within 10 dB of the average so that silences and tails do not count.
    /// </summary>
    public static double Loudness(double[] x)
    {
        var w = (double[])x.Clone();
        w.Hp(100).Apply(Shape.HighShelf, 1500, 0.7071, 4);
        int block = Sig.N(0.05), hop = block / 2;
        var pw = new List<double>();
        for (int s = 0; s + block <= w.Length; s += hop)
        {
            double e = 0;
            for (int i = s; i < s + block; i++)
            {
                e += w[i] * w[i];
            }

            pw.Add(e / block);
        }

        if (pw.Count == 0)
        {
            pw.Add(w.Sum(v => v * v) / Math.Max(1, w.Length));
        }

        var audible = pw.Where(p => p > 1e-7).ToList();
        if (audible.Count == 0)
        {
            return -140;
        }

        double gate = audible.Average() * 0.1;
        double mean = audible.Where(p => p >= gate).Average();
        return 10 * Math.Log10(mean);
    }

    private static short[] Quantise(double[] x)
    {
        var y = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = (short)Math.Clamp(Math.Round(x[i] * 32767), -32767, 32767);
        }

        return y;
    }

    /// <summary>Converts 16-bit samples back to -1..1.</summary>
    public static double[] ToDouble(short[] s)
    {
        var y = new double[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            y[i] = s[i] / 32767.0;
        }

        return y;
    }
}
