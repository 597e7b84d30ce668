using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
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
/// content's others, then the demo) <see cref="WarmupFrames"/> frames (the start overlay has finished by then), then the
/// measured ones: the wall time of runtime frame + draw + present, with vsync and the frame cap off and a fixed 1/60 s game
/// step (so the game plays as at 60 fps). Median, 95th percentile and longest frame, the quads, pixels filled, texture binds
/// and draw items of a frame, where the time went (<see cref="FrameCost"/>) and what a frame allocated.</item>
/// <item>Per scene, a bare raylib loop in the same window that replays the quads of one of the scene's frames (captured
/// from the drawer: the same window corners and texels, so the same pixels are filled and sampled) from one texture, and
/// nothing else. Game and bare frames are measured in alternating blocks, so a change of the machine's load hits both.
/// The scene over its bare loop (median and 95th percentile) is the cost of the runtime and the drawer.</item>
/// <item>Scene switches: every scene in turn, three rounds: the time of the load plus the first frame of the new scene,
/// and the longest frame during the switch: the new scene's first frame and the <see cref="AfterSwitchFrames"/> after it
/// (sprites loaded late, first use).</item>
/// </list>
/// </summary>
public static class BenchMode
{
    /// <summary>Frames run before measuring a scene: 2 s of 1/60 s steps, so the title's start overlay has finished.</summary>
    public const int WarmupFrames = 120;

    /// <summary>Frames the bare loop runs before it is measured.</summary>
    public const int BareWarmupFrames = 30;

    /// <summary>The measured frames are split into this many blocks, alternating between the scene and its bare loop.</summary>
    public const int Blocks = 6;

    public const int AfterSwitchFrames = 30;

    public const int StartupRuns = 3;

    public const string FirstFrameLine = "first-frame";

    /// <summary>Runs the bench and prints the table; writes it to <c>--bench-out</c> as well. Exit code 0, or 1 when the window cannot open.</summary>
    public static int Run(HostOptions options, string contentDirectory, TextWriter output)
    {
        output.WriteLine("bench: start-up in child processes ...");
        var startup = MeasureStartup(options, contentDirectory, output);

        var log = new MemoryLog(new ErrorEchoLog());
        var standIns = StandInSettings.FromEnvironment(log);
        standIns.Consent = ConsentBehaviour.Obtained; // a steady picture: no consent dialog on the title scene
        using var session = GameSession.Isolated(contentDirectory, log, standIns);
        var host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
        if (host is null) return 1;
        using var owned = host;
        host.Unthrottle();
        var runtime = session.Runtime;
        runtime.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);

        var scenes = BenchScenes(session);
        var rows = new List<SceneRow>();
        foreach (var name in scenes)
        {
            if (host.CloseRequested) break;
            output.WriteLine($"bench: scene '{name}' ...");
            if (!runtime.LoadSceneNow(name)) continue;
            rows.Add(MeasureScene(host, runtime, name, options.BenchFrames));
        }
        foreach (var variant in Game.GameContent.BenchVariants)
        {
            if (host.CloseRequested) break;
            output.WriteLine($"bench: scene '{variant.Label}' ...");
            variant.Before();
            if (!runtime.LoadSceneNow(variant.Scene)) continue;
            host.RunFrame(ScenarioRunner.FrameSeconds);
            variant.After(runtime);
            rows.Add(MeasureScene(host, runtime, variant.Scene, options.BenchFrames, variant.Label));
        }

        output.WriteLine("bench: scene switches ...");
        var switches = MeasureSwitches(host, runtime, scenes);

        var table = Table(options, rows, startup, switches, scenes.Count);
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

    // ---------------------------------------------------------------- frames

    private sealed record SceneRow(string Scene, Stats Frame, Stats Bare, int Quads, int CapturedQuads, double Screens, int Binds, int Items,
        int Unblended, int Aligned, CostRow Cost, string? MovedOnTo);

    /// <summary>Medians of a frame's parts, in ms, and the bytes allocated per frame (median and most).</summary>
    private sealed record CostRow(double Host, double Runtime, double DrawList, double Submit, double Present, long AllocatedMedian, long AllocatedMax);

    private static SceneRow MeasureScene(GameHost host, GameRuntime runtime, string name, int frames, string? label = null)
    {
        for (var i = 0; i < WarmupFrames; i++) host.RunFrame(ScenarioRunner.FrameSeconds);

        // One frame's quads, as the drawer sent them, for the bare loop.
        var captured = new List<DrawnQuad>();
        host.Drawer.Capture = captured;
        host.RunFrame(ScenarioRunner.FrameSeconds);
        host.Drawer.Capture = null;
        var screens = captured.Sum(q => (double)q.Area) / (Raylib.GetScreenWidth() * (double)Raylib.GetScreenHeight());

        var times = new double[frames];
        var bareTimes = new double[frames];
        var costs = new FrameCost[frames];
        var quads = new int[frames];
        var binds = new int[frames];
        var items = new int[frames];
        var unblended = new int[frames];
        var aligned = new int[frames];
        using var bare = new BareLoop(captured, AtlasTexels(host));
        bare.Run(new double[BareWarmupFrames]);
        var watch = new Stopwatch();
        var done = 0;
        for (var block = 0; block < Blocks; block++)
        {
            var to = frames * (block + 1) / Blocks;
            for (var i = done; i < to; i++)
            {
                watch.Restart();
                host.RunFrame(ScenarioRunner.FrameSeconds);
                times[i] = watch.Elapsed.TotalMilliseconds;
                costs[i] = host.LastFrameCost;
                quads[i] = host.Drawer.QuadsDrawn;
                binds[i] = host.Drawer.TextureSwitches;
                items[i] = host.Drawer.ItemsDrawn;
                unblended[i] = host.Drawer.UnblendedItems;
                aligned[i] = host.Drawer.NearestItems;
            }
            bare.Run(bareTimes.AsSpan(done, to - done));
            done = to;
        }

        double Med(Func<FrameCost, double> part) => Stats.Of(costs.Select(part).ToArray()).Median;
        var allocated = costs.Select(c => c.AllocatedBytes).Order().ToArray();
        var cost = new CostRow(Med(c => c.Host), Med(c => c.Runtime), Med(c => c.DrawList), Med(c => c.Submit), Med(c => c.Present),
            allocated.Length == 0 ? 0 : allocated[allocated.Length / 2], allocated.Length == 0 ? 0 : allocated[^1]);
        return new SceneRow(label ?? name, Stats.Of(times), Stats.Of(bareTimes), Median(quads), captured.Count, screens, Median(binds), Median(items), Median(unblended), Median(aligned), cost,
            runtime.ActiveScene.Name == name ? null : runtime.ActiveScene.Name);
    }

    /// <summary>The largest page of the atlas, in texels (the bare loop's texture is this big, so captured texels stay inside it).</summary>
    private static (int Width, int Height) AtlasTexels(GameHost host)
    {
        int w = 1, h = 1;
        for (var i = 0; i < host.Atlas.PageCount; i++)
        {
            var (pw, ph) = host.Atlas.PageSize(i);
            w = Math.Max(w, pw);
            h = Math.Max(h, ph);
        }
        return (w, h);
    }

    /// <summary>Median, 95th percentile and maximum of a set of times in milliseconds.</summary>
    public sealed record Stats(double Median, double P95, double Max, int Count)
    {
        public static Stats Of(IReadOnlyCollection<double> values)
        {
            var sorted = values.Order().ToArray();
            if (sorted.Length == 0) return new Stats(double.NaN, double.NaN, double.NaN, 0);
            return new Stats(Percentile(sorted, 0.5), Percentile(sorted, 0.95), sorted[^1], sorted.Length);
        }

        /// <summary>The value at fraction <paramref name="p"/> of a sorted array, interpolated between neighbours.</summary>
        public static double Percentile(double[] sorted, double p)
        {
            var pos = p * (sorted.Length - 1);
            var lo = (int)Math.Floor(pos);
            var hi = Math.Min(lo + 1, sorted.Length - 1);
            return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
        }
    }

    private static int Median(int[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// The bare raylib loop: per frame BeginDrawing, ClearBackground, the captured quads with rlgl from one texture (a
    /// checked image as big as the largest atlas page, bilinear, sampled at the same texels), white, raylib's default
    /// alpha blending, back-face culling off (the game's quads wind either way), EndDrawing. No runtime, no draw list,
    /// no transforms, one texture bind.
    /// </summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly DrawnQuad[] _quads;
        private readonly Texture2D _texture;
        private readonly Vector2 _texelToUv;

        public BareLoop(IReadOnlyList<DrawnQuad> quads, (int Width, int Height) texels)
        {
            _quads = quads.ToArray();
            var image = Raylib.GenImageChecked(texels.Width, texels.Height, 16, 16, Raylib_cs.Color.White, Raylib_cs.Color.SkyBlue);
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _texelToUv = new Vector2(1f / texels.Width, 1f / texels.Height);
        }

        /// <summary>Runs one frame per element of <paramref name="times"/> and writes each frame's wall time there (ms).</summary>
        public void Run(Span<double> times)
        {
            var watch = new Stopwatch();
            for (var f = 0; f < times.Length; f++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_texture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                foreach (var q in _quads)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Vertex(q.P0, q.T0);
                    Vertex(q.P1, q.T1);
                    Vertex(q.P2, q.T2);
                    Vertex(q.P3, q.T3);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                Rlgl.DrawRenderBatchActive(); // culling is state of the draw call: draw before turning it on again
                Rlgl.EnableBackfaceCulling();
                Raylib.EndDrawing();
                times[f] = watch.Elapsed.TotalMilliseconds;
            }
        }

        private void Vertex(Vector2 p, Vector2 texel)
        {
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(texel.X * _texelToUv.X, texel.Y * _texelToUv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        public void Dispose() => Raylib.UnloadTexture(_texture);
    }

    // ---------------------------------------------------------------- switches

    private sealed record Switches(Stats Switch, Stats Load, double LongestFrame, int Count);

    private static Switches? MeasureSwitches(GameHost host, GameRuntime runtime, IReadOnlyList<string> scenes)
    {
        if (scenes.Count < 2) return null;
        var switchTimes = new List<double>();
        var loadTimes = new List<double>();
        var longestFrame = 0.0;
        var watch = new Stopwatch();
        for (var round = 0; round < 3; round++)
        {
            foreach (var name in scenes)
            {
                if (host.CloseRequested) return null;
                if (runtime.ActiveScene.Name == name) continue;
                watch.Restart();
                if (!runtime.LoadSceneNow(name)) continue;
                var load = watch.Elapsed.TotalMilliseconds;
                host.RunFrame(ScenarioRunner.FrameSeconds);
                var total = watch.Elapsed.TotalMilliseconds;
                loadTimes.Add(load);
                switchTimes.Add(total);
                longestFrame = Math.Max(longestFrame, total - load);
                for (var i = 0; i < AfterSwitchFrames; i++)
                {
                    watch.Restart();
                    host.RunFrame(ScenarioRunner.FrameSeconds);
                    longestFrame = Math.Max(longestFrame, watch.Elapsed.TotalMilliseconds);
                }
            }
        }
        return switchTimes.Count == 0 ? null : new Switches(Stats.Of(switchTimes), Stats.Of(loadTimes), longestFrame, switchTimes.Count);
    }

    // ---------------------------------------------------------------- start-up

    private sealed record Startup(Stats? Game, Stats? Bare, string? Problem);

    private static Startup MeasureStartup(HostOptions options, string contentDirectory, TextWriter output)
    {
        var gameArgs = new List<string> { "--first-frame-probe", "--content", contentDirectory };
        if (options.Scene is not null) gameArgs.AddRange(["--scene", options.Scene]);
        if (options.NoArtCache) gameArgs.Add("--no-art-cache");
        string[] bareArgs = ["--bare-window"];

        if (TimeToFirstFrame(gameArgs, out var problem) is null) // warm-up run: art cache, disk cache
            return new Startup(null, null, problem);
        var game = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < StartupRuns; i++)
        {
            if (TimeToFirstFrame(bareArgs, out problem) is { } b) bare.Add(b);
            else output.WriteLine("bench: bare window run failed: " + problem);
            if (TimeToFirstFrame(gameArgs, out problem) is { } g) game.Add(g);
            else output.WriteLine("bench: game run failed: " + problem);
        }
        return new Startup(game.Count > 0 ? Stats.Of(game) : null, bare.Count > 0 ? Stats.Of(bare) : null, problem);
    }

    /// <summary>Starts this executable with <paramref name="args"/> and times it until it prints the first-frame line; null (and why) when it does not.</summary>
    private static double? TimeToFirstFrame(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        var psi = SelfCommand(args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new StringBuilder();
        var watch = Stopwatch.StartNew();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.StartsWith(FirstFrameLine, StringComparison.Ordinal)) seen.TrySetResult(watch.Elapsed.TotalMilliseconds);
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        try { child.Start(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = "cannot start the child process: " + e.Message;
            return null;
        }
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        var finished = Task.WhenAny(seen.Task, child.WaitForExitAsync()).Wait(TimeSpan.FromSeconds(60));
        if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
        }
        if (finished && seen.Task.IsCompletedSuccessfully) return seen.Task.Result;
        lock (errors) problem = $"no first frame (exit code {(child.HasExited ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {errors.ToString().Trim()}";
        return null;
    }

    /// <summary>A command line that starts this executable again (the app host, or <c>dotnet</c> with the program's assembly).</summary>
    public static ProcessStartInfo SelfCommand(IReadOnlyList<string> args)
    {
        var processPath = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo();
        if (string.Equals(Path.GetFileNameWithoutExtension(processPath), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            psi.FileName = processPath;
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll")); // started through dotnet: never a single file
        }
        else
        {
            psi.FileName = processPath;
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The <c>--bare-window</c> child: a raylib window like the game's, cleared and presented once; prints the first-frame line.</summary>
    public static int BareWindow(TextWriter output)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                      && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("error: no display to open a window on.");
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
        Raylib.CloseWindow();
        return 0;
    }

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

    // ---------------------------------------------------------------- the table

    private static string Table(HostOptions options, List<SceneRow> rows, Startup startup, Switches? switches, int sceneCount)
    {
        var ci = CultureInfo.InvariantCulture;
        string Ms(double v) => double.IsNaN(v) ? "-" : v.ToString("0.00", ci);
        string X(double v) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString("0.00", ci) + "×";
        var sb = new StringBuilder();
        sb.AppendLine("# Rescue Station bench");
        sb.AppendLine();
        sb.AppendLine(string.Create(ci, $"{DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, window {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()}, vsync and frame cap off, fixed 1/60 s game step, consent stand-in \"obtained\"."));
        sb.AppendLine();
        sb.AppendLine($"## Frames ({options.BenchFrames} measured after {WarmupFrames} warm-up; runtime frame + draw + present, wall time)");
        sb.AppendLine();
        sb.AppendLine("Bare loop: the same window clears and replays one frame's quads of the scene (the same window corners and texels) from one texture, nothing else; " +
                      $"scene and bare frames alternate in {Blocks} blocks. Pixels filled: the quads' area in window screens. " +
                      "Unblended / nearest items: the game's large opaque pictures drawn with blending off, and large pixel-aligned ones sampled nearest-texel (the bare loop blends and filters everything).");
        sb.AppendLine();
        sb.AppendLine("| scene | median ms | p95 ms | longest ms | bare median ms | bare p95 ms | median / bare | p95 / bare | quads | pixels filled | texture binds | draw items | unblended / nearest items |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            var name = r.MovedOnTo is null ? r.Scene : $"{r.Scene} (moved on to {r.MovedOnTo})";
            var quads = r.CapturedQuads == r.Quads ? $"{r.Quads}" : $"{r.Quads} ({r.CapturedQuads} replayed)";
            sb.AppendLine(string.Create(ci, $"| {name} | {Ms(r.Frame.Median)} | {Ms(r.Frame.P95)} | {Ms(r.Frame.Max)} | {Ms(r.Bare.Median)} | {Ms(r.Bare.P95)} | " +
                                            $"**{X(r.Frame.Median / r.Bare.Median)}** | **{X(r.Frame.P95 / r.Bare.P95)}** | {quads} | {r.Screens:0.00} | {r.Binds} | {r.Items} | {r.Unblended} / {r.Aligned} |"));
        }
        var busiest = rows.OrderByDescending(r => r.Screens).ThenByDescending(r => r.Quads).FirstOrDefault();
        if (busiest is not null)
        {
            var worstMedian = rows.MaxBy(r => r.Frame.Median / r.Bare.Median)!;
            var worstP95 = rows.MaxBy(r => r.Frame.P95 / r.Bare.P95)!;
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"Busiest scene '{busiest.Scene}' ({busiest.Screens:0.00} screens filled, {busiest.Quads} quads) / bare loop of its quads: " +
                                            $"**{X(busiest.Frame.Median / busiest.Bare.Median)}** median, **{X(busiest.Frame.P95 / busiest.Bare.P95)}** p95. " +
                                            $"Worst: '{worstMedian.Scene}' {X(worstMedian.Frame.Median / worstMedian.Bare.Median)} median, '{worstP95.Scene}' {X(worstP95.Frame.P95 / worstP95.Bare.P95)} p95."));
            sb.AppendLine();
            sb.AppendLine("Where a scene's frame goes (medians, ms): host (keys, letterbox, atlas, pointer, late sprites), runtime frame, draw list, drawer submission (CPU), " +
                          "present (EndDrawing: swap and waiting for the GPU); and the managed bytes the main thread allocated in a frame.");
            sb.AppendLine();
            sb.AppendLine("| scene | host | runtime frame | draw list | submission | present | bytes allocated per frame, median | most |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var r in rows)
            {
                var c = r.Cost;
                sb.AppendLine(string.Create(ci, $"| {r.Scene} | {c.Host:0.000} | {c.Runtime:0.000} | {c.DrawList:0.000} | {c.Submit:0.000} | {c.Present:0.000} | {c.AllocatedMedian} | {c.AllocatedMax} |"));
            }
        }
        sb.AppendLine();
        sb.AppendLine($"## Start-up (process start → first frame presented; child processes, median of {StartupRuns} after one warm-up run)");
        sb.AppendLine();
        sb.AppendLine("| program | median ms | longest ms |");
        sb.AppendLine("|---|---:|---:|");
        sb.AppendLine(startup.Game is { } g ? $"| game (isolated session, start scene, one frame) | {Ms(g.Median)} | {Ms(g.Max)} |" : $"| game | - | - |");
        sb.AppendLine(startup.Bare is { } b ? $"| bare raylib window (open, clear, present) | {Ms(b.Median)} | {Ms(b.Max)} |" : $"| bare raylib window | - | - |");
        if (startup.Game is { } g2 && startup.Bare is { } b2)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"Game / bare window: **{g2.Median / b2.Median:0.00}×** ({g2.Median - b2.Median:0} ms more)"));
        }
        if (startup.Problem is not null && (startup.Game is null || startup.Bare is null))
        {
            sb.AppendLine();
            sb.AppendLine("Start-up not measured: " + startup.Problem);
        }
        sb.AppendLine();
        sb.AppendLine($"## Scene switches ({sceneCount} scene{(sceneCount == 1 ? "" : "s")} in turn, three rounds; load + first frame of the new scene)");
        sb.AppendLine();
        if (switches is null) sb.AppendLine("Not measured (fewer than two scenes).");
        else
        {
            sb.AppendLine($"| switches | median ms | of it the load, median ms | longest switch ms | longest frame during a switch ms |");
            sb.AppendLine("|---:|---:|---:|---:|---:|");
            sb.AppendLine($"| {switches.Count} | {Ms(switches.Switch.Median)} | {Ms(switches.Load.Median)} | {Ms(switches.Switch.Max)} | {Ms(switches.LongestFrame)} |");
            sb.AppendLine();
            sb.AppendLine($"A frame during a switch: the new scene's first frame and the {AfterSwitchFrames} after it (sprites loaded late show there).");
        }
        return sb.ToString();
    }
}
