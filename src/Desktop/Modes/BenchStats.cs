namespace RescueStation.Desktop.Modes;

/// <summary>Median, 95th percentile and maximum of a set of times in milliseconds.</summary>
public sealed record BenchStats(double Median, double P95, double P99, double Max, int Count)
{
    public static BenchStats Of(IReadOnlyCollection<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return new BenchStats(double.NaN, double.NaN, double.NaN, double.NaN, 0);
        return new BenchStats(Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1], sorted.Length);
    }

    /// <summary>The value at fraction <paramref name="p"/> of a sorted array, interpolated between neighbours.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        var pos = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
