using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RescueStation.Desktop.Hosting;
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
/// <item>Frames: for every scene (the content's, the game's first scene first, then the demo) <see cref="WarmupFrames"/>
/// frames, then the measured ones: the wall time of runtime frame + draw + present, with vsync and the frame cap off
/// and a fixed 1/60 s game step (so the game plays as at 60 fps). Median, 95th percentile and longest frame, and the
/// quads, texture binds and draw items of a frame.</item>
/// <item>A bare raylib loop in the same window drawing the busiest scene's number of quads from one texture, measured the
/// same way; the busiest scene's median over the bare median is the cost of the runtime and the drawer.</item>
/// <item>Scene switches: every scene in turn, three rounds: the time of the load plus the first frame of the new scene,
/// and the longest frame during the switch: the new scene's first frame and the <see cref="AfterSwitchFrames"/> after it
/// (sprites loaded late, first use).</item>
/// </list>
/// </summary>
public static class BenchMode
{
    public const int WarmupFrames = 60;

    public const int AfterSwitchFrames = 30;

    public const int StartupRuns = 3;

    public const string FirstFrameLine = "first-frame";

    /// <summary>Runs the bench and prints the table; writes it to <c>--bench-out</c> as well. Exit code 0, or 1 when the window cannot open.</summary>
    public static int Run(HostOptions options, string contentDirectory, TextWriter output)
    {
        output.WriteLine("bench: start-up in child processes ...");
        var startup = MeasureStartup(options, contentDirectory, output);

        var log = new MemoryLog(new ErrorEchoLog());
        using var session = GameSession.Isolated(contentDirectory, log, StandInSettings.FromEnvironment(log));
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
            for (var i = 0; i < WarmupFrames; i++) host.RunFrame(ScenarioRunner.FrameSeconds);
            var times = new double[options.BenchFrames];
            var quads = new int[times.Length];
            var binds = new int[times.Length];
            var items = new int[times.Length];
            var watch = new Stopwatch();
            for (var i = 0; i < times.Length; i++)
            {
                watch.Restart();
                host.RunFrame(ScenarioRunner.FrameSeconds);
                times[i] = watch.Elapsed.TotalMilliseconds;
                quads[i] = host.Drawer.QuadsDrawn;
                binds[i] = host.Drawer.TextureSwitches;
                items[i] = host.Drawer.ItemsDrawn;
            }
            rows.Add(new SceneRow(name, Stats.Of(times), Median(quads), Median(binds), Median(items),
                runtime.ActiveScene.Name == name ? null : runtime.ActiveScene.Name));
        }

        var busiest = rows.OrderByDescending(r => r.Quads).FirstOrDefault();
        Stats? bare = null;
        if (busiest is not null && !host.CloseRequested)
        {
            output.WriteLine($"bench: bare raylib loop with {busiest.Quads} quads ...");
            bare = BareLoop(busiest.Quads, options.BenchFrames);
        }

        output.WriteLine("bench: scene switches ...");
        var switches = MeasureSwitches(host, runtime, scenes);

        var table = Table(options, rows, busiest, bare, startup, switches, scenes.Count);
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

    private sealed record SceneRow(string Scene, Stats Frame, int Quads, int Binds, int Items, string? MovedOnTo);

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

    /// <summary>Draws <paramref name="quads"/> textured quads from one texture per frame, nothing else; timed like the game's frames.</summary>
    private static Stats BareLoop(int quads, int frames)
    {
        var image = Raylib.GenImageChecked(64, 64, 8, 8, Raylib_cs.Color.White, Raylib_cs.Color.SkyBlue);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var source = new Rectangle(0, 0, 64, 64);
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(quads * 2.0)));
        var cell = width / (float)columns;
        var times = new double[frames];
        var watch = new Stopwatch();
        try
        {
            for (var f = -WarmupFrames; f < frames; f++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                for (var i = 0; i < quads; i++)
                {
                    var x = i % columns * cell;
                    var y = i / columns * cell % height;
                    Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, cell * 1.5f, cell * 1.5f), Vector2.Zero, 0f, Raylib_cs.Color.White);
                }
                Raylib.EndDrawing();
                if (f >= 0) times[f] = watch.Elapsed.TotalMilliseconds;
            }
        }
        finally
        {
            Raylib.UnloadTexture(texture);
        }
        return Stats.Of(times);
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
            psi.ArgumentList.Add(typeof(BenchMode).Assembly.Location);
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

    private static string Table(HostOptions options, List<SceneRow> rows, SceneRow? busiest, Stats? bare, Startup startup, Switches? switches, int sceneCount)
    {
        var ci = CultureInfo.InvariantCulture;
        string Ms(double v) => double.IsNaN(v) ? "-" : v.ToString("0.00", ci);
        var sb = new StringBuilder();
        sb.AppendLine("# Rescue Station bench");
        sb.AppendLine();
        sb.AppendLine(string.Create(ci, $"{DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, window {Raylib.GetScreenWidth()} × {Raylib.GetScreenHeight()}, vsync and frame cap off, fixed 1/60 s game step."));
        sb.AppendLine();
        sb.AppendLine($"## Frames ({options.BenchFrames} measured after {WarmupFrames} warm-up; runtime frame + draw + present, wall time)");
        sb.AppendLine();
        sb.AppendLine("| scene | median ms | p95 ms | longest ms | quads | texture binds | draw items |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            var name = r.MovedOnTo is null ? r.Scene : $"{r.Scene} (moved on to {r.MovedOnTo})";
            sb.AppendLine($"| {name} | {Ms(r.Frame.Median)} | {Ms(r.Frame.P95)} | {Ms(r.Frame.Max)} | {r.Quads} | {r.Binds} | {r.Items} |");
        }
        if (busiest is not null && bare is not null)
        {
            sb.AppendLine($"| bare raylib loop, {busiest.Quads} quads from one texture | {Ms(bare.Median)} | {Ms(bare.P95)} | {Ms(bare.Max)} | {busiest.Quads} | 1 | - |");
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"Busiest scene '{busiest.Scene}' / bare loop (medians): **{busiest.Frame.Median / bare.Median:0.00}×**"));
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
