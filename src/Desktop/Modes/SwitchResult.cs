namespace RescueStation.Desktop.Modes;

/// <summary>Switch times; the managed bytes a warm switch allocated on every thread (rounds after the first: the art is in memory), and the gen-2 collections during them.</summary>
internal sealed record SwitchResult(BenchStats Switch, BenchStats Load, double LongestFrame, int Count, BenchStats WarmMiB, int WarmGen2, int WarmCount);
