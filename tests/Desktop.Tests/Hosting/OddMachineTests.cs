using System.Diagnostics;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Tests.Modes;

namespace RescueStation.Desktop.Tests.Hosting;

/// <summary>
/// Machines the game meets now and then: a DISPLAY that names no X server (a stale one after ssh or a logout), and a
/// second start while the game runs.
/// </summary>
public sealed class OddMachineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-odd-" + Guid.NewGuid().ToString("N"));

    public OddMachineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs the executable with <paramref name="environment"/> set (null: removed) and returns exit code, stdout and stderr.</summary>
    private WindowRun.Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo(WindowRun.Dotnet) { WorkingDirectory = _dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "data");
        foreach (var (key, value) in environment)
        {
            if (value is null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not exit");
        return new WindowRun.Result(p.ExitCode, output.Result, error.Result);
    }

    [SkippableTheory]
    [InlineData("--windowed")]
    [InlineData("--windowed", "--screenshot", "x.png", "--frames", "2")]
    [InlineData("--script", "smoke.txt")]
    [InlineData("--monkey", "10")]
    public void A_display_that_cannot_be_opened_gives_one_line_and_exit_1_before_the_window_library_starts(params string[] args)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X display probe is Linux's");
        if (args.Contains("smoke.txt")) args = args.Select(a => a == "smoke.txt" ? Path.Combine(ModeFixtures.GameScripts, "smoke.txt") : a).ToArray();
        // A display number nobody serves (X servers listen on /tmp/.X11-unix/X<n>).
        var free = Enumerable.Range(640, 50).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var run = Run(new Dictionary<string, string?> { ["DISPLAY"] = $":{free}", ["WAYLAND_DISPLAY"] = null },
            [.. args, "--content", ModeFixtures.GameContent]);

        Assert.Equal(1, run.ExitCode);
        // Play says it on standard error; scripts and the monkey print their whole report on standard output.
        var lines = (run.Output + run.Error).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith($"error: The display DISPLAY=:{free} cannot be opened", line);
        Assert.DoesNotContain("GLFW", run.Output + run.Error); // the window library never started
        Assert.False(File.Exists(Path.Combine(_dir, "x.png")));
    }

    [Fact]
    public async Task Only_one_game_holds_the_claim_and_a_second_start_is_answered_by_the_running_one()
    {
        var folder = Path.Combine(_dir, "data", "RescueStation");
        using var first = SingleGame.Claim(folder, out var heldBefore);
        Assert.NotNull(first);
        Assert.False(heldBefore);

        Assert.Null(SingleGame.Claim(folder, out var held));
        Assert.True(held);
        Assert.False(first!.TakeKnock(0)); // nobody knocked

        // The running game answers within its poll; the second start hears the answer.
        using var running = new CancellationTokenSource();
        var answers = 0;
        var game = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            while (!running.IsCancellationRequested)
            {
                if (first.TakeKnock(clock.Elapsed.TotalSeconds)) Interlocked.Increment(ref answers);
                Thread.Sleep(16);
            }
        });
        Assert.True(SingleGame.Knock(folder, TimeSpan.FromSeconds(10)));
        running.Cancel();
        await game;
        Assert.Equal(1, answers);
        Assert.False(File.Exists(Path.Combine(folder, SingleGame.KnockName)));

        // Once the first lets go, the next start claims the game again.
        first.Dispose();
        using var next = SingleGame.Claim(folder, out var heldAfter);
        Assert.NotNull(next);
        Assert.False(heldAfter);
    }

    [Fact]
    public void A_knock_nobody_answers_is_taken_back_and_a_folder_that_cannot_hold_the_lock_leaves_the_game_unguarded()
    {
        var folder = Path.Combine(_dir, "data", "RescueStation");
        Directory.CreateDirectory(folder);
        Assert.False(SingleGame.Knock(folder, TimeSpan.FromMilliseconds(200)));
        Assert.False(File.Exists(Path.Combine(folder, SingleGame.KnockName)));

        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        Assert.Null(SingleGame.Claim(Path.Combine(blocked, "RescueStation"), out var held));
        Assert.False(held);
    }
}
