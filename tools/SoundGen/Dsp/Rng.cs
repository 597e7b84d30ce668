namespace RescueStation.Tools.SoundGen.Dsp;

/// <summary>
/// Small deterministic random generator (xorshift64*). Every clip seeds its own from its name, so a
/// regeneration produces byte-identical files whatever order or thread the clips are rendered in.
/// </summary>
internal sealed class Rng
{
    private ulong _state;

    /// <summary>Creates a generator from a seed; equal seeds give equal sequences.</summary>
    public Rng(ulong seed)
    {
        _state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0)
        {
            _state = 1;
        }
    }

    /// <summary>Creates a generator seeded from a text (FNV-1a hash, stable across runs and platforms).</summary>
    public static Rng FromName(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }

        return new Rng(h);
    }

    /// <summary>Next raw 64-bit value.</summary>
    public ulong NextU64()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [a, b).</summary>
    public double Range(double a, double b) => a + (b - a) * Next();

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => 2.0 * Next() - 1.0;

    /// <summary>Uniform integer in [0, n).</summary>
    public int Int(int n) => (int)(Next() * n);

    /// <summary>A child generator for an independent layer of the same clip.</summary>
    public Rng Fork() => new(NextU64());
}
