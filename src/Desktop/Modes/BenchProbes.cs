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
    /// The <c>--bare-window</c> child: a raylib window like the game's (1440 × 720, <c>--window-size</c>, or
    /// <c>--full-screen</c> as the game goes full screen), cleared and presented once; prints the first-frame line with
    /// the window's size. With <c>--frames N</c>, it then clears and presents N more frames at the game's frame cap (after
    /// <see cref="StillWarmupFrames"/>) and prints the process CPU they took (<see cref="CpuLine"/>). With <c>--hold</c>
    /// it clears and presents at the cap until its standard input closes.
    /// </summary>
    public static int BareWindow(HostOptions options, TextWriter output)
    {
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine("error: " + noDisplay);
            return 1;
        }
        var (width, height) = options.WindowSize ?? ((int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Rescue Station (bare)");
        if (!Raylib.IsWindowReady()) return 1;
        if (options.FullScreen) Raylib.ToggleBorderlessWindowed(); // as the game's display goes full screen
        static void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 242, 255));
            Raylib.EndDrawing();
        }
        Frame();
        WriteFirstFrame(output);
        Raylib.SetTargetFPS(GameHost.FrameCap);
        if (options.Frames is { } n)
        {
            var cpu = MeasureCpu(n, _ => Frame());
            output.WriteLine($"{CpuLine} {cpu.Cpu.ToString("0.000", CultureInfo.InvariantCulture)} {cpu.Wall.ToString("0.000", CultureInfo.InvariantCulture)} {n} 0");
            output.Flush();
        }
        if (options.Hold)
        {
            var closed = Task.Run(() =>
            {
                while (Console.In.ReadLine() is not null) { }
            });
            while (!closed.IsCompleted && !Raylib.WindowShouldClose()) Frame();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>"first-frame WIDTH HEIGHT": the first frame is presented, in a window of that size.</summary>
    private static void WriteFirstFrame(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FirstFrameLine} {Raylib.GetScreenWidth()} {Raylib.GetScreenHeight()}"));
        output.Flush();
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

    /// <summary>An isolated session whose consent stand-in answers "obtained", whatever the environment says: no dialog, so a scene shows the same picture every time.</summary>
    internal static GameSession ObtainedSession(string contentDirectory)
    {
        var log = new MemoryLog(new ErrorEchoLog());
        var standIns = StandInSettings.FromEnvironment(log);
        standIns.Consent = ConsentBehaviour.Obtained;
        return GameSession.Isolated(contentDirectory, log, standIns);
    }

    /// <summary>
    /// The <c>--still-probe</c> child: the game in an isolated session (consent obtained, so no dialog), throttled as a
    /// player runs it, in <c>--scene</c>; after <see cref="StillWarmupFrames"/> it runs <c>--frames</c> frames and prints the
    /// process CPU they took and how many were drawn and kept (<see cref="CpuLine"/>). With <c>--resting</c> the game rests
    /// from the first measured frame on, as a game left alone does. With <c>--window-size WxH</c> the window takes that
    /// size first (the atlas rasterised for it); <c>--no-backdrop</c> draws calm regions without the backdrop.
    /// </summary>
    public static int StillProbe(HostOptions options, string contentDirectory, TextWriter output)
    {
        using var session = ObtainedSession(contentDirectory);
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        var runtime = session.Runtime;
        runtime.Device.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
        if (options.WindowSize is var (width, height) && !FrameBench.Resize(host, width, height))
        {
            output.WriteLine($"error: the window did not take the size {width} × {height}.");
            return 1;
        }
        session.LoadStartScene(options.Scene);
        host.Pacing.Enabled = !options.EveryFrame; // awake as a player's run is, or drawing every changed frame
        host.CheckKeptPicture = options.CheckKept;
        host.UsesBackdrop = !options.NoBackdrop;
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
        if (options.CheckKept) output.WriteLine($"{KeptCheckLine} {host.KeptFramesChecked} {host.KeptFramesDiffering} {host.KeptIn}");
        var b = host.Backdrop;
        output.WriteLine($"{BackdropLine} {b.Builds} {b.Patches} {b.Holds} {host.Drawer.ClearsSkipped}");
        output.Flush();
        return 0;
    }

    /// <summary>
    /// The still probe's backdrop line: "backdrop BUILDS PATCHES HOLDS CLEARS-SKIPPED": how often the backdrop was drawn
    /// whole and in part, how many items it held at the end, and how many clipped draws left out their clear.
    /// </summary>
    public const string BackdropLine = "backdrop";

    /// <summary>The line of <c>--still-probe --check-kept</c>: "kept-check FRAMES-CHECKED FRAMES-DIFFERING KEPT-IN" (window, texture or unknown).</summary>
    public const string KeptCheckLine = "kept-check";

    /// <summary>
    /// The <c>--first-frame-probe</c> child: the game's start as a player would see it, in an isolated session, in a
    /// 1440 × 720 window or (<c>--full-screen</c>) full screen; prints the first-frame line with the window's size after
    /// the first frame.
    /// </summary>
    public static int FirstFrameProbe(HostOptions options, string contentDirectory, TextWriter output)
    {
        var log = new MemoryLog(new ErrorEchoLog());
        using var session = GameSession.Isolated(contentDirectory, log, StandInSettings.FromEnvironment(log));
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output, forceWindowed: !options.FullScreen);
        if (host is null) return 1;
        using var owned = host;
        session.LoadStartScene(options.Scene);
        host.RunFrame(ScenarioRunner.FrameSeconds);
        WriteFirstFrame(output);
        return 0;
    }

    /// <summary>The lines of <c>--memory-probe</c>: "memory visited|switched RSS-KIB PEAK-KIB MANAGED-KIB SECONDS SOURCE...".</summary>
    public const string MemoryLine = "memory";

    /// <summary>The switch line of <c>--memory-probe</c>: "switches COUNT MEDIAN-MS LONGEST-MS MEDIAN-MIB MOST-MIB GEN2".</summary>
    public const string SwitchesLine = "switches";

    /// <summary>Frames each scene runs when <c>--memory-probe</c> visits it (its late sprites are loaded by then).</summary>
    public const int VisitFrames = 30;

    /// <summary>
    /// The <c>--memory-probe</c> child: the game in an isolated session (consent obtained), unthrottled, in a window of
    /// <c>--window-size</c> (the atlas rasterised for it). It visits every scene the bench measures (load, then
    /// <see cref="VisitFrames"/> frames) and prints its resident memory (<see cref="ResidentMemory"/>: now and the peak)
    /// and its managed heap; then makes <c>--switches</c> scene switches (the scenes in turn, each load plus the new
    /// scene's first frame), prints their times and the managed bytes each allocated, and its memory again.
    /// </summary>
    public static int MemoryProbe(HostOptions options, string contentDirectory, TextWriter output)
    {
        using var session = ObtainedSession(contentDirectory);
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        var started = Stopwatch.StartNew();
        host.Unthrottle();
        host.AlwaysDraw = true;
        var runtime = session.Runtime;
        runtime.Device.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);
        var (width, height) = options.WindowSize ?? ((int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight);
        if (!FrameBench.Resize(host, width, height))
        {
            output.WriteLine($"error: the window did not take the size {width} × {height}.");
            return 1;
        }
        var scenes = BenchMode.BenchScenes(session);
        foreach (var name in scenes)
        {
            if (!runtime.LoadSceneNow(name)) continue;
            for (var i = 0; i < VisitFrames; i++) host.RunFrame(ScenarioRunner.FrameSeconds);
        }
        host.Atlas.FinishPending();
        WriteMemory(output, "visited", started);

        var times = new List<double>();
        var mib = new List<double>();
        var gen2 = GC.CollectionCount(2);
        var watch = new Stopwatch();
        for (var i = 0; i < options.Switches && scenes.Count > 1; i++)
        {
            var name = scenes[(i + 1) % scenes.Count];
            if (runtime.ActiveScene.Name == name) name = scenes[i % scenes.Count];
            TimedSwitch(host, runtime, name, watch, times, mib);
        }
        gen2 = GC.CollectionCount(2) - gen2;
        var t = BenchStats.Of(times);
        var m = BenchStats.Of(mib);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{SwitchesLine} {times.Count} {t.Median:0.000} {t.Max:0.000} {m.Median:0.0000} {m.Max:0.0000} {gen2}"));
        WriteMemory(output, "switched", started);
        if (scenes.Count > 1 && options.AnnouncedSwitches > 0)
        {
            var a = AnnouncedSwitches(host, runtime, scenes, options.AnnouncedSwitches, options.Switches);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{AnnouncedLine} {a.Count} {a.Switch.Median:0.000} {a.Switch.Max:0.000} {a.MiB.Median:0.0000} {a.MiB.Max:0.0000} {a.Gen2} " +
                $"{a.LongestFrameMs:0.000} {a.LongestUploadMs:0.000} {a.Frames.Median:0} {a.Frames.Max:0} {a.Adopted} {a.FirstOverlayFrameMs:0.000}"));
            WriteMemory(output, "announced", started);
        }
        if (options.SwitchShotsDirectory is { } shots && scenes.Count > 1) SwitchShots(host, runtime, scenes, shots, output);
        return 0;
    }

    /// <summary>
    /// Shows the active scene's loading overlay as the child sees it before a load (its picture and bar), without its
    /// routine: the probe names the next scene and switches itself.
    /// </summary>
    private static void ShowOverlay(GameRuntime runtime)
    {
        foreach (var o in runtime.ActiveScene.AllObjects())
            if (o.GetComponent<Game.LoadingScene>() is { main: false } overlay)
            {
                overlay.Enabled = false;
                o.SetActive(true);
                return;
            }
    }

    /// <summary>
    /// The line of <c>--memory-probe --switch-shots DIR</c>, one a scene: "switch-shot ADOPTED STALE SCENE" (1 or 0 each:
    /// whether the announced switch adopted prepared art; whether the switch after another scene was named let that
    /// scene's preparation go).
    /// </summary>
    public const string SwitchShotLine = "switch-shot";

    /// <summary>
    /// Saves every scene's first frame after an unannounced switch ("SCENE-unannounced.png"), after an announced one
    /// ("SCENE-announced.png", its art prepared during the overlay's frames) and after one for which another scene was
    /// named ("SCENE-stale.png": that preparation is let go), each from the same other scene: the pictures are the same
    /// when the prepared pages are those the switch would have built and a stale preparation leaves nothing behind.
    /// </summary>
    private static void SwitchShots(GameHost host, GameRuntime runtime, IReadOnlyList<string> scenes, string directory, TextWriter output)
    {
        Directory.CreateDirectory(directory);
        for (var i = 0; i < scenes.Count; i++)
        {
            var name = scenes[i];
            var other = scenes[(i + 1) % scenes.Count];
            if (!runtime.LoadSceneNow(other)) continue;
            host.RunFrame(ScenarioRunner.FrameSeconds);
            if (!runtime.LoadSceneNow(name)) continue;
            host.RunFrame(ScenarioRunner.FrameSeconds);
            host.SaveCurrentFrame(Path.Combine(directory, name + "-unannounced.png"));
            runtime.LoadSceneNow(other);
            host.RunFrame(ScenarioRunner.FrameSeconds);
            var adopted = host.Atlas.PreparationsAdopted;
            ShowOverlay(runtime);
            runtime.PrepareScene(name);
            for (var n = 0; n < OverlayFrames && host.Atlas.IsPreparing; n++) host.RunFrame(ScenarioRunner.FrameSeconds);
            runtime.LoadSceneNow(name);
            host.RunFrame(ScenarioRunner.FrameSeconds);
            host.SaveCurrentFrame(Path.Combine(directory, name + "-announced.png"));
            var wasAdopted = host.Atlas.PreparationsAdopted > adopted;

            // Another scene named, its art prepared, and then this one loaded instead: the preparation is let go.
            runtime.LoadSceneNow(other);
            host.RunFrame(ScenarioRunner.FrameSeconds);
            var dropped = host.Atlas.PreparationsDropped;
            adopted = host.Atlas.PreparationsAdopted;
            ShowOverlay(runtime);
            runtime.PrepareScene(scenes[(i + 2) % scenes.Count] == name ? other : scenes[(i + 2) % scenes.Count]);
            for (var n = 0; n < OverlayFrames && host.Atlas.IsPreparing; n++) host.RunFrame(ScenarioRunner.FrameSeconds);
            runtime.LoadSceneNow(name);
            host.RunFrame(ScenarioRunner.FrameSeconds);
            host.SaveCurrentFrame(Path.Combine(directory, name + "-stale.png"));
            var stale = host.Atlas.PreparationsAdopted == adopted && host.Atlas.PreparationsDropped > dropped;
            output.WriteLine($"{SwitchShotLine} {(wasAdopted ? 1 : 0)} {(stale ? 1 : 0)} {name}");
        }
        output.Flush();
    }

    /// <summary>
    /// The announced switch line of <c>--memory-probe</c>: "announced COUNT MEDIAN-MS LONGEST-MS MEDIAN-MIB MOST-MIB GEN2
    /// LONGEST-FRAME-MS LONGEST-UPLOAD-MS MEDIAN-FRAMES MOST-FRAMES ADOPTED FIRST-OVERLAY-FRAME-MS": the switches as the
    /// loading overlay makes them (the overlay shown and the scene named, frames run while its art is prepared, then the
    /// load and first frame); the longest of those frames after the overlay's first and the longest part of one that
    /// uploaded prepared pages; how many frames the preparation took; how many switches found their art prepared; and the
    /// longest first frame of the overlay (which reads its own picture).
    /// </summary>
    public const string AnnouncedLine = "announced";

    /// <summary>The frames a loading overlay shows before its load at 60 a second: its wait (0.3 s), the bar's second and the held second.</summary>
    public const int OverlayFrames = 138;

    internal sealed record Announced(int Count, BenchStats Switch, BenchStats MiB, int Gen2, double LongestFrameMs, double LongestUploadMs, BenchStats Frames, int Adopted, double FirstOverlayFrameMs);

    /// <summary>
    /// Switches through the scenes in turn (going on from switch <paramref name="from"/>), each announced as the loading
    /// overlay does (<see cref="GameRuntime.PrepareScene"/>) while the scene's overlay shows, then frames run while its art is prepared (until it is, at
    /// most the overlay's <see cref="OverlayFrames"/>: the rest of the overlay's frames only show its still picture), then
    /// the load and the new scene's first frame, timed.
    /// </summary>
    internal static Announced AnnouncedSwitches(GameHost host, GameRuntime runtime, IReadOnlyList<string> scenes, int count, int from)
    {
        var times = new List<double>();
        var mib = new List<double>();
        var frames = new List<double>();
        double longestFrame = 0, longestUpload = 0, firstOverlayFrame = 0;
        var adopted = host.Atlas.PreparationsAdopted;
        var gen2 = GC.CollectionCount(2);
        var watch = new Stopwatch();
        for (var i = from; i < from + count; i++)
        {
            var name = scenes[(i + 1) % scenes.Count];
            if (runtime.ActiveScene.Name == name) name = scenes[i % scenes.Count];
            ShowOverlay(runtime);
            runtime.PrepareScene(name);
            var n = 0;
            while (n < OverlayFrames && (host.Atlas.IsPreparing || n == 0))
            {
                watch.Restart();
                host.RunFrame(ScenarioRunner.FrameSeconds);
                var ms = watch.Elapsed.TotalMilliseconds;
                // The overlay's first frame draws its picture for the first time: a large picture not shown when the scene
                // started is read then (not the preparation's doing); the frames after it are the preparation's.
                if (n == 0) firstOverlayFrame = Math.Max(firstOverlayFrame, ms);
                else longestFrame = Math.Max(longestFrame, ms);
                longestUpload = Math.Max(longestUpload, host.Atlas.LastPrepareMs);
                n++;
            }
            frames.Add(n);
            TimedSwitch(host, runtime, name, watch, times, mib);
        }
        return new Announced(times.Count, BenchStats.Of(times), BenchStats.Of(mib), GC.CollectionCount(2) - gen2, longestFrame, longestUpload,
            BenchStats.Of(frames), host.Atlas.PreparationsAdopted - adopted, firstOverlayFrame);
    }

    private static void WriteMemory(TextWriter output, string moment, Stopwatch started)
    {
        var managed = GC.GetTotalMemory(forceFullCollection: false) / 1024;
        if (ResidentMemory.OfThisProcess() is { } m)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{MemoryLine} {moment} {m.Kib} {m.PeakKib} {managed} {started.Elapsed.TotalSeconds:0.000} {m.Source}"));
        else output.WriteLine($"{MemoryLine} {moment} unknown");
        output.Flush();
    }

    /// <summary>One switch the memory probe times: the load plus the new scene's first frame, and the managed MiB they allocated.</summary>
    private static void TimedSwitch(GameHost host, GameRuntime runtime, string name, Stopwatch watch, List<double> times, List<double> mib)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        watch.Restart();
        if (!runtime.LoadSceneNow(name)) return;
        host.RunFrame(ScenarioRunner.FrameSeconds);
        times.Add(watch.Elapsed.TotalMilliseconds);
        mib.Add((GC.GetTotalAllocatedBytes(precise: true) - before) / (1024.0 * 1024.0));
    }
}
