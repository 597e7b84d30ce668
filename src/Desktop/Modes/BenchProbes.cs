using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>The child processes the bench starts: a bare raylib window, the game's first frame, a still scene.</summary>
public static class BenchProbes
{
    public const string FirstFrameLine = "first-frame";

    /// <summary>
    /// The <c>--bare-window</c> child: a raylib window like the game's, cleared and presented once; prints the first-frame
    /// line. With <paramref name="frames"/>, it then clears and presents that many more frames at the game's frame cap
    /// (after <see cref="StillWarmupFrames"/>) and prints the process CPU they took (<see cref="CpuLine"/>).
    /// </summary>
    public static int BareWindow(TextWriter output, int? frames = null)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("error: " + noDisplay);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow((int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight, "Rescue Station (bare)");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 242, 255));
        Raylib.EndDrawing();
        output.WriteLine(FirstFrameLine);
        output.Flush();
        if (frames is { } n)
        {
            Raylib.SetTargetFPS(GameHost.FrameCap);
            var cpu = MeasureCpu(n, _ =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 242, 255));
                Raylib.EndDrawing();
            });
            output.WriteLine($"{CpuLine} {cpu.Cpu.ToString("0.000", CultureInfo.InvariantCulture)} {cpu.Wall.ToString("0.000", CultureInfo.InvariantCulture)} {n} 0");
            output.Flush();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The line a CPU-measuring child prints: "cpu CPU-SECONDS WALL-SECONDS FRAMES-DRAWN FRAMES-KEPT".</summary>
    public const string CpuLine = "cpu";

    /// <summary>Frames a CPU-measuring child runs before it measures (5 s at the cap: a scene's opening moves are over).</summary>
    public const int StillWarmupFrames = 300;

    /// <summary>Runs the warm-up frames, then <paramref name="frames"/> measured ones (the action is told which), and gives their process CPU and wall time in seconds.</summary>
    private static (double Cpu, double Wall) MeasureCpu(int frames, Action<bool> frame)
    {
        for (var i = 0; i < StillWarmupFrames; i++) frame(false);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame(true);
        process.Refresh();
        return ((process.TotalProcessorTime - cpuBefore).TotalSeconds, watch.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The <c>--still-probe</c> child: the game in an isolated session (consent obtained, so no dialog), throttled as a
    /// player runs it, in <c>--scene</c>; after <see cref="StillWarmupFrames"/> it runs <c>--frames</c> frames and prints the
    /// process CPU they took and how many were drawn and kept (<see cref="CpuLine"/>). With <c>--resting</c> the game rests
    /// from the first measured frame on, as a game left alone does.
    /// </summary>
    public static int StillProbe(HostOptions options, string contentDirectory, TextWriter output)
    {
        var log = new MemoryLog(new ErrorEchoLog());
        var standIns = StandInSettings.FromEnvironment(log);
        standIns.Consent = ConsentBehaviour.Obtained;
        using var session = GameSession.Isolated(contentDirectory, log, standIns);
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        var runtime = session.Runtime;
        runtime.Device.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
        session.LoadStartScene(options.Scene);
        host.Pacing.Enabled = !options.EveryFrame; // awake as a player's run is, or drawing every changed frame
        host.CheckKeptPicture = options.CheckKept;
        var frames = options.Frames ?? 20 * GameHost.FrameCap;
        long drawn = 0, kept = 0;
        var cpu = MeasureCpu(frames, measured =>
        {
            if (measured && options.Resting) host.Rest.RestNow();
            host.RunFrame();
            if (!measured) return;
            if (host.LastFrameDrew) drawn++; else kept++;
        });
        output.WriteLine($"{CpuLine} {cpu.Cpu.ToString("0.000", CultureInfo.InvariantCulture)} {cpu.Wall.ToString("0.000", CultureInfo.InvariantCulture)} {drawn} {kept}");
        if (options.CheckKept) output.WriteLine($"{KeptCheckLine} {host.KeptFramesChecked} {host.KeptFramesDiffering}");
        output.Flush();
        return 0;
    }

    /// <summary>The line of <c>--still-probe --check-kept</c>: "kept-check FRAMES-CHECKED FRAMES-DIFFERING".</summary>
    public const string KeptCheckLine = "kept-check";

    /// <summary>The <c>--first-frame-probe</c> child: the game's start as a player would see it, in an isolated session; prints the first-frame line after the first frame.</summary>
    public static int FirstFrameProbe(HostOptions options, string contentDirectory, TextWriter output)
    {
        var log = new MemoryLog(new ErrorEchoLog());
        using var session = GameSession.Isolated(contentDirectory, log, StandInSettings.FromEnvironment(log));
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        session.LoadStartScene(options.Scene);
        host.RunFrame(ScenarioRunner.FrameSeconds);
        output.WriteLine(FirstFrameLine);
        output.Flush();
        return 0;
    }
}
