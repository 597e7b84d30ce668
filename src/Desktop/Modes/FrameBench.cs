using System.Diagnostics;
using Raylib_cs;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>The bench's frames: every scene at every window size, each beside a bare loop of its own quads.</summary>
internal static class FrameBench
{
    /// <summary>Frames run before measuring a scene: 2 s of 1/60 s steps, so the title's start overlay has finished.</summary>
    public const int WarmupFrames = 120;

    /// <summary>Frames the bare loop runs before it is measured.</summary>
    public const int BareWarmupFrames = 30;

    /// <summary>The measured frames are split into this many blocks, alternating between the scene and its bare loop.</summary>
    public const int Blocks = 6;

    /// <summary>The window sizes measured when <c>--bench-sizes</c> is not given (those the screen can show).</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> StandardSizes = [(1440, 720), (1920, 1080), (3840, 2160)];

    /// <summary>The sizes to measure: <c>--bench-sizes</c>, or the standard ones that fit on the screen (a window beyond the screen would fill fewer pixels); and the ones left out.</summary>
    internal static (List<(int Width, int Height)> Sizes, List<string> Skipped) WindowSizes(HostOptions options)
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
    internal static bool Resize(GameHost host, int width, int height)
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

    /// <summary>
    /// Measures the scene now loaded at every size, the sizes interleaved: <see cref="WarmupFrames"/> at the window's size,
    /// then <see cref="Blocks"/> rounds, each going size by size: the window sized (and the atlas rasterised for it), one
    /// frame captured for the bare loop, a block of the scene's frames, then a block of the bare loop's. So every size's
    /// frames are spread over the same stretch of the run and of the scene's own motion, and a change in the machine's
    /// load hits every size and both loops alike. One row per size; a size the window does not take is left out.
    /// </summary>
    internal static List<SceneRow> MeasureScene(GameHost host, GameRuntime runtime, string name, int frames, IReadOnlyList<(int Width, int Height)> sizes, string? label = null)
    {
        var taken = sizes;
        for (var i = 0; i < WarmupFrames; i++) host.RunFrame(ScenarioRunner.FrameSeconds);
        var at = taken.Select(_ => new SizeFrames(frames)).ToArray();
        var watch = new Stopwatch();
        for (var block = 0; block < Blocks; block++)
        {
            for (var z = 0; z < taken.Count; z++)
            {
                var (w, h) = taken[z];
                if (!Fits(host, w, h)) continue;
                var f = at[z];
                // One frame's quads, as the drawer sent them, for the bare loop (again at each visit: a resize rebuilds the atlas's pages).
                var captured = new List<DrawnQuad>();
                host.Drawer.Capture = captured;
                host.RunFrame(ScenarioRunner.FrameSeconds);
                host.Drawer.Capture = null;
                if (f.CapturedQuads < 0)
                {
                    f.CapturedQuads = captured.Count;
                    f.Screens = captured.Sum(q => (double)q.Area) / (Raylib.GetScreenWidth() * (double)Raylib.GetScreenHeight());
                }
                var bare = new BareLoop(captured, host.Drawer.LastClear, host.Atlas);
                bare.Run(new double[block == 0 ? BareWarmupFrames : BareWarmupFrames / 3]);
                var to = frames * (block + 1) / Blocks;
                for (var i = f.Done; i < to; i++)
                {
                    watch.Restart();
                    host.RunFrame(ScenarioRunner.FrameSeconds);
                    f.Times[i] = watch.Elapsed.TotalMilliseconds;
                    f.Costs[i] = host.LastFrameCost;
                    f.Quads[i] = host.Drawer.QuadsDrawn;
                    f.Binds[i] = host.Drawer.TextureSwitches;
                    f.Items[i] = host.Drawer.ItemsDrawn;
                    f.Unblended[i] = host.Drawer.UnblendedItems;
                    f.Aligned[i] = host.Drawer.NearestItems;
                }
                bare.Run(f.BareTimes.AsSpan(f.Done, to - f.Done));
                f.Done = to;
            }
        }

        var movedOnTo = runtime.ActiveScene.Name == name ? null : runtime.ActiveScene.Name;
        var rows = new List<SceneRow>();
        for (var z = 0; z < taken.Count; z++)
        {
            var f = at[z];
            if (f.Done < frames) continue; // the window lost the size on the way
            double Med(Func<FrameCost, double> part) => BenchStats.Of(f.Costs.Select(part).ToArray()).Median;
            var allocated = f.Costs.Select(c => c.AllocatedBytes).Order().ToArray();
            var cost = new CostRow(Med(c => c.Host), Med(c => c.Runtime), Med(c => c.DrawList), Med(c => c.Submit), Med(c => c.Present),
                allocated.Length == 0 ? 0 : allocated[allocated.Length / 2], allocated.Length == 0 ? 0 : allocated[^1]);
            rows.Add(new SceneRow(taken[z].Width, taken[z].Height, label ?? name, BenchStats.Of(f.Times), BenchStats.Of(f.BareTimes), Median(f.Quads), f.CapturedQuads,
                f.Screens, Median(f.Binds), Median(f.Items), Median(f.Unblended), Median(f.Aligned), cost, movedOnTo));
        }
        return rows;
    }

    /// <summary>Has the window at the size (sizing it when it is not): true when it took it.</summary>
    internal static bool Fits(GameHost host, int width, int height) =>
        Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height || Resize(host, width, height);

    /// <summary>One size's measured frames of a scene, filled block by block.</summary>
    private sealed class SizeFrames(int frames)
    {
        public readonly double[] Times = new double[frames];
        public readonly double[] BareTimes = new double[frames];
        public readonly FrameCost[] Costs = new FrameCost[frames];
        public readonly int[] Quads = new int[frames];
        public readonly int[] Binds = new int[frames];
        public readonly int[] Items = new int[frames];
        public readonly int[] Unblended = new int[frames];
        public readonly int[] Aligned = new int[frames];
        public int Done;
        public int CapturedQuads = -1;
        public double Screens;
    }

    internal static int Median(int[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
