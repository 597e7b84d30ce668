using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

/// <summary>Everything one bench run measured, for its table.</summary>
internal sealed record BenchReport(HostOptions Options, List<SceneRow> Rows, List<string> Skipped, StartupResult Startup, SwitchResult? Switches,
    int SceneCount, StillResult? Still, List<MemoryRow> Memory);
