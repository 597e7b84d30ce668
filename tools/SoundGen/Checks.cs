namespace RescueStation.Tools.SoundGen;

/// <summary>
/// Quality checks on a written clip, read back from its file bytes: header, level, DC, length, ends of
/// one-shots and continuity of loops at the wrap. Each check returns a readable fault, or nothing.
/// </summary>
internal static class Checks
{
    /// <summary>Largest sample allowed: -1 dBFS.</summary>
    public static readonly int PeakLimit = (int)Math.Floor(32767 * Math.Pow(10, -1 / 20.0));

    /// <summary>Largest mean allowed, as a fraction of full scale (-60 dBFS).</summary>
    public const double DcLimit = 0.001;

    public const double LoopMinSeconds = 2.0, LoopMaxSeconds = 4.0;
    public const double OneShotMinSeconds = 0.03, OneShotMaxSeconds = 2.5;

    /// <summary>Runs every check on one clip file; an empty list means the file is good.</summary>
    public static List<string> File(byte[] bytes, bool isLoop)
    {
        var faults = new List<string>();
        WavData wav;
        try
        {
            wav = Wav.Read(bytes);
        }
        catch (InvalidDataException e)
        {
            faults.Add("bad header: " + e.Message);
            return faults;
        }

        if (wav.Channels != 1 || wav.SampleRate != 44100 || wav.BitsPerSample != 16)
        {
            faults.Add($"format {wav.Channels} ch {wav.SampleRate} Hz {wav.BitsPerSample} bit, expected mono 44100 Hz 16 bit");
            return faults;
        }

        var s = wav.Samples;
        double seconds = s.Length / 44100.0;
        (double lo, double hi) = isLoop ? (LoopMinSeconds, LoopMaxSeconds) : (OneShotMinSeconds, OneShotMaxSeconds);
        if (seconds < lo - 1e-9 || seconds > hi + 1e-9)
        {
            faults.Add($"length {seconds:0.000} s outside {lo}..{hi} s");
        }

        if (s.Length < 4)
        {
            faults.Add("too short to check");
            return faults;
        }

        int peak = s.Max(v => Math.Abs((int)v));
        if (peak > PeakLimit)
        {
            faults.Add($"peak {20 * Math.Log10(peak / 32767.0):0.00} dBFS above -1 dBFS");
        }

        if (peak < 328)
        {
            faults.Add("practically silent (peak below -40 dBFS)");
        }

        double mean = s.Average(v => (double)v) / 32767.0;
        if (Math.Abs(mean) > DcLimit)
        {
            faults.Add($"DC offset {mean:0.00000} of full scale");
        }

        if (isLoop)
        {
            string? seam = LoopSeam(s);
            if (seam != null)
            {
                faults.Add(seam);
            }

            double typicalStep = Math.Sqrt(Enumerable.Range(1, s.Length - 1).Average(i => Math.Pow(s[i] - s[i - 1], 2)));
            if (Math.Abs((int)s[0]) > 4 * typicalStep + 8)
            {
                faults.Add($"loop starts at {s[0]}, away from a zero crossing (a source starting it would click)");
            }
        }
        else if (Math.Abs((int)s[0]) > 2 || Math.Abs((int)s[^1]) > 2)
        {
            faults.Add($"one-shot does not start and end at zero ({s[0]}, {s[^1]})");
        }

        return faults;
    }

    /// <summary>
    /// Tests that the step from the last sample to the first (and the bend there) looks like any other step of
    /// the clip: within four times the RMS of the first (second) differences, plus a few LSB of slack.
    /// Returns the fault, or null.
    /// </summary>
    public static string? LoopSeam(short[] s)
    {
        int n = s.Length;
        double d1 = 0, d2 = 0;
        for (int i = 1; i < n; i++)
        {
            double a = s[i] - s[i - 1];
            d1 += a * a;
            if (i > 1)
            {
                double b = s[i] - 2.0 * s[i - 1] + s[i - 2];
                d2 += b * b;
            }
        }

        double rms1 = Math.Sqrt(d1 / (n - 1)), rms2 = Math.Sqrt(d2 / (n - 2));
        double step = Math.Abs(s[0] - s[n - 1]);
        double bendIn = Math.Abs(s[0] - 2.0 * s[n - 1] + s[n - 2]);
        double bendOut = Math.Abs(s[1] - 2.0 * s[0] + s[n - 1]);
        if (step > 4 * rms1 + 8)
        {
            return $"loop wrap jumps {step} LSB (typical step {rms1:0.0})";
        }

        if (Math.Max(bendIn, bendOut) > 4 * rms2 + 8)
        {
            return $"loop wrap bends {Math.Max(bendIn, bendOut)} LSB (typical {rms2:0.0})";
        }

        return null;
    }
}
