using System.Diagnostics;
using System.Globalization;
using System.Text;
using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

/// <summary>The bench's start-up: child processes timed from their start to their first presented frame.</summary>
internal static class StartupBench
{
    public const int StartupRuns = 3;

    /// <summary>The scenes whose start is measured cold and warm: the start scene and, when the content has it, the corridor.</summary>
    public static readonly string[] StartScenes = ["Corridor"];

    /// <summary>The size full-screen starts are measured at (on the X screen of that size when the display has one).</summary>
    public static readonly (int Width, int Height) FullScreenSize = (1920, 1080);

    /// <summary>
    /// The starts, each in child processes: the start scene and the corridor in a 1440 × 720 window, and the start scene
    /// full screen (at <see cref="FullScreenSize"/> where an X screen of that size is found). Per start one warm-up run of
    /// the game (art cache, disk cache, the start's JIT profile), then <see cref="StartupRuns"/> rounds of a bare window
    /// opened the same way, a warm start and a cold one (a fresh, empty XDG_CACHE_HOME), so that a change in the
    /// machine's load hits all three.
    /// </summary>
    internal static StartupResult Measure(HostOptions options, string contentDirectory, TextWriter output)
    {
        List<string> GameArgs(string? scene, bool fullScreen)
        {
            var args = new List<string> { "--first-frame-probe", "--content", contentDirectory };
            if (scene is not null) args.AddRange(["--scene", scene]);
            if (fullScreen) args.Add("--full-screen");
            if (options.NoArtCache) args.Add("--no-art-cache");
            return args;
        }

        var starts = new List<(string? Scene, bool FullScreen)> { (options.Scene, false) };
        foreach (var extra in StartScenes)
            if (extra != (options.Scene ?? Game.GameContent.FirstScene) && File.Exists(Path.Combine(contentDirectory, "scenes", extra + ".json")))
                starts.Add((extra, false));
        var (fullDisplay, fullNote) = FullScreenDisplay();
        starts.Add((options.Scene, true));

        var rows = new List<StartRow>();
        string? problem = null;
        foreach (var (scene, fullScreen) in starts)
        {
            var display = fullScreen ? fullDisplay : null;
            var gameArgs = GameArgs(scene, fullScreen);
            string[] bareArgs = fullScreen ? ["--bare-window", "--full-screen"] : ["--bare-window"];
            var label = scene ?? "the start scene";
            if (TimeToFirstFrame(gameArgs, null, display, out var window, out problem) is null) // warm-up run: art cache, disk cache, JIT profile
            {
                output.WriteLine("bench: game run failed: " + problem);
                rows.Add(new StartRow(label, fullScreen ? "full screen" : "window", fullScreen, null, null, null));
                continue;
            }
            var warm = new List<double>();
            var cold = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < StartupRuns; i++)
            {
                if (TimeToFirstFrame(bareArgs, null, display, out _, out problem) is { } b) bare.Add(b);
                else output.WriteLine("bench: bare window run failed: " + problem);
                if (TimeToFirstFrame(gameArgs, null, display, out _, out problem) is { } g) warm.Add(g);
                else output.WriteLine("bench: game run failed: " + problem);
                var empty = Path.Combine(Path.GetTempPath(), "rescue-bench-cold-" + Guid.NewGuid().ToString("N"));
                try
                {
                    if (TimeToFirstFrame(gameArgs, empty, display, out _, out problem) is { } c) cold.Add(c);
                    else output.WriteLine("bench: cold game run failed: " + problem);
                }
                finally
                {
                    try { if (Directory.Exists(empty)) Directory.Delete(empty, recursive: true); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            static BenchStats? Of(List<double> v) => v.Count > 0 ? BenchStats.Of(v) : null;
            rows.Add(new StartRow(label, (fullScreen ? "full screen " : "window ") + window, fullScreen, Of(cold), Of(warm), Of(bare)));
        }
        var first = rows[0];
        return new StartupResult(first.Warm, first.Bare, problem, rows, fullNote);
    }

    /// <summary>
    /// The X display whose screen is <see cref="FullScreenSize"/>: this one, or its screen 1 (an Xvfb started with
    /// <c>-screen 1 1920x1080x24</c> beside a larger screen 0), asked of a bare full-screen window; null: this display
    /// (full screen at its own size), with a note saying so.
    /// </summary>
    private static (string? Display, string? Note) FullScreenDisplay()
    {
        var want = SceneRow.SizeName(FullScreenSize.Width, FullScreenSize.Height);
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        var candidates = new List<string?> { null };
        if (!string.IsNullOrEmpty(current) && current.LastIndexOf(':') is var colon and >= 0)
        {
            var dot = current.IndexOf('.', colon);
            candidates.Add((dot < 0 ? current : current[..dot]) + ".1");
        }
        string? seen = null;
        foreach (var display in candidates)
        {
            if (TimeToFirstFrame(["--bare-window", "--full-screen"], null, display, out var size, out _) is null) continue;
            if (size == want) return (display, null);
            seen ??= size;
        }
        return (null, $"no X screen of {want} was found (add one: `-screen 1 1920x1080x24`); full screen was measured at {seen ?? "the screen's size"}.");
    }

    /// <summary>Starts this executable with <paramref name="args"/> and times it until it prints the first-frame line; null (and why) when it does not.</summary>
    internal static double? TimeToFirstFrame(IReadOnlyList<string> args, string? cacheHome, string? display, out string window, out string? problem)
    {
        for (var attempt = 1; ; attempt++)
        {
            var ms = TimeToFirstFrameOnce(args, cacheHome, display, out window, out problem);
            if (ms is not null || attempt == BenchChild.DisplayAttempts || !BenchChild.DisplayLost(problem)) return ms;
            Thread.Sleep(250);
        }
    }

    private static double? TimeToFirstFrameOnce(IReadOnlyList<string> args, string? cacheHome, string? display, out string window, out string? problem)
    {
        problem = null;
        window = "";
        var psi = BenchChild.SelfCommand(args);
        if (cacheHome is not null) psi.Environment["XDG_CACHE_HOME"] = cacheHome; // empty caches: art and JIT profile
        if (display is not null) psi.Environment["DISPLAY"] = display;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var seen = new TaskCompletionSource<(double Ms, string Window)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new StringBuilder();
        var watch = Stopwatch.StartNew();
        using var child = new Process { StartInfo = psi };
        child.OutputDataReceived += (_, e) =>
        {
            BenchChild.NoteWarning(e.Data, errors);
            if (e.Data is null || !e.Data.StartsWith(BenchProbes.FirstFrameLine, StringComparison.Ordinal)) return;
            var ms = watch.Elapsed.TotalMilliseconds;
            var f = e.Data.Split(' ');
            seen.TrySetResult((ms, f.Length == 3 ? $"{f[1]} × {f[2]}" : ""));
        };
        if (!BenchChild.StartReading(child, errors, out problem)) return null;
        var finished = Task.WhenAny(seen.Task, child.WaitForExitAsync()).Wait(TimeSpan.FromSeconds(60));
        if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
        }
        if (finished && seen.Task.IsCompletedSuccessfully)
        {
            window = seen.Task.Result.Window;
            return seen.Task.Result.Ms;
        }
        lock (errors) problem = $"no first frame (exit code {(child.HasExited ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {errors.ToString().Trim()}";
        return null;
    }
}
