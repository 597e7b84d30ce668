using System.Diagnostics;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The <c>--bench</c> mode: whole-frame costs in the window, in one run.
/// <list type="number">
/// <item>Start-up, in child processes of this executable: the time from starting the process to its first frame being
/// presented, for the game (<c>--first-frame-probe</c>: isolated session, start scene, one frame) and for a bare raylib
/// window (<c>--bare-window</c>: open, clear, present). Measured by this process from <c>Process.Start</c> to the child's
/// "first-frame" line on its standard output; one warm-up run of the game first (it fills the art cache and the disk
/// cache), then three of each, interleaved; the median is reported.</item>
/// <item>Frames, in a steady state: an isolated session whose consent stand-in answers "obtained" (no consent dialog, so
/// reloading the title scene shows the same picture every time); for every scene (the game's first scene first, then the
/// content's others, then the demo) <see cref="FrameBench.WarmupFrames"/> frames (the start overlay has finished by then), then the
/// measured ones: the wall time of runtime frame + draw + present, with vsync and the frame cap off and a fixed 1/60 s game
/// step (so the game plays as at 60 fps). Median, 95th percentile and longest frame, the quads, pixels filled, texture binds
/// and draw items of a frame, where the time went (<see cref="FrameCost"/>) and what a frame allocated.</item>
/// <item>Per scene, a bare raylib loop in the same window that replays the quads of one of the scene's frames (captured
/// from the drawer: the same window corners and texels, so the same pixels are filled and sampled) from one texture, and
/// nothing else. Game and bare frames are measured in alternating blocks, so a change of the machine's load hits both.
/// The scene over its bare loop (median and 95th percentile) is the cost of the runtime and the drawer.</item>
/// <item>Scene switches: every scene in turn, three rounds: the time of the load plus the first frame of the new scene,
/// and the longest frame during the switch: the new scene's first frame and the <see cref="SwitchBench.AfterSwitchFrames"/> after it
/// (sprites loaded late, first use).</item>
/// </list>
/// </summary>
public static class BenchMode
{
    /// <summary>Runs the bench and prints the table; writes it to <c>--bench-out</c> as well. Exit code 0, or 1 when the window cannot open.</summary>
    public static int Run(HostOptions options, string contentDirectory, TextWriter output)
    {
        output.WriteLine("bench: start-up in child processes ...");
        var startup = StartupBench.Measure(options, contentDirectory, output);
        var log = new MemoryLog(new ErrorEchoLog());
        var standIns = StandInSettings.FromEnvironment(log);
        standIns.Consent = ConsentBehaviour.Obtained; // a steady picture: no consent dialog on the title scene
        using var session = GameSession.Isolated(contentDirectory, log, standIns);
        StillResult? still = null;
        if (options.BenchStillSeconds is { } stillSeconds)
        {
            output.WriteLine($"bench: {stillSeconds} s of every scene left alone and of a bare window, in child processes ...");
            still = StillBench.Measure(options, contentDirectory, stillSeconds, BenchScenes(session), output);
        }
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        host.Unthrottle();
        host.AlwaysDraw = true; // every measured frame draws, still or not
        var runtime = session.Runtime;
        runtime.Device.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);

        var scenes = BenchScenes(session);
        var rows = new List<SceneRow>();
        var (asked, skipped) = FrameBench.WindowSizes(options);
        var sizes = new List<(int Width, int Height)>();
        foreach (var (w, h) in asked)
        {
            if (FrameBench.Resize(host, w, h)) sizes.Add((w, h));
            else
            {
                output.WriteLine($"bench: the window did not take the size {SceneRow.SizeName(w, h)}; skipped.");
                skipped.Add(SceneRow.SizeName(w, h));
            }
        }
        var sizeNames = string.Join(", ", sizes.Select(z => SceneRow.SizeName(z.Width, z.Height)));
        foreach (var name in scenes)
        {
            if (host.CloseRequested || sizes.Count == 0) break;
            output.WriteLine($"bench: scene '{name}' at {sizeNames} ...");
            if (!FrameBench.Fits(host, sizes[0].Width, sizes[0].Height) || !runtime.LoadSceneNow(name)) continue;
            rows.AddRange(FrameBench.MeasureScene(host, runtime, name, options.BenchFrames, sizes));
        }
        // The variants change the game's state (a garage after a drive): after every plain scene.
        foreach (var variant in Game.GameContent.BenchVariants)
        {
            if (host.CloseRequested || sizes.Count == 0) break;
            output.WriteLine($"bench: scene '{variant.Label}' at {sizeNames} ...");
            variant.Before();
            if (!FrameBench.Fits(host, sizes[0].Width, sizes[0].Height) || !runtime.LoadSceneNow(variant.Scene)) continue;
            host.RunFrame(ScenarioRunner.FrameSeconds);
            variant.After(runtime);
            rows.AddRange(FrameBench.MeasureScene(host, runtime, variant.Scene, options.BenchFrames, sizes, variant.Label));
        }

        output.WriteLine("bench: scene switches ...");
        FrameBench.Resize(host, (int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight);
        var switches = SwitchBench.Measure(host, runtime, scenes);

        var memory = MemoryBench.Measure(options, contentDirectory, sizes, output);

        var table = BenchTable.Table(new BenchReport(options, rows, skipped, startup, switches, scenes.Count, still, memory));
        output.WriteLine();
        output.Write(table);
        if (options.BenchOutPath is { } outPath)
        {
            var full = Path.GetFullPath(outPath);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, table);
            output.WriteLine($"bench: written to {full}");
        }
        return 0;
    }

    /// <summary>The game's first scene (it makes the objects kept across scenes), the content's other scenes in name order, then the built-in ones.</summary>
    public static IReadOnlyList<string> BenchScenes(GameSession session)
    {
        var first = Game.GameContent.FirstScene;
        var names = session.Scenes.SceneNames.ToList();
        if (names.Remove(first)) names.Insert(0, first);
        return names;
    }

    /// <summary>The software renderer's raster threads as this run sets them (Mesa's llvmpipe reads LP_NUM_THREADS; by default one a core).</summary>
    public static string RasterThreads()
    {
        var set = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        return string.IsNullOrEmpty(set)
            ? $"the renderer's default (LP_NUM_THREADS not set: Mesa's llvmpipe uses one a core, {Environment.ProcessorCount})"
            : $"LP_NUM_THREADS={set}";
    }
}
