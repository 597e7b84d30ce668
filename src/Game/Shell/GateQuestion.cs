using System.Globalization;

namespace RescueStation.Game;

/// <summary>
/// One question of the grown-ups' gate: the number to hold, digit by digit (<see cref="Digits"/>, all different), and
/// which digit each tile shows (<see cref="TileDigits"/>, in tile order). Nothing here is words: a
/// <see cref="GateWording"/> writes the question in a language.
/// </summary>
public sealed class GateQuestion : IEquatable<GateQuestion>
{
    public GateQuestion(IReadOnlyList<int> digits, IReadOnlyList<int> tileDigits)
    {
        if (digits.Count == 0 || digits.Distinct().Count() != digits.Count) throw new ArgumentException("the digits must be different", nameof(digits));
        if (tileDigits.Distinct().Count() != tileDigits.Count) throw new ArgumentException("each tile shows another digit", nameof(tileDigits));
        if (digits.Any(d => !tileDigits.Contains(d))) throw new ArgumentException("every digit asked for is on a tile", nameof(digits));
        Digits = digits.ToArray();
        TileDigits = tileDigits.ToArray();
    }

    /// <summary>The digits to hold, in order (each 0..9).</summary>
    public IReadOnlyList<int> Digits { get; }

    /// <summary>The digit each tile shows, by tile index.</summary>
    public IReadOnlyList<int> TileDigits { get; }

    /// <summary>The tile that shows the <paramref name="step"/>-th digit.</summary>
    public int TileOf(int step)
    {
        var digit = Digits[step];
        for (var i = 0; i < TileDigits.Count; i++)
            if (TileDigits[i] == digit) return i;
        return -1;
    }

    /// <summary>
    /// A question drawn from <paramref name="random"/> for <paramref name="tileCount"/> tiles (at most 10): the tiles show
    /// different digits in a shuffled order, and <paramref name="length"/> different ones of them are asked for (fewer when
    /// there are fewer tiles). Neither the number nor the tile order is that of <paramref name="previous"/>.
    /// </summary>
    public static GateQuestion Draw(Random random, int tileCount, int length, GateQuestion? previous)
    {
        if (tileCount is < 1 or > 10) throw new ArgumentOutOfRangeException(nameof(tileCount), "1 to 10 tiles");
        length = Math.Clamp(length, 1, tileCount);
        while (true)
        {
            var all = Enumerable.Range(0, 10).ToArray();
            random.Shuffle(all);
            var tiles = all[..tileCount];
            var asked = (int[])tiles.Clone();
            random.Shuffle(asked);
            var q = new GateQuestion(asked[..length], tiles);
            if (previous is null) return q;
            // With one or two tiles there are too few orders to avoid both; then a different number is enough.
            var sameNumber = q.Digits.SequenceEqual(previous.Digits);
            var sameOrder = q.TileDigits.SequenceEqual(previous.TileDigits);
            if (!sameNumber && (!sameOrder || tileCount < 3)) return q;
        }
    }

    public bool Equals(GateQuestion? other) =>
        other is not null && Digits.SequenceEqual(other.Digits) && TileDigits.SequenceEqual(other.TileDigits);

    public override bool Equals(object? obj) => Equals(obj as GateQuestion);

    public override int GetHashCode() => HashCode.Combine(string.Concat(Digits), string.Concat(TileDigits));

    public override string ToString() =>
        string.Concat(Digits.Select(d => d.ToString(CultureInfo.InvariantCulture))) + " on " +
        string.Join(' ', TileDigits.Select(d => d.ToString(CultureInfo.InvariantCulture)));
}
