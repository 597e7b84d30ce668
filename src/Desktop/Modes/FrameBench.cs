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

    internal static SceneRow MeasureScene(GameHost host, GameRuntime runtime, string name, int frames, string size, string? label = null)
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

        double Med(Func<FrameCost, double> part) => BenchStats.Of(costs.Select(part).ToArray()).Median;
        var allocated = costs.Select(c => c.AllocatedBytes).Order().ToArray();
        var cost = new CostRow(Med(c => c.Host), Med(c => c.Runtime), Med(c => c.DrawList), Med(c => c.Submit), Med(c => c.Present),
            allocated.Length == 0 ? 0 : allocated[allocated.Length / 2], allocated.Length == 0 ? 0 : allocated[^1]);
        return new SceneRow(size, label ?? name, BenchStats.Of(times), BenchStats.Of(bareTimes), Median(quads), captured.Count, screens, Median(binds), Median(items), Median(unblended), Median(aligned), cost,
            runtime.ActiveScene.Name == name ? null : runtime.ActiveScene.Name);
    }

    internal static int Median(int[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
