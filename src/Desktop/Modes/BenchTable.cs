/*
 * Turns the figures of one finished bench run into a markdown text. Table is the way in: it makes
 * one StringBuilder and hands it to a writer for each section, and since each only appends, the
 * order of those calls is the order of the document. Goals boils the figures down to verdicts,
 * held by Against to the limits in BenchGoals, and the later writers lay out the figures behind
 * them. What a run could not measure arrives as null or NaN and leaves as a dash, a "not measured"
 * note or a section left out, so a partial run still gives a whole document.
 */
using System.Globalization;
using System.Text;
using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

/// <summary>The bench's table, as markdown: the figures against their goals first, then every measurement.</summary>
internal static class BenchTable
{
    /// <summary>
    /// Keeps the decimal point a point on a machine whose own culture writes 1,5. A double printed
    /// with decimals has to be formatted with this, either through string.Create or through one of
    /// the small formatters below; a plain interpolated string would use the machine's culture.
    /// </summary>
    private static readonly CultureInfo Ci = CultureInfo.InvariantCulture;

    /// <summary>
    /// Two decimals without a unit, which the column heading has to name. NaN becomes a dash
    /// because BenchStats.Of gives NaN for an empty set of samples.
    /// </summary>
    private static string Ms(double v) => double.IsNaN(v) ? "-" : v.ToString("0.00", Ci);

    /// <summary>
    /// Lets callers divide without checking first: a double divided by zero is infinite and zero by
    /// zero is NaN, and both print as a dash. 1.054 prints as "1.05×". Goals strips the sign again
    /// where it passes milliseconds or MiB through Against, so a change of the suffix must be made
    /// there too.
    /// </summary>
    private static string X(double v) => double.IsNaN(v) || double.IsInfinity(v) ? "-" : v.ToString("0.00", Ci) + "×";

    /// <summary>
    /// Rounds to whole MiB, so ratios are taken from the unrounded values before they come here.
    /// </summary>
    private static string MiB(double v) => double.IsNaN(v) ? "-" : v.ToString("0", Ci);

    /// <summary>
    /// Each writer opens with its own blank line, so a section can be moved or dropped without its
    /// heading running into the text before it. The still scene is the one section tested for here;
    /// the others receive their possibly missing data and deal with its absence themselves.
    /// </summary>
    internal static string Table(BenchReport report)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Rescue Station bench");
        sb.AppendLine();
        // The time is local and taken when the table is written, not when the run began. The
        // conditions after the core count are fixed words, not read from the report, so they must
        // be edited by hand if the bench's set-up changes.
        sb.AppendLine(string.Create(Ci, $"{DateTime.Now:yyyy-MM-dd HH:mm}, {Environment.ProcessorCount} cores, vsync and frame cap off, fixed 1/60 s game step, consent stand-in \"obtained\"."));
        sb.AppendLine();
        sb.AppendLine("Raster threads: " + BenchMode.RasterThreads() + ".");
        Goals(sb, report);
        Frames(sb, report);
        Startup(sb, report.Startup);
        Switches(sb, report.Switches, report.SceneCount);
        Memory(sb, report.Memory, report.Options.BenchSwitches);
        if (report.Still is { } still) Still(sb, still);
        return sb.ToString();
    }

    /// <summary>"what: met in 8 of 11; over: A 0.64×, B 1.05×" for cases held against an upper goal.</summary>
    private static string Against(string what, IReadOnlyCollection<(string Name, double Value)> cases, double goal)
    {
        // Values that are not finite are taken out before counting. NaN compares false with
        // everything, so it would otherwise pass as having met the goal. The counts printed are
        // therefore of measured cases: eleven cases with three NaN read as "of 8".
        var measured = cases.Where(c => !double.IsNaN(c.Value) && !double.IsInfinity(c.Value)).ToList();
        if (measured.Count == 0) return $"- {what}: not measured.";
        // A value equal to the goal has met it. The comparison uses the unrounded value, so 1.004
        // against a goal of 1 is listed as over although it prints as "1.00×". The worst case
        // comes first: 0.8, 1.5 and 1.2 against 1 give "met in 1 of 3", then the 1.50× and the
        // 1.20×.
        var over = measured.Where(c => c.Value > goal).OrderByDescending(c => c.Value).ToList();
        var head = $"- {what} (goal {X(goal)}): ";
        return over.Count == 0
            ? head + $"**met in all {measured.Count}** (highest {measured.MaxBy(c => c.Value).Name} {X(measured.Max(c => c.Value))})."
            : head + $"**met in {measured.Count - over.Count} of {measured.Count}**; over: " + string.Join(", ", over.Select(c => $"{c.Name} {X(c.Value)}")) + ".";
    }

    /// <summary>
    /// Writes one verdict a goal, turning each measurement into name and value pairs for Against.
    /// Most figures are ratios to a bare window or bare loop; the scene switches are held to
    /// absolute milliseconds and MiB.
    /// </summary>
    private static void Goals(StringBuilder sb, BenchReport report)
    {
        sb.AppendLine();
        sb.AppendLine("## Against the goals");
        sb.AppendLine();
        // The bare window's CPU is floored at 1e-6 s. A reading of 0 would make the ratio
        // infinite, and Against would drop the scene as unmeasured; with the floor it stays in as
        // a very large number, over the goal.
        if (report.Still is { } still)
            sb.AppendLine(Against($"Awake CPU, {still.Seconds} s without input / a bare window", still.Awake.Where(a => a.Game is not null && a.Bare is not null)
                .Select(a => (a.Scene, a.Game!.Cpu / Math.Max(a.Bare!.Cpu, 1e-6))).ToList(), BenchGoals.Awake));
        var rows = report.Rows;
        // Each scene is divided by the bare loop of its own row, at the same window size, so
        // scenes of different weight can be held to one goal.
        sb.AppendLine(Against("p99 frame / its bare loop's", rows.Select(r => ($"{r.Scene} at {r.Size}", r.Frame.P99 / r.Bare.P99)).ToList(), BenchGoals.P99));
        // The size of the first row is the one other sizes are compared with, so the order of
        // report.Rows decides the reference. Frames picks its reference the same way, and the two
        // must agree for the verdicts to match the table.
        var first = rows.FirstOrDefault();
        foreach (var size in rows.Select(r => (r.Width, r.Height)).Distinct())
        {
            // The reference size is passed over because its ratio to itself would be 1, and a size
            // for which BenchGoals has no ratio gets no verdict.
            if (first is null || size == (first.Width, first.Height) || BenchGoals.SizeRatio(size.Width, size.Height) is not { } goal) continue;
            // Scenes are paired by name across the two sizes. One that has no row at the reference
            // size divides by NaN, and Against then leaves it out of the count.
            var ratios = rows.Where(r => (r.Width, r.Height) == size)
                .Select(r => (r.Scene, r.Frame.Median / (rows.FirstOrDefault(b => b.Scene == r.Scene && b.Size == first.Size)?.Frame.Median ?? double.NaN))).ToList();
            sb.AppendLine(Against($"Median frame at {SceneRow.SizeName(size.Width, size.Height)} / at {first.Size}", ratios, goal));
        }
        // Without a bare window there is nothing to divide by, so such starts go out here. A
        // missing cold or warm figure becomes NaN instead, so a start can count in one of the two
        // lines and not in the other.
        var starts = report.Startup.Scenes.Where(r => r.Bare is not null).ToList();
        sb.AppendLine(Against("Cold start / a bare window's first frame", starts.Select(r => ($"{r.Scene}, {r.Window}", (r.Cold?.Median ?? double.NaN) / r.Bare!.Median)).ToList(), BenchGoals.StartCold));
        sb.AppendLine(Against("Warm start / a bare window's first frame", starts.Select(r => ($"{r.Scene}, {r.Window}", (r.Warm?.Median ?? double.NaN) / r.Bare!.Median)).ToList(), BenchGoals.StartWarm));
        foreach (var m in report.Memory)
        {
            // The memory goal depends on the window size, so each size has a verdict of its own,
            // and a size without a goal has none.
            if (BenchGoals.Memory(m.Width, m.Height) is not { } goal) continue;
            var cases = new List<(string, double)>();
            // The game and the bare window are compared only at the same moment, and a moment with
            // one of the two readings missing adds no case. The cast keeps the fraction: 300 over
            // 200 is 1.5.
            if (m.VisitedGame is { } vg && m.VisitedBare is { } vb) cases.Add(("after every scene", vg.Kib / (double)vb.Kib));
            // The label gives the number of switches measured where there is one, and otherwise
            // the number asked for in the options.
            if (m.SwitchedGame is { } sg && m.SwitchedBare is { } sw) cases.Add(($"after {m.Switches?.Count ?? report.Options.BenchSwitches} switches", sg.Kib / (double)sw.Kib));
            if (m.AnnouncedGame is { } ag && m.AnnouncedBare is { } ab) cases.Add(($"after {m.Announced?.Count} announced switches more", ag.Kib / (double)ab.Kib));
            sb.AppendLine(Against($"Resident memory at {m.Size} / a bare window's", cases, goal));
        }
        if (report.Switches is { } switches)
        {
            // Against writes every figure as a ratio, but these are milliseconds, so the sign is
            // taken out of the finished line. Replacing all of them works because neither the
            // label nor the case names contain one; a name with a window size in it would lose its
            // own.
            sb.AppendLine(Against("Warm scene switch, ms", [("median", switches.Switch.Median), ("longest", switches.Switch.Max)], BenchGoals.SwitchMs).Replace("×", ""));
            sb.AppendLine(Against("Warm scene switch, managed MiB allocated", [("median", switches.WarmMiB.Median), ("most", switches.WarmMiB.Max)], BenchGoals.SwitchMiB).Replace("×", ""));
            // Announced switches are held to the same time goal as plain ones. With none made, the
            // line is left out instead of saying "not measured".
            if (switches.Announced is { Count: > 0 } a)
                sb.AppendLine(Against("Announced scene switch (through the loading overlay), ms", [("median", a.Switch.Median), ("longest", a.Switch.Max)], BenchGoals.SwitchMs).Replace("×", ""));
        }
        // Here a case is a window size, judged by its longest switch alone.
        var announced = report.Memory.Where(m => m.Announced is { Count: > 0 }).ToList();
        if (announced.Count > 0)
            sb.AppendLine(System.Text.RegularExpressions.Regex.Replace(
                Against("The memory probe's announced switches, longest ms", announced.Select(m => (m.Size, m.Announced!.LongestMs)).ToList(), BenchGoals.SwitchMs),
                @"(?<=\d)×", "")); // milliseconds, not ratios; the window sizes keep theirs
    }

    /// <summary>
    /// Goes from the detail to the comparison: a table for each window size, the sizes not
    /// measured, the sizes side by side, and last the parts of a frame at the reference size. With
    /// no rows only the introduction and the skipped sizes are written.
    /// </summary>
    private static void Frames(StringBuilder sb, BenchReport report)
    {
        var (options, rows, skipped) = (report.Options, report.Rows, report.Skipped);
        sb.AppendLine();
        sb.AppendLine($"## Frames ({options.BenchFrames} measured after {FrameBench.WarmupFrames} warm-up; runtime frame + draw + present, wall time)");
        sb.AppendLine();
        sb.AppendLine("Bare loop: the same window replays one captured frame of the scene with nothing else: the same clears, the same quads " +
                      "(window corners, texels, colours) from the game's own atlas pages, each blended or not and sampled bilinear or nearest as the drawer did. " +
                      $"Per scene the sizes are interleaved: {FrameBench.Blocks} rounds, each going size by size (the window sized, one frame captured, a block of the scene's frames, a block of its bare loop's). " +
                      "Pixels filled: the quads' area in window screens. " +
                      "Unblended / nearest items: the drawer's large opaque pictures drawn with blending off, and large pixel-aligned ones sampled nearest-texel (the bare loop does the same for their quads).");
        // GroupBy keeps the order in which sizes first appear, so the reference size has the first
        // table.
        foreach (var group in rows.GroupBy(r => r.Size))
        {
            sb.AppendLine();
            sb.AppendLine($"### Window {group.Key}");
            sb.AppendLine();
            sb.AppendLine("| scene | median ms | p95 ms | p99 ms | longest ms | bare median / p95 / p99 ms | median / bare | p95 / bare | p99 / bare | quads | pixels filled | texture binds | draw items | unblended / nearest items |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var r in group)
            {
                // Only the printed label tells of the move; lookups across sizes go on using the
                // plain scene name.
                var name = r.MovedOnTo is null ? r.Scene : $"{r.Scene} (moved on to {r.MovedOnTo})";
                // Both numbers are shown when the replayed frame had a different number of quads
                // from the row's own, for example "120 (118 replayed)", because the bare loop then
                // did not draw quite the same load.
                var quads = r.CapturedQuads == r.Quads ? $"{r.Quads}" : $"{r.Quads} ({r.CapturedQuads} replayed)";
                sb.AppendLine(string.Create(Ci, $"| {name} | {Ms(r.Frame.Median)} | {Ms(r.Frame.P95)} | {Ms(r.Frame.P99)} | {Ms(r.Frame.Max)} | {Ms(r.Bare.Median)} / {Ms(r.Bare.P95)} / {Ms(r.Bare.P99)} | " +
                                                $"**{X(r.Frame.Median / r.Bare.Median)}** | **{X(r.Frame.P95 / r.Bare.P95)}** | **{X(r.Frame.P99 / r.Bare.P99)}** | {quads} | {r.Screens:0.00} | {r.Binds} | {r.Items} | {r.Unblended} / {r.Aligned} |"));
            }
            // The median and the p99 are searched separately, so the sentence may name two
            // different scenes. A group has at least one row, so MaxBy finds one; a NaN ratio
            // sorts below every number and wins only if all are NaN.
            var worstMedian = group.MaxBy(r => r.Frame.Median / r.Bare.Median)!;
            var worstP99 = group.MaxBy(r => r.Frame.P99 / r.Bare.P99)!;
            sb.AppendLine();
            sb.AppendLine(string.Create(Ci, $"Worst against the bare loop: '{worstMedian.Scene}' {X(worstMedian.Frame.Median / worstMedian.Bare.Median)} median, '{worstP99.Scene}' {X(worstP99.Frame.P99 / worstP99.Bare.P99)} p99."));
            var overP99 = group.Where(r => r.Frame.P99 / r.Bare.P99 > BenchGoals.P99).Select(r => $"'{r.Scene}' {X(r.Frame.P99 / r.Bare.P99)}").ToList();
            sb.AppendLine(overP99.Count == 0 ? $"p99 within {X(BenchGoals.P99)} of the bare loop in every scene." : $"p99 over {X(BenchGoals.P99)} of the bare loop: {string.Join(", ", overP99)}.");
        }
        foreach (var s in skipped)
        {
            sb.AppendLine();
            sb.AppendLine($"Window {s}: not measured.");
        }

        // Null when there are no rows. No row matches it then, so the parts below that depend on
        // it write nothing.
        var first = rows.FirstOrDefault()?.Size;
        var sizes = rows.Select(r => (r.Width, r.Height)).Distinct().ToList();
        // A single size has nothing to be compared with.
        if (sizes.Count > 1)
        {
            sb.AppendLine();
            sb.AppendLine($"### Window sizes: each scene's median frame, and its ratio to the {first} frame (the sizes measured interleaved)");
            sb.AppendLine();
            // The heading, the alignment row and the cells of each scene are all built from the
            // same list of sizes, in the same order, which keeps the columns in step.
            sb.AppendLine("| scene | " + string.Join(" | ", sizes.Select(z => SceneRow.SizeName(z.Width, z.Height) + " ms"
                + (BenchGoals.SizeRatio(z.Width, z.Height) is { } g ? $" (goal {X(g)})" : ""))) + " |");
            sb.AppendLine("|---|" + string.Concat(sizes.Select(_ => "---:|")));
            foreach (var scene in rows.Select(r => r.Scene).Distinct())
            {
                var baseRow = rows.FirstOrDefault(r => r.Size == first && r.Scene == scene);
                // A size where the scene was not measured gives a dash. The reference size, or a
                // scene without a reference row, gives the milliseconds alone, and any other the
                // milliseconds with their ratio.
                var cells = sizes.Select(z => rows.FirstOrDefault(r => (r.Width, r.Height) == z && r.Scene == scene) is { } r
                    ? (r.Size == first || baseRow is null ? Ms(r.Frame.Median) : Ratio(r, r.Frame.Median / baseRow.Frame.Median))
                    : "-");
                sb.AppendLine($"| {scene} | " + string.Join(" | ", cells) + " |");
            }
        }

        // Marks a ratio over the goal of its size. With a reference of 4 ms, a frame of 6 ms reads
        // "6.00 (1.50×)", or "6.00 (**1.50×**, over)" where the goal is 1.4. A size without a goal
        // is never marked.
        static string Ratio(SceneRow r, double ratio) =>
            BenchGoals.SizeRatio(r.Width, r.Height) is { } goal && ratio > goal ? $"{Ms(r.Frame.Median)} (**{X(ratio)}**, over)" : $"{Ms(r.Frame.Median)} ({X(ratio)})";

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
                // Three decimals here, since Ms would print a part that takes 0.004 ms as 0.00.
                sb.AppendLine(string.Create(Ci, $"| {r.Scene} | {c.Host:0.000} | {c.Runtime:0.000} | {c.DrawList:0.000} | {c.Submit:0.000} | {c.Present:0.000} | {c.AllocatedMedian} | {c.AllocatedMax} |"));
            }
        }
    }

    /// <summary>
    /// The game and the bare window can each be missing without the other, so each has its row in
    /// any case, with dashes where there is no figure.
    /// </summary>
    private static void Startup(StringBuilder sb, StartupResult startup)
    {
        sb.AppendLine();
        sb.AppendLine($"## Start-up (process start → first frame presented; child processes, median of {StartupBench.StartupRuns} after one warm-up run)");
        sb.AppendLine();
        sb.AppendLine("| program | median ms | longest ms |");
        sb.AppendLine("|---|---:|---:|");
        sb.AppendLine(startup.Game is { } g ? $"| game (isolated session, start scene, one frame) | {Ms(g.Median)} | {Ms(g.Max)} |" : $"| game | - | - |");
        sb.AppendLine(startup.Bare is { } b ? $"| bare raylib window (open, clear, present) | {Ms(b.Median)} | {Ms(b.Max)} |" : $"| bare raylib window | - | - |");
        // The names are new because g and b above stay in scope for the rest of the method but are
        // assigned only where their patterns matched.
        if (startup.Game is { } g2 && startup.Bare is { } b2)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(Ci, $"Game / bare window: **{g2.Median / b2.Median:0.00}×** ({g2.Median - b2.Median:0} ms more)"));
        }
        if (startup.Scenes.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("Every start, cold (empty caches: every sprite rasterised, no JIT profile; a fresh XDG_CACHE_HOME per run) and warm, beside a bare raylib window opened " +
                          "the same way (in a window, or full screen), the three interleaved; medians:");
            sb.AppendLine();
            sb.AppendLine($"| start scene | window | cold ms | warm ms | bare window ms | cold / bare (goal {X(BenchGoals.StartCold)}) | warm / bare (goal {X(BenchGoals.StartWarm)}) | cold / warm |");
            sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|");
            foreach (var r in startup.Scenes)
            {
                // NaN carries a missing run through the divisions, so only the cells that need it
                // turn into dashes. Cold 900 and warm 600 without a bare window give two dashes
                // for the ratios to it and still "1.50×" for cold over warm.
                double cold = r.Cold?.Median ?? double.NaN, warm = r.Warm?.Median ?? double.NaN, bare = r.Bare?.Median ?? double.NaN;
                sb.AppendLine($"| {r.Scene} | {r.Window} | {Ms(cold)} | {Ms(warm)} | {Ms(bare)} | **{X(cold / bare)}** | **{X(warm / bare)}** | {X(cold / warm)} |");
            }
            if (startup.FullScreenNote is { } note)
            {
                sb.AppendLine();
                sb.AppendLine("Full screen: " + note);
            }
        }
        // The reason is given only when a row above has dashes to explain.
        if (startup.Problem is not null && (startup.Game is null || startup.Bare is null))
        {
            sb.AppendLine();
            sb.AppendLine("Start-up not measured: " + startup.Problem);
        }
    }

    /// <summary>
    /// The heading is written even when nothing was measured, so the reader learns why the figures
    /// are missing.
    /// </summary>
    private static void Switches(StringBuilder sb, SwitchResult? switches, int sceneCount)
    {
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
            sb.AppendLine(string.Create(Ci, $"Warm switches (rounds two and three, {switches.WarmCount}): managed bytes allocated on every thread by the load and first frame, " +
                                            $"median **{switches.WarmMiB.Median:0.00} MiB**, most {switches.WarmMiB.Max:0.00} MiB; gen-2 collections during them: **{switches.WarmGen2}**."));
            if (switches.Announced is { } a)
            {
                sb.AppendLine();
                sb.AppendLine(string.Create(Ci, $"Announced, as the loading overlay switches ({SwitchBench.AnnouncedRounds} rounds more: the overlay shown, the scene named, frames run while its art is prepared, at most {BenchProbes.OverlayFrames}, then the load + first frame):"));
                sb.AppendLine();
                // The empty prefix leaves out the window column, as these switches are reported in
                // a single row. The header and the row must be given matching prefixes, or the
                // cells shift by one column.
                AnnouncedHeader(sb, "");
                AnnouncedRow(sb, "", a.Count, a.Switch.Median, a.Switch.Max, a.MiB.Median, a.MiB.Max, a.Gen2, a.LongestFrameMs, a.LongestUploadMs, a.Frames.Median, a.Frames.Max, a.Adopted, a.FirstOverlayFrameMs);
            }
        }
    }

    /// <summary>
    /// Without rows the whole section is dropped, heading included. The count passed in is the
    /// number of switches asked for; it serves the heading, and the row label when a probe gave no
    /// count.
    /// </summary>
    private static void Memory(StringBuilder sb, List<MemoryRow> rows, int switchCount)
    {
        if (rows.Count == 0) return;
        sb.AppendLine();
        sb.AppendLine($"## Memory (child processes: the game after visiting every scene and after {switchCount} scene switches, beside a bare raylib window of the same size)");
        sb.AppendLine();
        // One source is named for the whole table: the first one found, looking in each row at the
        // reading after the visits before the one after the switches.
        var source = rows.Select(r => r.VisitedGame?.Source ?? r.SwitchedGame?.Source).FirstOrDefault(s => s is not null) ?? ResidentMemory.ProcStatus;
        sb.AppendLine($"Resident memory: {source}, read by the game of itself and by the bench of the bare window at the same moment (the window runs beside the game, clearing and presenting at the {GameHost.FrameCap} fps cap). " +
                      $"The game (`--memory-probe`) visits every scene (load, {BenchProbes.VisitFrames} frames), then switches scenes in turn (load + first frame), unthrottled; s: the probe's seconds since its window opened.");
        sb.AppendLine();
        sb.AppendLine("| window | after | s | game RSS MiB | bare window RSS MiB | game / bare | goal | game peak MiB | bare window peak MiB | peak / bare peak |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            var goal = BenchGoals.Memory(r.Width, r.Height) is { } g ? X(g) : "-";
            // Writes one moment of the current window size, taking the size and its goal from the
            // loop around it.
            void Row(string after, double seconds, ResidentMemory? game, ResidentMemory? bare)
            {
                // One reading without the other is not shown, since the row exists for the
                // comparison. The dashes fill all ten columns, and the goal, which needs no
                // measurement, stays.
                if (game is not { } gm || bare is not { } bm)
                {
                    sb.AppendLine($"| {r.Size} | {after} | - | - | - | - | {goal} | - | - | - |");
                    return;
                }
                // Ratios come from the unrounded values and may differ from what the cells
                // suggest: 100.4 and 50.4 print as 100 and 50, but their ratio as 1.99×.
                sb.AppendLine(string.Create(Ci, $"| {r.Size} | {after} | {seconds:0.0} | {MiB(gm.MiB)} | {MiB(bm.MiB)} | **{X(gm.MiB / bm.MiB)}** | {goal} | {MiB(gm.PeakMiB)} | {MiB(bm.PeakMiB)} | {X(gm.PeakMiB / bm.PeakMiB)} |"));
            }
            Row("every scene", r.VisitedSeconds, r.VisitedGame, r.VisitedBare);
            Row($"{r.Switches?.Count ?? switchCount} switches", r.SwitchedSeconds, r.SwitchedGame, r.SwitchedBare);
            // The first two moments have a row even if they were not read; this one appears only
            // when announced switches were made.
            if (r.Announced is { } an) Row($"{an.Count} announced switches more", r.AnnouncedSeconds, r.AnnouncedGame, r.AnnouncedBare);
        }
        foreach (var r in rows.Where(r => r.Problem is not null)) sb.AppendLine().AppendLine($"Memory at {r.Size} not measured: {r.Problem}");
        if (rows.Any(r => r.Switches is not null))
        {
            sb.AppendLine();
            sb.AppendLine($"The probe's switches (warm: every scene was visited first; load + first frame; goals {BenchGoals.SwitchMs:0} ms and {BenchGoals.SwitchMiB:0} MiB):");
            sb.AppendLine();
            sb.AppendLine("| window | switches | median ms | longest ms | managed MiB allocated, median | most | gen-2 collections |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|");
            // A size without switch figures is left out here instead of getting dashes; the table
            // above has already shown its gap.
            foreach (var r in rows)
                if (r.Switches is { } s)
                    sb.AppendLine(string.Create(Ci, $"| {r.Size} | {s.Count} | {s.MedianMs:0.00} | {s.LongestMs:0.00} | {s.MedianMiB:0.00} | {s.MostMiB:0.00} | {s.Gen2} |"));
        }
        if (rows.Any(r => r.Announced is not null))
        {
            sb.AppendLine();
            sb.AppendLine($"Then announced, as the loading overlay switches (the overlay shown, the scene named, frames run while its art is prepared, at most {BenchProbes.OverlayFrames}, then the load + first frame):");
            sb.AppendLine();
            AnnouncedHeader(sb, "| window ");
            foreach (var r in rows)
                if (r.Announced is { } a)
                    AnnouncedRow(sb, $"| {r.Size} ", a.Count, a.MedianMs, a.LongestMs, a.MedianMiB, a.MostMiB, a.Gen2, a.LongestFrameMs, a.LongestUploadMs, a.MedianFrames, a.MostFrames, a.Adopted, a.FirstOverlayFrameMs);
        }
    }

    /// <summary>
    /// The prefix is either empty or an opening cell without its closing bar, such as "| window ",
    /// since the text that follows begins with the bar.
    /// </summary>
    private static void AnnouncedHeader(StringBuilder sb, string first)
    {
        sb.AppendLine(first + "| switches | median ms | longest ms | managed MiB allocated, median | most | gen-2 collections | longest frame while prepared ms | of it uploading, longest ms | frames prepared in, median | most | found prepared | the overlay's first frame, longest ms |");
        // A prefix adds one alignment cell to the twelve fixed ones; markdown needs as many here
        // as in the heading.
        sb.AppendLine((first.Length > 0 ? "|---" : "") + "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
    }

    /// <summary>
    /// Takes plain numbers because its two callers hold them in results with differently named
    /// members. The order of the arguments is the order of the columns, and many neighbours are
    /// doubles, so two swapped by mistake would still compile.
    /// </summary>
    private static void AnnouncedRow(StringBuilder sb, string first, int count, double median, double longest, double mib, double most, int gen2,
        double longestFrame, double upload, double frames, double mostFrames, int adopted, double firstFrame) =>
        sb.AppendLine(string.Create(Ci, $"{first}| {count} | {median:0.00} | {longest:0.00} | {mib:0.00} | {most:0.00} | {gen2} | {longestFrame:0.00} | {upload:0.00} | {frames:0} | {mostFrames:0} | {adopted} | {firstFrame:0.00} |"));

    private static void Still(StringBuilder sb, StillResult still)
    {
        sb.AppendLine();
        sb.AppendLine(string.Create(Ci, $"## A still scene: process CPU over {still.Seconds} s at the {GameHost.FrameCap} fps cap (child processes, after {BenchProbes.StillWarmupFrames} frames)"));
        sb.AppendLine();
        sb.AppendLine("### Every scene left alone but awake (frames paced), each beside a bare raylib window measured just before it");
        sb.AppendLine();
        sb.AppendLine("| scene | game CPU s | bare window CPU s | game / bare | frames drawn | frames kept |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|");
        // The problem takes the place of the ratio, and two empty cells after it keep the row at
        // six columns. The floor on the bare CPU is the one Goals uses, so the figures here agree
        // with its verdict.
        foreach (var row in still.Awake)
        {
            if (row.Game is { } ag && row.Bare is { } ab)
                sb.AppendLine(string.Create(Ci, $"| {row.Scene} | {ag.Cpu:0.00} | {ab.Cpu:0.00} | **{ag.Cpu / Math.Max(ab.Cpu, 1e-6):0.00}×** | {ag.Drawn} | {ag.Kept} |"));
            else sb.AppendLine($"| {row.Scene} | - | - | not measured: {row.Problem} | | |");
        }
        sb.AppendLine();
        sb.AppendLine($"### One scene drawing every changed frame, and resting");
        sb.AppendLine();
        // The game and the bare window are needed together, as the closing sentence divides one by
        // the other. The resting run is optional and only adds a row and a clause.
        if (still.Game is { } game && still.Bare is { } bare)
        {
            sb.AppendLine("| program | CPU s | wall s | CPU share of one core | frames drawn | frames kept |");
            sb.AppendLine("|---|---:|---:|---:|---:|---:|");
            // CPU seconds over wall seconds give the share of one core: 1.2 s over 20 s is 6.0%. A
            // process busy on several threads can exceed 100%.
            sb.AppendLine(string.Create(Ci, $"| game, scene '{still.Scene}', every changed frame drawn | {game.Cpu:0.00} | {game.Wall:0.00} | {game.Cpu / game.Wall:0.0%} | {game.Drawn} | {game.Kept} |"));
            if (still.Resting is { } rest)
                sb.AppendLine(string.Create(Ci, $"| game, scene '{still.Scene}', resting | {rest.Cpu:0.00} | {rest.Wall:0.00} | {rest.Cpu / rest.Wall:0.0%} | {rest.Drawn} | {rest.Kept} |"));
            // The bare window presents every frame it runs, so its kept count is a fixed 0.
            sb.AppendLine(string.Create(Ci, $"| bare raylib window (clear, present) | {bare.Cpu:0.00} | {bare.Wall:0.00} | {bare.Cpu / bare.Wall:0.0%} | {bare.Drawn} | 0 |"));
            sb.AppendLine();
            // The end of the closing sentence, full stop included, so that it reads whole with or
            // without a resting run.
            var resting = still.Resting is { } r
                ? string.Create(Ci, $"; resting (as after {IdleRest.RestAfterSeconds:0} s without input): **{r.Cpu / Math.Max(bare.Cpu, 1e-6):0.00}×**.")
                : ".";
            sb.AppendLine(string.Create(Ci, $"Game drawing every changed frame / bare window: **{game.Cpu / Math.Max(bare.Cpu, 1e-6):0.00}×** the CPU") + resting);
        }
        else sb.AppendLine("Not measured: " + still.Problem);
        }
}
