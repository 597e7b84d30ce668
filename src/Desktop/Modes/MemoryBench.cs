/*
 * Runs two child processes of this program per window size and turns what they print into one
 * MemoryRow. Measure walks the sizes and repeats a measurement whose display was lost; MeasureAt
 * does the work for one size. The bare window must have reported its first frame before the game
 * probe starts, and it stays open until the probe has ended, so that its memory can be read
 * whenever the probe prints a figure. Output handlers run on other threads, so the row they build
 * is guarded by a lock, as is the collected error text where it is read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The bench's memory: per window size, the game's resident memory (<c>--memory-probe</c>) after visiting every scene
/// and after its scene switches, against a bare raylib window of the same size (<c>--bare-window --hold</c>) running
/// beside it, whose memory the bench reads the moment the game reports its own, the same way (<see cref="ResidentMemory"/>).
/// </summary>
internal static class MemoryBench
{
    /// <summary>
    /// Gives one row per size, in the order of the sizes; a size that could not be measured still
    /// gets its row, with Problem set.
    /// </summary>
    internal static List<MemoryRow> Measure(HostOptions options, string contentDirectory, IReadOnlyList<(int Width, int Height)> sizes, TextWriter output)
    {
        var rows = new List<MemoryRow>();
        foreach (var (w, h) in sizes)
        {
            output.WriteLine($"bench: memory at {SceneRow.SizeName(w, h)}, {options.BenchSwitches} switches, in child processes ...");
            var row = MeasureAt(options, contentDirectory, w, h);
            // Counting starts at 2 because the call above was the first attempt. Any problem other
            // than a lost display ends the loop at once, and after the last attempt the row is
            // kept as it is.
            for (var attempt = 2; attempt <= BenchChild.DisplayAttempts && BenchChild.DisplayLost(row.Problem); attempt++)
            {
                Thread.Sleep(250);
                row = MeasureAt(options, contentDirectory, w, h);
            }
            rows.Add(row);
        }
        return rows;
    }

    private static MemoryRow MeasureAt(HostOptions options, string contentDirectory, int width, int height)
    {
        var size = $"{width}x{height}";
        // The row for every early return: null for memory, NaN for times, so nothing unmeasured
        // can pass for a zero.
        var none = new MemoryRow(width, height, null, null, double.NaN, null, null, double.NaN, null, null);

        var barePsi = BenchChild.SelfCommand(["--bare-window", "--window-size", size, "--hold"]);
        // Standard input is redirected so that the finally block can close it, which is how the
        // held window is told to end.
        barePsi.RedirectStandardInput = true;
        barePsi.RedirectStandardOutput = true;
        barePsi.RedirectStandardError = true;
        barePsi.UseShellExecute = false;
        using var bare = new Process { StartInfo = barePsi };
        var bareErrors = new StringBuilder();
        var bareUp = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bare.OutputDataReceived += (_, e) =>
        {
            BenchChild.NoteWarning(e.Data, bareErrors);
            if (e.Data is not null && e.Data.StartsWith(BenchProbes.FirstFrameLine, StringComparison.Ordinal)) bareUp.TrySetResult();
        };
        if (!BenchChild.StartReading(bare, bareErrors, out var problem)) return none with { Problem = problem };
        try
        {
            // The wait ends on the first frame, on the child's exit or after 60 seconds. An exit
            // also completes WhenAny, so bareUp is checked separately: a window that dies after 2
            // seconds is reported then, not after the full minute.
            if (!Task.WhenAny(bareUp.Task, bare.WaitForExitAsync()).Wait(TimeSpan.FromSeconds(60)) || !bareUp.Task.IsCompleted)
                lock (bareErrors) return none with { Problem = "the bare window did not open: " + bareErrors.ToString().Trim() };

            var gameArgs = new List<string> { "--memory-probe", "--content", contentDirectory, "--window-size", size,
                "--switches", options.BenchSwitches.ToString(CultureInfo.InvariantCulture),
                "--announced", Math.Min(options.BenchSwitches, HostOptions.DefaultAnnouncedSwitches).ToString(CultureInfo.InvariantCulture) };
            if (options.NoArtCache) gameArgs.Add("--no-art-cache");
            var psi = BenchChild.SelfCommand(gameArgs);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            using var game = new Process { StartInfo = psi };
            var errors = new StringBuilder();
            var row = none;
            var gate = new object();
            game.OutputDataReceived += (_, e) =>
            {
                BenchChild.NoteWarning(e.Data, errors);
                if (e.Data is null) return;
                // At most seven pieces, so the last one, the source, keeps any spaces in it. The
                // other two kinds of line are split again in full below.
                var f = e.Data.Split(' ', 7);
                lock (gate)
                {
                    if (f is [BenchProbes.MemoryLine, var moment, var rss, var peak, _, var seconds, var source])
                    {
                        var bareNow = ResidentMemory.Of(bare.Id); // the bare window's memory at the same moment
                        if (!long.TryParse(rss, CultureInfo.InvariantCulture, out var r) || !long.TryParse(peak, CultureInfo.InvariantCulture, out var p)) return;
                        var mine = new ResidentMemory(r, p, source);
                        var s = double.Parse(seconds, CultureInfo.InvariantCulture);
                        // Any moment other than the two named ones is stored as the switched
                        // figures.
                        row = moment switch
                        {
                            "visited" => row with { VisitedGame = mine, VisitedBare = bareNow, VisitedSeconds = s },
                            "announced" => row with { AnnouncedGame = mine, AnnouncedBare = bareNow, AnnouncedSeconds = s },
                            _ => row with { SwitchedGame = mine, SwitchedBare = bareNow, SwitchedSeconds = s },
                        };
                    }
                    else if (e.Data.Split(' ') is [BenchProbes.SwitchesLine, var count, var med, var longest, var mib, var most, var gen2])
                    {
                        var ci = CultureInfo.InvariantCulture;
                        row = row with { Switches = new MemorySwitches(int.Parse(count, ci), double.Parse(med, ci), double.Parse(longest, ci),
                            double.Parse(mib, ci), double.Parse(most, ci), int.Parse(gen2, ci)) };
                    }
                    else if (e.Data.Split(' ') is [BenchProbes.AnnouncedLine, .. var a] && a.Length == 12)
                    {
                        // The twelve values after the tag follow the record's parameter order; 0,
                        // 5 and 10 are the whole numbers.
                        var ci = CultureInfo.InvariantCulture;
                        row = row with { Announced = new MemoryAnnounced(int.Parse(a[0], ci), double.Parse(a[1], ci), double.Parse(a[2], ci),
                            double.Parse(a[3], ci), double.Parse(a[4], ci), int.Parse(a[5], ci), double.Parse(a[6], ci), double.Parse(a[7], ci),
                            double.Parse(a[8], ci), double.Parse(a[9], ci), int.Parse(a[10], ci), double.Parse(a[11], ci)) };
                    }
                }
            };
            // This return also passes through the finally block, so the bare window is closed.
            if (!BenchChild.StartReading(game, errors, out problem)) return none with { Problem = problem };
            if (!game.WaitForExit(TimeSpan.FromMinutes(15)))
            {
                try { game.Kill(); } catch (InvalidOperationException) { }
            }
            // The timed wait can return before the redirected output has been handled; this
            // overload waits for its end too. Without it the row could lack the last figures.
            game.WaitForExit(); // the output's last lines
            lock (gate)
            {
                // Only the switched figures decide success. Without them the row keeps whatever
                // did arrive and gains a Problem; missing switch times or announced figures just
                // stay null.
                if (row.SwitchedGame is null)
                    lock (errors) row = row with { Problem = $"no memory figures from the probe (exit code {(game.HasExited ? game.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {errors.ToString().Trim()}" };
                return row;
            }
        }
        finally
        {
            // The pipe may already be broken if the window has gone, hence the ignored
            // IOException. A window still open 15 seconds later is killed.
            try { bare.StandardInput.Close(); } catch (IOException) { }
            if (!bare.WaitForExit(TimeSpan.FromSeconds(15)))
            {
                try { bare.Kill(); } catch (InvalidOperationException) { }
            }
        }
    }
}
