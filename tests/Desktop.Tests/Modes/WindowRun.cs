using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>
/// Starts the built executable (the copy beside the test assembly) in a window: on the display in DISPLAY when set,
/// else under <c>xvfb-run</c> when installed. Without either the window tests are skipped with a message, except when the
/// environment variable CI is "true": there a missing display is a failure.
/// </summary>
internal static class WindowRun
{
    public const string XvfbScreen = "-screen 0 1440x720x24";

    private static readonly Lazy<string?> XvfbRun = new(() => FindOnPath("xvfb-run"));

    /// <summary>xvfb-run's path, or null when it is not installed.</summary>
    public static string? XvfbRunPath => XvfbRun.Value;

    /// <summary>The dotnet host that runs the executable.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>Skips the test (or fails it in CI) when no window can be opened here.</summary>
    public static void RequireDisplay()
    {
        if (HasDisplay) return;
        const string why = "No display for the window tests: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth).";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail(why + " CI=true, so this is a failure, not a skip.");
        Skip.If(true, why);
    }

    /// <summary>Whether a window run goes under xvfb-run (DISPLAY not set): Mesa's software renderer draws it.</summary>
    public static bool UnderXvfb => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun.Value is not null;

    /// <summary>The result of one run: exit code and what it printed.</summary>
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Error}";
    }

    /// <summary>Runs the executable with <paramref name="args"/> in <paramref name="workingDirectory"/>; <paramref name="window"/>: under the display.</summary>
    /// <remarks>
    /// Under xvfb-run, a run whose display could not be opened is run again (up to three times): two xvfb-run -a started
    /// at the same moment can pick the same free display number, and then one of them has no server.
    /// </remarks>
    public static Result Run(string workingDirectory, bool window, params string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            var result = RunOnce(workingDirectory, window, args);
            var wrapped = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            if (!wrapped || attempt >= 3 || !(result.Output + result.Error).Contains("Failed to open display", StringComparison.Ordinal)) return result;
            Thread.Sleep(Random.Shared.Next(200, 1200));
        }
    }

    private static Result RunOnce(string workingDirectory, bool window, string[] args)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var wrap = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (wrap)
        {
            // xvfb-run's own exit code replaces the program's when its clean-up fails, so the program's is printed too.
            psi.FileName = XvfbRun.Value!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(XvfbScreen);
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add($"\"$0\" \"$@\"; printf '\\n{ExitMarker}%d\\n' $?");
            psi.ArgumentList.Add(dotnet);
        }
        else
        {
            psi.FileName = dotnet;
        }
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the executable did not finish in 3 minutes: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        lock (stdout) lock (stderr)
        {
            var output = stdout.ToString();
            var exit = p.ExitCode;
            if (wrap)
            {
                var marker = output.LastIndexOf(ExitMarker, StringComparison.Ordinal);
                Assert.True(marker >= 0, $"the program under xvfb-run did not finish (xvfb-run exit {exit}):\n{stderr}");
                exit = int.Parse(output[(marker + ExitMarker.Length)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                output = output[..marker].TrimEnd('\n') + "\n";
            }
            return new Result(exit, output, stderr.ToString());
        }
    }

    private const string ExitMarker = "program exit code: ";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A PNG's pixels, for checks on screenshots.</summary>
internal sealed class Picture
{
    private readonly SKBitmap _bitmap;

    private Picture(SKBitmap bitmap) => _bitmap = bitmap;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        return new Picture(SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture"));
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    public SKColor this[int x, int y] => _bitmap.GetPixel(x, y);

    /// <summary>How many different colours appear on a grid of sample points (1: a blank, one-colour picture).</summary>
    public int SampledColours(int step = 8)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
                seen.Add((uint)this[x, y]);
        return seen.Count;
    }

    /// <summary>The fraction of sample points whose colour differs between two pictures of the same size.</summary>
    public double DifferenceFrom(Picture other, int step = 4)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int differ = 0, total = 0;
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                total++;
                var a = this[x, y];
                var b = other[x, y];
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 24) differ++;
            }
        return differ / (double)total;
    }

    /// <summary>Sample points in a rectangle whose colour passes <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<SKColor, bool> test, int step = 2)
    {
        var n = 0;
        for (var y = y0; y < y1; y += step)
            for (var x = x0; x < x1; x += step)
                if (test(this[x, y])) n++;
        return n;
    }
}
