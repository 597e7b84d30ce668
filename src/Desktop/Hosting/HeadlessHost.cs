using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Runs the same runtime without a window: a pointer moved by code, silent sound that keeps time, and a draw list
/// built every frame (so drawing code runs) but shown nowhere. For the scenario runner, the checker and CI.
/// </summary>
public sealed class HeadlessHost
{
    private readonly GameRuntime _runtime;

    public HeadlessHost(GameRuntime runtime)
    {
        _runtime = runtime;
        Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
        runtime.Input = Pointer;
        runtime.Sound = Sound;
    }

    public ManualPointer Pointer { get; } = new();

    public SilentSoundBackend Sound { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Runs one frame of <paramref name="seconds"/> and builds its draw list.</summary>
    public void RunFrame(double seconds = 1.0 / 60.0)
    {
        _runtime.Frame(seconds);
        _runtime.BuildDrawList(DrawList);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Run(int frames, double seconds = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++) RunFrame(seconds);
    }
}
