using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The <c>--bench</c> mode: whole-frame costs in the window, start-up, scene switches and memory, in one run. Its window
/// opens first and stays open while the children run (an X server resets when its last client leaves). In order:
/// <list type="number">
/// <item>Start-up (<see cref="StartupBench"/>): child processes timed from their start to their first presented frame,
/// the game against a bare raylib window opened the same way, in a window and full screen, cold and warm.</item>
/// <item>With <c>--bench-still</c>, still scenes (<see cref="StillBench"/>): the process CPU of every scene left alone
/// but awake, each beside a bare window, and of one scene drawing every changed frame and resting.</item>
/// <item>Frames (<see cref="FrameBench"/>), in a steady state (an isolated session whose consent stand-in answers
/// "obtained"): every scene, the window sizes interleaved, each size beside a bare loop that replays one captured frame's
/// quads (<see cref="BareLoop"/>), with vsync and the frame cap off and a fixed 1/60 s game step.</item>
/// <item>Scene switches (<see cref="SwitchBench"/>): every scene in turn, three rounds.</item>
/// <item>Memory (<see cref="MemoryBench"/>): per window size, the game's resident memory after every scene and after
/// many switches, beside a bare window of that size.</item>
/// </list>
/// The table (<see cref="BenchTable"/>) opens with every figure against its goal (<see cref="BenchGoals"/>).
/// </summary>
public static class BenchMode
{
    /// <summary>Runs the bench and prints the table; writes it to <c>--bench-out</c> as well. Exit code 0, or 1 when the window cannot open.</summary>
    public static int Run(HostOptions options, string contentDirectory, TextWriter output)
    {
        using var session = BenchProbes.ObtainedSession(contentDirectory); // a steady picture: no consent dialog on the title scene
        // The bench's own window opens first and stays open while its children run: an X server resets when its last
        // client leaves, and a window opened in that moment finds no display.
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        output.WriteLine("bench: start-up in child processes ...");
        var startup = StartupBench.Measure(options, contentDirectory, output);
        StillResult? still = null;
        if (options.BenchStillSeconds is { } stillSeconds)
        {
            output.WriteLine($"bench: {stillSeconds} s of every scene left alone and of a bare window, in child processes ...");
            still = StillBench.Measure(options, contentDirectory, stillSeconds, BenchScenes(session), output);
        }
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
