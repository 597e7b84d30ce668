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
        Still? still = null;
        if (options.BenchStillSeconds is { } stillSeconds)
        {
            output.WriteLine($"bench: {stillSeconds} s of every scene left alone and of a bare window, in child processes ...");
            still = MeasureStill(options, contentDirectory, stillSeconds, BenchScenes(session), output);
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
        var (sizes, skipped) = WindowSizes(options);
        foreach (var (w, h) in sizes)
        {
            var size = $"{w} × {h}";
            if (!Resize(host, w, h))
            {
                output.WriteLine($"bench: the window did not take the size {size}; skipped.");
                skipped.Add(size);
                continue;
            }
            foreach (var name in scenes)
            {
                if (host.CloseRequested) break;
                output.WriteLine($"bench: {size}, scene '{name}' ...");
                if (!runtime.LoadSceneNow(name)) continue;
                rows.Add(MeasureScene(host, runtime, name, options.BenchFrames, size));
            }
        }
        // The variants change the game's state (a garage after a drive): after every plain scene at every size.
        foreach (var (w, h) in sizes)
        {
            var size = $"{w} × {h}";
            if (Game.GameContent.BenchVariants.Count == 0 || skipped.Contains(size) || !Resize(host, w, h)) continue;
            foreach (var variant in Game.GameContent.BenchVariants)
            {
                if (host.CloseRequested) break;
                output.WriteLine($"bench: {size}, scene '{variant.Label}' ...");
                variant.Before();
                if (!runtime.LoadSceneNow(variant.Scene)) continue;
                host.RunFrame(ScenarioRunner.FrameSeconds);
                variant.After(runtime);
                rows.Add(MeasureScene(host, runtime, variant.Scene, options.BenchFrames, size, variant.Label));
            }
        }

        output.WriteLine("bench: scene switches ...");
        Resize(host, (int)Camera.ReferenceWidth, (int)Camera.ReferenceHeight);
        var switches = MeasureSwitches(host, runtime, scenes);

        var table = Table(options, rows, skipped, startup, switches, scenes.Count, still);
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

    /// <summary>The window sizes measured when <c>--bench-sizes</c> is not given (those the screen can show).</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> StandardSizes = [(1440, 720), (1920, 1080), (3840, 2160)];

    /// <summary>The sizes to measure: <c>--bench-sizes</c>, or the standard ones that fit on the screen (a window beyond the screen would fill fewer pixels); and the ones left out.</summary>
    private static (List<(int Width, int Height)> Sizes, List<string> Skipped) WindowSizes(HostOptions options)
    {
        if (options.BenchSizes is { Count: > 0 } asked) return (asked.ToList(), []);
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var sizes = new List<(int, int)>();
        var skipped = new List<string>();
        foreach (var (w, h) in StandardSizes)
        {
            if (w == (int)Camera.ReferenceWidth && h == (int)Camera.ReferenceHeight || (w <= mw && h <= mh)) sizes.Add((w, h));
            else skipped.Add($"{w} × {h} (the screen is {mw} × {mh})");
        }
        return (sizes, skipped);
    }

    /// <summary>Sizes the window and waits until it has the size and the atlas is rasterised for it. False when the window would not take it.</summary>
    private static bool Resize(GameHost host, int width, int height)
    {
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        var watch = Stopwatch.StartNew();
        var sizedAt = -1.0;
        while (watch.Elapsed.TotalSeconds < 5)
        {
            host.RunFrame(ScenarioRunner.FrameSeconds);
            var sized = Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;
            if (!sized) { sizedAt = -1; continue; }
            if (sizedAt < 0) sizedAt = watch.Elapsed.TotalSeconds;
            // The host sets the atlas's scale once the size has held for a moment; then the rebuild is waited for.
            if (watch.Elapsed.TotalSeconds - sizedAt > 0.4)
            {
                host.Atlas.FinishPending();
                return true;
            }
        }
        return false;
    }

    private sealed record SceneRow(string Size, string Scene, Stats Frame, Stats Bare, int Quads, int CapturedQuads, double Screens, int Binds, int Items,
        int Unblended, int Aligned, CostRow Cost, string? MovedOnTo);

    /// <summary>Medians of a frame's parts, in ms, and the bytes allocated per frame (median and most).</summary>
    private sealed record CostRow(double Host, double Runtime, double DrawList, double Submit, double Present, long AllocatedMedian, long AllocatedMax);

    private static SceneRow MeasureScene(GameHost host, GameRuntime runtime, string name, int frames, string size, string? label = null)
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
        var bare = new BareLoop(captured, host.Drawer.LastClear, host.Atlas);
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
        return new SceneRow(size, label ?? name, Stats.Of(times), Stats.Of(bareTimes), Median(quads), captured.Count, screens, Median(binds), Median(items), Median(unblended), Median(aligned), cost,
            runtime.ActiveScene.Name == name ? null : runtime.ActiveScene.Name);
    }

    /// <summary>Median, 95th percentile and maximum of a set of times in milliseconds.</summary>
    public sealed record Stats(double Median, double P95, double P99, double Max, int Count)
    {
        public static Stats Of(IReadOnlyCollection<double> values)
        {
            var sorted = values.Order().ToArray();
            if (sorted.Length == 0) return new Stats(double.NaN, double.NaN, double.NaN, double.NaN, 0);
            return new Stats(Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1], sorted.Length);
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
    /// The fair bare loop: the captured frame's GL work and nothing else. Per frame BeginDrawing, the same clears as the
    /// game (the window in the background colour; with bars the items clipped to the viewport and the strips over the bars after), back-face culling off,
    /// premultiplied blending, then the captured quads in order from the game's own atlas pages, each with the colour,
    /// blending (on or off) and sampling (bilinear or nearest) the drawer gave it (a run of quads sharing them is one
    /// texture bind, as in the game), EndDrawing. No runtime, no draw list, no transforms, no text layout.
    /// </summary>
    private sealed class BareLoop
    {
        private readonly DrawnQuad[] _quads;
        private readonly (int Start, int End)[] _runs;
        private readonly CapturedClear _clear;
        private readonly SpriteAtlas _atlas;

        public BareLoop(IReadOnlyList<DrawnQuad> quads, CapturedClear? clear, SpriteAtlas atlas)
        {
            _quads = quads.ToArray();
            _clear = clear ?? new CapturedClear(Raylib_cs.Color.Black, null);
            _atlas = atlas;
            var runs = new List<(int, int)>();
            for (var i = 0; i < _quads.Length;)
            {
                var j = i + 1;
                while (j < _quads.Length && SameState(_quads[i], _quads[j])) j++;
                runs.Add((i, j));
                i = j;
            }
            _runs = runs.ToArray();
        }

        private static bool SameState(in DrawnQuad a, in DrawnQuad b) => a.Page == b.Page && a.Blend == b.Blend && a.Nearest == b.Nearest && a.Bleed == b.Bleed;

        /// <summary>Runs one frame per element of <paramref name="times"/> and writes each frame's wall time there (ms).</summary>
        public void Run(Span<double> times)
        {
            var watch = new Stopwatch();
            for (var f = 0; f < times.Length; f++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(_clear.Background);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                var scissored = false;
                if (_clear.Scissor is { } box)
                {
                    Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
                    scissored = true;
                }
                var blending = true;
                foreach (var (start, end) in _runs)
                {
                    var first = _quads[start];
                    if (first.Bleed && scissored)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Raylib.EndScissorMode(); // the strips over the bars come last, outside the viewport's clip
                        scissored = false;
                    }
                    if (first.Blend != blending || _atlas.SamplesNearest(first.Page) != first.Nearest)
                    {
                        Rlgl.DrawRenderBatchActive();
                        if (first.Blend != blending)
                        {
                            if (first.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                            blending = first.Blend;
                        }
                        _atlas.SetNearestSampling(first.Page, first.Nearest);
                    }
                    var (w, h) = _atlas.PageSize(first.Page);
                    var texelToUv = new Vector2(1f / w, 1f / h);
                    Rlgl.SetTexture(_atlas.TextureId(first.Page));
                    Rlgl.Begin((int)DrawMode.Quads);
                    for (var i = start; i < end; i++)
                    {
                        ref readonly var q = ref _quads[i];
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                        Vertex(q.P0, q.T0 * texelToUv);
                        Vertex(q.P1, q.T1 * texelToUv);
                        Vertex(q.P2, q.T2 * texelToUv);
                        Vertex(q.P3, q.T3 * texelToUv);
                    }
                    Rlgl.End();
                }
                Rlgl.DrawRenderBatchActive(); // culling and blending are state of the draw call: draw before changing them back
                if (!blending) Rlgl.EnableColorBlend();
                if (scissored) Raylib.EndScissorMode();
                Raylib.EndBlendMode();
                Rlgl.SetTexture(0);
                Rlgl.EnableBackfaceCulling();
                Raylib.EndDrawing();
                times[f] = watch.Elapsed.TotalMilliseconds;
            }
        }

        private static void Vertex(Vector2 p, Vector2 uv)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---------------------------------------------------------------- switches

    /// <summary>Switch times; the managed bytes a warm switch allocated on every thread (rounds after the first: the art is in memory), and the gen-2 collections during them.</summary>
    private sealed record Switches(Stats Switch, Stats Load, double LongestFrame, int Count, Stats WarmMiB, int WarmGen2, int WarmCount);

    private static Switches? MeasureSwitches(GameHost host, GameRuntime runtime, IReadOnlyList<string> scenes)
    {
        if (scenes.Count < 2) return null;
        var switchTimes = new List<double>();
        var loadTimes = new List<double>();
        var longestFrame = 0.0;
        var watch = new Stopwatch();
        var warmMiB = new List<double>();
        var warmGen2 = 0;
        for (var round = 0; round < 3; round++)
        {
            foreach (var name in scenes)
            {
                if (host.CloseRequested) return null;
                if (runtime.ActiveScene.Name == name) continue;
                var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                var gen2Before = GC.CollectionCount(2);
                watch.Restart();
                if (!runtime.LoadSceneNow(name)) continue;
                var load = watch.Elapsed.TotalMilliseconds;
                host.RunFrame(ScenarioRunner.FrameSeconds);
                var total = watch.Elapsed.TotalMilliseconds;
                if (round > 0)
                {
                    warmMiB.Add((GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (1024.0 * 1024.0));
                    warmGen2 += GC.CollectionCount(2) - gen2Before;
                }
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
        return switchTimes.Count == 0 ? null
            : new Switches(Stats.Of(switchTimes), Stats.Of(loadTimes), longestFrame, switchTimes.Count, Stats.Of(warmMiB), warmGen2, warmMiB.Count);
    }

    // ---------------------------------------------------------------- start-up

    private sealed record Startup(Stats? Game, Stats? Bare, string? Problem, List<StartRow> Scenes);

    /// <summary>A scene's start: cold (empty caches: no rasterised art, no JIT profile) and warm.</summary>
    private sealed record StartRow(string Scene, Stats? Cold, Stats? Warm);

    /// <summary>The scenes whose start is measured cold and warm: the start scene and, when the content has it, the corridor.</summary>
    public static readonly string[] StartScenes = ["Corridor"];

    private static Startup MeasureStartup(HostOptions options, string contentDirectory, TextWriter output)
    {
        List<string> GameArgs(string? scene)
        {
            var args = new List<string> { "--first-frame-probe", "--content", contentDirectory };
            if (scene is not null) args.AddRange(["--scene", scene]);
            if (options.NoArtCache) args.Add("--no-art-cache");
            return args;
        }
        string[] bareArgs = ["--bare-window"];

        var scenes = new List<string?> { options.Scene };
        foreach (var extra in StartScenes)
            if (extra != (options.Scene ?? Game.GameContent.FirstScene) && File.Exists(Path.Combine(contentDirectory, "scenes", extra + ".json")))
                scenes.Add(extra);

        var rows = new List<StartRow>();
        Stats? firstWarm = null, bareStats = null;
        string? problem = null;
        var bare = new List<double>();
        for (var s = 0; s < scenes.Count; s++)
        {
            var gameArgs = GameArgs(scenes[s]);
            var label = scenes[s] ?? "the start scene";
            if (TimeToFirstFrame(gameArgs, null, out problem) is null) // warm-up run: art cache, disk cache, JIT profile
            {
                rows.Add(new StartRow(label, null, null));
                continue;
            }
            var warm = new List<double>();
            var cold = new List<double>();
            for (var i = 0; i < StartupRuns; i++)
            {
                if (s == 0)
                {
                    if (TimeToFirstFrame(bareArgs, null, out problem) is { } b) bare.Add(b);
                    else output.WriteLine("bench: bare window run failed: " + problem);
                }
                if (TimeToFirstFrame(gameArgs, null, out problem) is { } g) warm.Add(g);
                else output.WriteLine("bench: game run failed: " + problem);
                var empty = Path.Combine(Path.GetTempPath(), "rescue-bench-cold-" + Guid.NewGuid().ToString("N"));
                try
                {
                    if (TimeToFirstFrame(gameArgs, empty, out problem) is { } c) cold.Add(c);
                    else output.WriteLine("bench: cold game run failed: " + problem);
                }
                finally
                {
                    try { if (Directory.Exists(empty)) Directory.Delete(empty, recursive: true); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            var row = new StartRow(label, cold.Count > 0 ? Stats.Of(cold) : null, warm.Count > 0 ? Stats.Of(warm) : null);
            rows.Add(row);
            if (s == 0) firstWarm = row.Warm;
        }
        if (bare.Count > 0) bareStats = Stats.Of(bare);
        return new Startup(firstWarm, bareStats, problem, rows);
    }

    /// <summary>Starts this executable with <paramref name="args"/> and times it until it prints the first-frame line; null (and why) when it does not.</summary>
    private static double? TimeToFirstFrame(IReadOnlyList<string> args, string? cacheHome, out string? problem)
    {
        problem = null;
        var psi = SelfCommand(args);
        if (cacheHome is not null) psi.Environment["XDG_CACHE_HOME"] = cacheHome; // empty caches: art and JIT profile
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
        if (!StartReading(child, errors, out problem)) return null;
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

    private sealed record CpuRun(double Cpu, double Wall, long Drawn, long Kept);

    private sealed record Still(string Scene, int Seconds, CpuRun? Game, CpuRun? Resting, CpuRun? Bare, string? Problem, List<AwakeRow> Awake);

    /// <summary>One scene left alone but awake (frames paced as a player's run paces them) and the bare window measured just before it.</summary>
    private sealed record AwakeRow(string Scene, CpuRun? Game, CpuRun? Bare, string? Problem);

    /// <summary>
    /// The process CPU of the game and of a bare window, each over <paramref name="seconds"/> at the frame cap, in child
    /// processes: every scene awake (paced), each right after a bare window of its own (so a change in the machine's load
    /// hits both); then one scene drawing every changed frame, resting, and a bare window.
    /// </summary>
    private static Still MeasureStill(HostOptions options, string contentDirectory, int seconds, IReadOnlyList<string> scenes, TextWriter output)
    {
        var scene = options.Scene ?? Game.GameContent.FirstScene;
        var frames = (seconds * GameHost.FrameCap).ToString(CultureInfo.InvariantCulture);
        List<string> GameArgs(string name)
        {
            var a = new List<string> { "--still-probe", "--content", contentDirectory, "--scene", name, "--frames", frames };
            if (options.Windowed) a.Add("--windowed");
            return a;
        }
        var awake = new List<AwakeRow>();
        foreach (var name in scenes)
        {
            output.WriteLine($"bench: awake, scene '{name}' ...");
            var b = CpuOf(["--bare-window", "--frames", frames], seconds, out var bp);
            var g = CpuOf(GameArgs(name), seconds, out var gp);
            awake.Add(new AwakeRow(name, g, b, gp ?? bp));
        }
        var gameArgs = GameArgs(scene);
        var bare = CpuOf(["--bare-window", "--frames", frames], seconds, out var bareProblem);
        var game = CpuOf([.. gameArgs, "--every-frame"], seconds, out var gameProblem);
        var resting = CpuOf([.. gameArgs, "--resting"], seconds, out var restingProblem);
        return new Still(scene, seconds, game, resting, bare, gameProblem ?? restingProblem ?? bareProblem, awake);
    }

    /// <summary>The software renderer's raster threads as this run sets them (Mesa's llvmpipe reads LP_NUM_THREADS; by default one a core).</summary>
    public static string RasterThreads()
    {
        var set = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        return string.IsNullOrEmpty(set)
            ? $"the renderer's default (LP_NUM_THREADS not set: Mesa's llvmpipe uses one a core, {Environment.ProcessorCount})"
            : $"LP_NUM_THREADS={set}";
    }

    /// <summary>Runs this executable with <paramref name="args"/> and reads its <see cref="CpuLine"/>; null (and why) when it prints none.</summary>
    private static CpuRun? CpuOf(IReadOnlyList<string> args, int seconds, out string? problem)
    {
        problem = null;
        var psi = SelfCommand(args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var child = new Process { StartInfo = psi };
        var errors = new StringBuilder();
        CpuRun? run = null;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !e.Data.StartsWith(CpuLine + " ", StringComparison.Ordinal)) return;
            var f = e.Data.Split(' ');
            if (f.Length == 5
                && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var cpu)
                && double.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var wall)
                && long.TryParse(f[3], CultureInfo.InvariantCulture, out var drawn)
                && long.TryParse(f[4], CultureInfo.InvariantCulture, out var kept))
                run = new CpuRun(cpu, wall, drawn, kept);
        };
        if (!StartReading(child, errors, out problem)) return null;
        if (!child.WaitForExit(TimeSpan.FromSeconds(seconds + 90)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
        }
        child.WaitForExit(); // the output's last lines
        if (run is null) lock (errors) problem = $"no CPU figure from '{string.Join(' ', args)}': {errors.ToString().Trim()}";
        return run;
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
        if (options.CheckKept) output.WriteLine($"{KeptCheckLine} {host.KeptFramesChecked} {host.KeptFramesDiffering} {host.KeptIn}");
        output.Flush();
        return 0;
    }

    /// <summary>The line of <c>--still-probe --check-kept</c>: "kept-check FRAMES-CHECKED FRAMES-DIFFERING KEPT-IN" (window, texture or unknown).</summary>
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

    // ---------------------------------------------------------------- the table

    private static string Table(HostOptions options, List<SceneRow> rows, List<string> skipped, Startup startup, Switches? switches, int sceneCount, Still? still)
    {
        var ci = CultureInfo.InvariantCulture;
        string Ms(double v) => double.IsNaN(v) ? "-" : v.ToString("0.00", ci);
        string X(double v) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString("0.00", ci) + "×";
        var sb = new StringBuilder();
        sb.AppendLine("# Rescue Station bench");
        sb.AppendLine();
        sb.AppendLine(string.Create(ci, $"{DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, vsync and frame cap off, fixed 1/60 s game step, consent stand-in \"obtained\"."));
        sb.AppendLine();
        sb.AppendLine("Raster threads: " + RasterThreads() + ".");
        sb.AppendLine();
        sb.AppendLine($"## Frames ({options.BenchFrames} measured after {WarmupFrames} warm-up; runtime frame + draw + present, wall time)");
        sb.AppendLine();
        sb.AppendLine("Bare loop: the same window replays one captured frame of the scene with nothing else: the same clears, the same quads " +
                      "(window corners, texels, colours) from the game's own atlas pages, each blended or not and sampled bilinear or nearest as the drawer did; " +
                      $"scene and bare frames alternate in {Blocks} blocks. Pixels filled: the quads' area in window screens. " +
                      "Unblended / nearest items: the drawer's large opaque pictures drawn with blending off, and large pixel-aligned ones sampled nearest-texel (the bare loop does the same for their quads).");
        foreach (var group in rows.GroupBy(r => r.Size))
        {
            sb.AppendLine();
            sb.AppendLine($"### Window {group.Key}");
            sb.AppendLine();
            sb.AppendLine("| scene | median ms | p95 ms | p99 ms | longest ms | bare median / p95 / p99 ms | median / bare | p95 / bare | p99 / bare | quads | pixels filled | texture binds | draw items | unblended / nearest items |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var r in group)
            {
                var name = r.MovedOnTo is null ? r.Scene : $"{r.Scene} (moved on to {r.MovedOnTo})";
                var quads = r.CapturedQuads == r.Quads ? $"{r.Quads}" : $"{r.Quads} ({r.CapturedQuads} replayed)";
                sb.AppendLine(string.Create(ci, $"| {name} | {Ms(r.Frame.Median)} | {Ms(r.Frame.P95)} | {Ms(r.Frame.P99)} | {Ms(r.Frame.Max)} | {Ms(r.Bare.Median)} / {Ms(r.Bare.P95)} / {Ms(r.Bare.P99)} | " +
                                                $"**{X(r.Frame.Median / r.Bare.Median)}** | **{X(r.Frame.P95 / r.Bare.P95)}** | **{X(r.Frame.P99 / r.Bare.P99)}** | {quads} | {r.Screens:0.00} | {r.Binds} | {r.Items} | {r.Unblended} / {r.Aligned} |"));
            }
            var worstMedian = group.MaxBy(r => r.Frame.Median / r.Bare.Median)!;
            var worstP99 = group.MaxBy(r => r.Frame.P99 / r.Bare.P99)!;
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"Worst against the bare loop: '{worstMedian.Scene}' {X(worstMedian.Frame.Median / worstMedian.Bare.Median)} median, '{worstP99.Scene}' {X(worstP99.Frame.P99 / worstP99.Bare.P99)} p99."));
        }
        foreach (var s in skipped)
        {
            sb.AppendLine();
            sb.AppendLine($"Window {s}: not measured.");
        }

        var first = rows.FirstOrDefault()?.Size;
        var sizes = rows.Select(r => r.Size).Distinct().ToList();
        if (sizes.Count > 1)
        {
            sb.AppendLine();
            sb.AppendLine($"### Window sizes: each scene's median frame, and its ratio to the {first} frame");
            sb.AppendLine();
            sb.AppendLine("| scene | " + string.Join(" | ", sizes.Select(z => z + " ms")) + " |");
            sb.AppendLine("|---|" + string.Concat(sizes.Select(_ => "---:|")));
            foreach (var scene in rows.Select(r => r.Scene).Distinct())
            {
                var baseRow = rows.FirstOrDefault(r => r.Size == first && r.Scene == scene);
                var cells = sizes.Select(z => rows.FirstOrDefault(r => r.Size == z && r.Scene == scene) is { } r
                    ? (z == first || baseRow is null ? Ms(r.Frame.Median) : $"{Ms(r.Frame.Median)} ({X(r.Frame.Median / baseRow.Frame.Median)})")
                    : "-");
                sb.AppendLine($"| {scene} | " + string.Join(" | ", cells) + " |");
            }
        }

        var busiest = rows.Where(r => r.Size == first).OrderByDescending(r => r.Screens).ThenByDescending(r => r.Quads).FirstOrDefault();
        if (busiest is not null)
        {
            sb.AppendLine();
            sb.AppendLine($"Where a scene's frame goes (window {first}; medians, ms): host (keys, letterbox, atlas, pointer, late sprites), runtime frame, draw list, drawer submission (CPU), " +
                          "present (EndDrawing: swap and waiting for the GPU); and the managed bytes the main thread allocated in a frame.");
            sb.AppendLine();
            sb.AppendLine("| scene | host | runtime frame | draw list | submission | present | bytes allocated per frame, median | most |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var r in rows.Where(r => r.Size == first))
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
        if (startup.Scenes.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Cold (empty caches: every sprite rasterised, no JIT profile; a fresh XDG_CACHE_HOME per run) beside warm, medians:");
            sb.AppendLine();
            sb.AppendLine("| start scene | cold ms | warm ms | cold / warm |");
            sb.AppendLine("|---|---:|---:|---:|");
            foreach (var r in startup.Scenes)
                sb.AppendLine($"| {r.Scene} | {Ms(r.Cold?.Median ?? double.NaN)} | {Ms(r.Warm?.Median ?? double.NaN)} | {X((r.Cold?.Median ?? double.NaN) / (r.Warm?.Median ?? double.NaN))} |");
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
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"Warm switches (rounds two and three, {switches.WarmCount}): managed bytes allocated on every thread by the load and first frame, " +
                                            $"median **{switches.WarmMiB.Median:0.00} MiB**, most {switches.WarmMiB.Max:0.00} MiB; gen-2 collections during them: **{switches.WarmGen2}**."));
        }
        if (still is not null)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"## A still scene: process CPU over {still.Seconds} s at the {GameHost.FrameCap} fps cap (child processes, after {StillWarmupFrames} frames)"));
            sb.AppendLine();
            sb.AppendLine("### Every scene left alone but awake (frames paced), each beside a bare raylib window measured just before it");
            sb.AppendLine();
            sb.AppendLine("| scene | game CPU s | bare window CPU s | game / bare | frames drawn | frames kept |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|");
            foreach (var row in still.Awake)
            {
                if (row.Game is { } ag && row.Bare is { } ab)
                    sb.AppendLine(string.Create(ci, $"| {row.Scene} | {ag.Cpu:0.00} | {ab.Cpu:0.00} | **{ag.Cpu / Math.Max(ab.Cpu, 1e-6):0.00}×** | {ag.Drawn} | {ag.Kept} |"));
                else sb.AppendLine($"| {row.Scene} | - | - | not measured: {row.Problem} | | |");
            }
            sb.AppendLine();
            sb.AppendLine($"### One scene drawing every changed frame, and resting");
            sb.AppendLine();
            if (still.Game is { } game && still.Bare is { } bare)
            {
                sb.AppendLine("| program | CPU s | wall s | CPU share of one core | frames drawn | frames kept |");
                sb.AppendLine("|---|---:|---:|---:|---:|---:|");
                sb.AppendLine(string.Create(ci, $"| game, scene '{still.Scene}', every changed frame drawn | {game.Cpu:0.00} | {game.Wall:0.00} | {game.Cpu / game.Wall:0.0%} | {game.Drawn} | {game.Kept} |"));
                if (still.Resting is { } rest)
                    sb.AppendLine(string.Create(ci, $"| game, scene '{still.Scene}', resting | {rest.Cpu:0.00} | {rest.Wall:0.00} | {rest.Cpu / rest.Wall:0.0%} | {rest.Drawn} | {rest.Kept} |"));
                sb.AppendLine(string.Create(ci, $"| bare raylib window (clear, present) | {bare.Cpu:0.00} | {bare.Wall:0.00} | {bare.Cpu / bare.Wall:0.0%} | {bare.Drawn} | 0 |"));
                sb.AppendLine();
                var resting = still.Resting is { } r
                    ? string.Create(ci, $"; resting (as after {IdleRest.RestAfterSeconds:0} s without input): **{r.Cpu / Math.Max(bare.Cpu, 1e-6):0.00}×**.")
                    : ".";
                sb.AppendLine(string.Create(ci, $"Game drawing every changed frame / bare window: **{game.Cpu / Math.Max(bare.Cpu, 1e-6):0.00}×** the CPU") + resting);
            }
            else sb.AppendLine("Not measured: " + still.Problem);
        }
        return sb.ToString();
    }

    /// <summary>Starts a bench child process, collecting its error output, and reads both of its streams; false with the reason when it cannot start.</summary>
    private static bool StartReading(Process child, StringBuilder errors, out string? problem)
    {
        problem = null;
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        try { child.Start(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            problem = "cannot start the child process: " + e.Message;
            return false;
        }
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return true;
    }
}
