/*
 * Times scene switches in the open window by loading each scene directly and drawing frames
 * between loads. Load time, load plus first frame, and the longest single frame are gathered over
 * three rounds, with allocations counted from the second round on. The announced switches run
 * afterwards, starting from whichever scene the direct rounds left active.
 */
using System.Diagnostics;
using RescueStation.Desktop.Hosting;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The bench's scene switches: every scene in turn, three rounds; then <see cref="AnnouncedRounds"/> rounds of the same
/// switches announced, as the loading overlay makes them (<see cref="BenchProbes.AnnouncedSwitches"/>).
/// </summary>
internal static class SwitchBench
{
    public const int AfterSwitchFrames = 30;

    public const int AnnouncedRounds = 2;

    /// <summary>
    /// Null when there are fewer than two scenes, the window is closed during the rounds, or no
    /// load succeeds.
    /// </summary>
    internal static SwitchResult? Measure(GameHost host, GameRuntime runtime, IReadOnlyList<string> scenes)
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
                // Loading the active scene is no switch. With scenes A, B, C and A active, the
                // rounds give 2 + 3 + 3 = 8 switches, 6 of them warm, if every load succeeds.
                if (runtime.ActiveScene.Name == name) continue;
                var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                var gen2Before = GC.CollectionCount(2);
                watch.Restart();
                if (!runtime.LoadSceneNow(name)) continue;
                var load = watch.Elapsed.TotalMilliseconds;
                host.RunFrame(ScenarioRunner.FrameSeconds);
                var total = watch.Elapsed.TotalMilliseconds;
                // Read before the follow-up frames, so the figures cover only the load and its
                // first frame.
                if (round > 0)
                {
                    warmMiB.Add((GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (1024.0 * 1024.0));
                    warmGen2 += GC.CollectionCount(2) - gen2Before;
                }
                loadTimes.Add(load);
                switchTimes.Add(total);
                // Total less load is the first frame alone.
                longestFrame = Math.Max(longestFrame, total - load);
                for (var i = 0; i < AfterSwitchFrames; i++)
                {
                    watch.Restart();
                    host.RunFrame(ScenarioRunner.FrameSeconds);
                    longestFrame = Math.Max(longestFrame, watch.Elapsed.TotalMilliseconds);
                }
            }
        }
        if (switchTimes.Count == 0) return null;
        // An active scene missing from the list gives -1, raised to 0.
        var from = Math.Max(0, IndexOf(scenes, runtime.ActiveScene.Name));
        return new SwitchResult(BenchStats.Of(switchTimes), BenchStats.Of(loadTimes), longestFrame, switchTimes.Count, BenchStats.Of(warmMiB), warmGen2, warmMiB.Count)
        {
            Announced = host.CloseRequested ? null : BenchProbes.AnnouncedSwitches(host, runtime, scenes, AnnouncedRounds * scenes.Count, from),
        };
    }

    private static int IndexOf(IReadOnlyList<string> scenes, string name)
    {
        for (var i = 0; i < scenes.Count; i++)
            if (scenes[i] == name) return i;
        return -1;
    }
}
