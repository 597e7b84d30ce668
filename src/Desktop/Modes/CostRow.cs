namespace RescueStation.Desktop.Modes;

/// <summary>Medians of a frame's parts, in ms, and the bytes allocated per frame (median and most).</summary>
internal sealed record CostRow(double Host, double Runtime, double DrawList, double Submit, double Present, long AllocatedMedian, long AllocatedMax);
