using System.Globalization;
using System.Text;
using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

/// <summary>The bench's table, as markdown.</summary>
internal static class BenchTable
{
    internal static string Table(HostOptions options, List<SceneRow> rows, List<string> skipped, StartupResult startup, SwitchResult? switches, int sceneCount, StillResult? still)
    {
        var ci = CultureInfo.InvariantCulture;
        string Ms(double v) => double.IsNaN(v) ? "-" : v.ToString("0.00", ci);
        string X(double v) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString("0.00", ci) + "×";
        var sb = new StringBuilder();
        sb.AppendLine("# Rescue Station bench");
        sb.AppendLine();
        sb.AppendLine(string.Create(ci, $"{DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, vsync and frame cap off, fixed 1/60 s game step, consent stand-in \"obtained\"."));
        sb.AppendLine();
        sb.AppendLine("Raster threads: " + BenchMode.RasterThreads() + ".");
        sb.AppendLine();
        sb.AppendLine($"## Frames ({options.BenchFrames} measured after {FrameBench.WarmupFrames} warm-up; runtime frame + draw + present, wall time)");
        sb.AppendLine();
        sb.AppendLine("Bare loop: the same window replays one captured frame of the scene with nothing else: the same clears, the same quads " +
                      "(window corners, texels, colours) from the game's own atlas pages, each blended or not and sampled bilinear or nearest as the drawer did; " +
                      $"scene and bare frames alternate in {FrameBench.Blocks} blocks. Pixels filled: the quads' area in window screens. " +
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
        sb.AppendLine($"## Start-up (process start → first frame presented; child processes, median of {StartupBench.StartupRuns} after one warm-up run)");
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
            sb.AppendLine($"A frame during a switch: the new scene's first frame and the {SwitchBench.AfterSwitchFrames} after it (sprites loaded late show there).");
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"Warm switches (rounds two and three, {switches.WarmCount}): managed bytes allocated on every thread by the load and first frame, " +
                                            $"median **{switches.WarmMiB.Median:0.00} MiB**, most {switches.WarmMiB.Max:0.00} MiB; gen-2 collections during them: **{switches.WarmGen2}**."));
        }
        if (still is not null)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(ci, $"## A still scene: process CPU over {still.Seconds} s at the {GameHost.FrameCap} fps cap (child processes, after {BenchProbes.StillWarmupFrames} frames)"));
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
}
