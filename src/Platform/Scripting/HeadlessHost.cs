namespace RescueStation.Platform;

/// <summary>
/// The one headless host: runs the runtime without a window, with a pointer moved by code, silent sound that keeps
/// time, and the draw list built every frame (so drawing code runs) but shown nowhere. Scripts, the monkey, headless
/// play, the bench and tests all drive frames through it.
/// </summary>
public sealed class HeadlessHost : IScenarioHost
{
    private readonly GameRuntime _runtime;

    public HeadlessHost(GameRuntime runtime)
    {
        _runtime = runtime;
        Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
        runtime.Pointer.Input = Pointer;
        runtime.Device.Sound = Sound;
    }

    public ManualPointer Pointer { get; } = new();

    public SilentSoundBackend Sound { get; }

    /// <summary>The draw list of the last frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Runs one frame of 1/60 s and builds its draw list.</summary>
    public void RunFrame() => RunFrame(ScenarioRunner.FrameSeconds);

    /// <summary>Runs one frame of <paramref name="seconds"/> and builds its draw list.</summary>
    public void RunFrame(double seconds)
    {
        _runtime.RunHeadlessFrame(seconds, DrawList);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Run(int frames, double seconds = ScenarioRunner.FrameSeconds)
    {
        for (var i = 0; i < frames; i++) RunFrame(seconds);
    }

    /// <summary>There is nothing to photograph without a window.</summary>
    public bool Screenshot(string path) => false;
}
