namespace RescueStation.Tools.SoundGen.Dsp;

/// <summary>The biquad responses used by the clips (audio-EQ-cookbook designs).</summary>
internal enum Shape
{
    LowPass,
    HighPass,
    BandPass,
    Peak,
    HighShelf,
    LowShelf,
}

/// <summary>
/// A second-order IIR section (direct form I). Coefficients can be redesigned between samples, which the
/// sweeps below do every few samples; the state is kept so a sweep stays smooth.
/// </summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    /// <summary>Creates a section with the given response.</summary>
    public Biquad(Shape shape, double hz, double q = 0.7071, double gainDb = 0) => Design(shape, hz, q, gainDb);

    /// <summary>Redesigns the response; the filter state is kept.</summary>
    public void Design(Shape shape, double hz, double q = 0.7071, double gainDb = 0)
    {
        hz = Math.Clamp(hz, 5, Sig.Rate * 0.45);
        double w = 2 * Math.PI * hz / Sig.Rate;
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double alpha = sw / (2 * q);
        double a = Math.Pow(10, gainDb / 40);
        double b0, b1, b2, a0, a1, a2;
        switch (shape)
        {
            case Shape.LowPass:
                b0 = (1 - cw) / 2; b1 = 1 - cw; b2 = (1 - cw) / 2;
                a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha;
                break;
            case Shape.HighPass:
                b0 = (1 + cw) / 2; b1 = -(1 + cw); b2 = (1 + cw) / 2;
                a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha;
                break;
            case Shape.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cw; a2 = 1 - alpha;
                break;
            case Shape.Peak:
                b0 = 1 + alpha * a; b1 = -2 * cw; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cw; a2 = 1 - alpha / a;
                break;
            case Shape.HighShelf:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) + (a - 1) * cw + s);
                b1 = -2 * a * ((a - 1) + (a + 1) * cw);
                b2 = a * ((a + 1) + (a - 1) * cw - s);
                a0 = (a + 1) - (a - 1) * cw + s;
                a1 = 2 * ((a - 1) - (a + 1) * cw);
                a2 = (a + 1) - (a - 1) * cw - s;
                break;
            }
            default:
            {
                double s = 2 * Math.Sqrt(a) * alpha;
                b0 = a * ((a + 1) - (a - 1) * cw + s);
                b1 = 2 * a * ((a - 1) - (a + 1) * cw);
                b2 = a * ((a + 1) - (a - 1) * cw - s);
                a0 = (a + 1) + (a - 1) * cw + s;
                a1 = -2 * ((a - 1) + (a + 1) * cw);
                a2 = (a + 1) + (a - 1) * cw - s;
                break;
            }
        }

        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    /// <summary>Filters one sample.</summary>
    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>Whole-buffer filtering: fixed, swept, and circular (for loops).</summary>
internal static class Filt
{
    /// <summary>Filters in place through a fixed response, optionally cascaded <paramref name="order"/> times.</summary>
    public static double[] Apply(this double[] x, Shape shape, double hz, double q = 0.7071, double gainDb = 0, int order = 1)
    {
        for (int k = 0; k < order; k++)
        {
            var f = new Biquad(shape, hz, q, gainDb);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] = f.Process(x[i]);
            }
        }

        return x;
    }

    public static double[] Lp(this double[] x, double hz, double q = 0.7071, int order = 1) => x.Apply(Shape.LowPass, hz, q, 0, order);

    public static double[] Hp(this double[] x, double hz, double q = 0.7071, int order = 1) => x.Apply(Shape.HighPass, hz, q, 0, order);

    /// <summary>Band-pass with 0 dB peak gain at <paramref name="hz"/>.</summary>
    public static double[] Bp(this double[] x, double hz, double q = 1.0, int order = 1) => x.Apply(Shape.BandPass, hz, q, 0, order);

    /// <summary>Filters in place with the centre or corner frequency following <paramref name="hz"/>(t).</summary>
    public static double[] Sweep(this double[] x, Shape shape, Func<double, double> hz, double q = 0.7071, double gainDb = 0)
    {
        var f = new Biquad(shape, hz(0), q, gainDb);
        for (int i = 0; i < x.Length; i++)
        {
            if ((i & 15) == 0)
            {
                f.Design(shape, hz(i / (double)Sig.Rate), q, gainDb);
            }

            x[i] = f.Process(x[i]);
        }

        return x;
    }

    /// <summary>
    /// Filters a loop as if it repeated for ever: the buffer runs through the filter once to settle its state,
    /// then again for the output, so the result is itself a seamless loop.
    /// </summary>
    public static double[] Circular(this double[] x, Shape shape, double hz, double q = 0.7071, double gainDb = 0)
    {
        var f = new Biquad(shape, hz, q, gainDb);
        int warm = Math.Max(x.Length, Sig.Rate);
        for (int i = 0; i < warm; i++)
        {
            f.Process(x[i % x.Length]);
        }

        // The warm-up must end on the sample just before index 0 for the state to line up.
        int rem = warm % x.Length;
        for (int i = 0; i < (x.Length - rem) % x.Length; i++)
        {
            f.Process(x[(rem + i) % x.Length]);
        }

        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y[i] = f.Process(x[i]);
        }

        Array.Copy(y, x, x.Length);
        return x;
    }
}
