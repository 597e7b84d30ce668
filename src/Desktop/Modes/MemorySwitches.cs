namespace RescueStation.Desktop.Modes;

/// <summary>The memory probe's scene switches: how many, median and longest ms (load + first frame), managed MiB each allocated (median, most), gen-2 collections.</summary>
internal sealed record MemorySwitches(int Count, double MedianMs, double LongestMs, double MedianMiB, double MostMiB, int Gen2);
