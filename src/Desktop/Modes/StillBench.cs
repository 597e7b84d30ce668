using System.Diagnostics;
using System.Globalization;
using System.Text;
using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Modes;

/// <summary>The bench's still scenes: the process CPU of children at the frame cap.</summary>
internal static class StillBench
{
    /// <summary>
    /// The process CPU of the game and of a bare window, each over <paramref name="seconds"/> at the frame cap, in child
    /// processes: every scene awake (paced), each right after a bare window of its own (so a change in the machine's load
    /// hits both); then one scene drawing every changed frame, resting, and a bare window.
    /// </summary>
    internal static StillResult Measure(HostOptions options, string contentDirectory, int seconds, IReadOnlyList<string> scenes, TextWriter output)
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
        return new StillResult(scene, seconds, game, resting, bare, gameProblem ?? restingProblem ?? bareProblem, awake);
    }

    /// <summary>Runs this executable with <paramref name="args"/> and reads its <see cref="BenchProbes.CpuLine"/>; null (and why) when it prints none.</summary>
    internal static CpuRun? CpuOf(IReadOnlyList<string> args, int seconds, out string? problem)
    {
        for (var attempt = 1; ; attempt++)
        {
            var run = CpuOfOnce(args, seconds, out problem);
            if (run is not null || attempt == BenchChild.DisplayAttempts || !BenchChild.DisplayLost(problem)) return run;
            Thread.Sleep(250);
        }
    }

    private static CpuRun? CpuOfOnce(IReadOnlyList<string> args, int seconds, out string? problem)
    {
        problem = null;
        var psi = BenchChild.SelfCommand(args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var child = new Process { StartInfo = psi };
        var errors = new StringBuilder();
        CpuRun? run = null;
        child.OutputDataReceived += (_, e) =>
        {
            BenchChild.NoteWarning(e.Data, errors);
            if (e.Data is null || !e.Data.StartsWith(BenchProbes.CpuLine + " ", StringComparison.Ordinal)) return;
            var f = e.Data.Split(' ');
            if (f.Length == 5
                && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var cpu)
                && double.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var wall)
                && long.TryParse(f[3], CultureInfo.InvariantCulture, out var drawn)
                && long.TryParse(f[4], CultureInfo.InvariantCulture, out var kept))
                run = new CpuRun(cpu, wall, drawn, kept);
        };
        if (!BenchChild.StartReading(child, errors, out problem)) return null;
        if (!child.WaitForExit(TimeSpan.FromSeconds(seconds + 90)))
        {
            try { child.Kill(); } catch (InvalidOperationException) { }
        }
        child.WaitForExit(); // the output's last lines
        if (run is null) lock (errors) problem = $"no CPU figure from '{string.Join(' ', args)}': {errors.ToString().Trim()}";
        return run;
    }
}
