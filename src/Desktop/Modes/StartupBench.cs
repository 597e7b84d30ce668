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

    internal static StartupResult Measure(HostOptions options, string contentDirectory, TextWriter output)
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
        BenchStats? firstWarm = null, bareStats = null;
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
            var row = new StartRow(label, cold.Count > 0 ? BenchStats.Of(cold) : null, warm.Count > 0 ? BenchStats.Of(warm) : null);
            rows.Add(row);
            if (s == 0) firstWarm = row.Warm;
        }
        if (bare.Count > 0) bareStats = BenchStats.Of(bare);
        return new StartupResult(firstWarm, bareStats, problem, rows);
    }

    /// <summary>Starts this executable with <paramref name="args"/> and times it until it prints the first-frame line; null (and why) when it does not.</summary>
    internal static double? TimeToFirstFrame(IReadOnlyList<string> args, string? cacheHome, out string? problem)
    {
        problem = null;
        var psi = BenchChild.SelfCommand(args);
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
            if (e.Data is not null && e.Data.StartsWith(BenchProbes.FirstFrameLine, StringComparison.Ordinal)) seen.TrySetResult(watch.Elapsed.TotalMilliseconds);
        };
        if (!BenchChild.StartReading(child, errors, out problem)) return null;
        var finished = Task.WhenAny(seen.Task, child.WaitForExitAsync()).Wait(TimeSpan.FromSeconds(60));
        if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
        }
        if (finished && seen.Task.IsCompletedSuccessfully) return seen.Task.Result;
        lock (errors) problem = $"no first frame (exit code {(child.HasExited ? child.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {errors.ToString().Trim()}";
        return null;
    }
}
