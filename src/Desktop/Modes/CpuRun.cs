namespace RescueStation.Desktop.Modes;

/// <summary>A CPU-measuring child's figures: process CPU and wall time in seconds, frames drawn and kept.</summary>
internal sealed record CpuRun(double Cpu, double Wall, long Drawn, long Kept);
