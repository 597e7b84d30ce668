using System.Globalization;

namespace RescueStation.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>Start in a window instead of full screen.</summary>
    public bool Windowed { get; init; }

    /// <summary>The scene to start in; null: the built-in demo scene.</summary>
    public string? Scene { get; init; }

    /// <summary>The content folder; null: found next to the executable or above the current folder.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Save a PNG of the window after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>How many frames to run before the screenshot or exit; null: run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Run the runtime without a window (no drawing, no sound).</summary>
    public bool Headless { get; init; }

    /// <summary>Ignore the rasterised-art cache (always rasterise, write nothing).</summary>
    public bool NoArtCache { get; init; }

    public bool ShowHelp { get; init; }

    public const string Usage = """
        RescueStation.Desktop [options]
          --windowed            start in a window (default: full screen); F11 toggles
          --scene NAME          start in scene NAME (default: the built-in demo scene)
          --content DIR         the content folder (default: content/ next to the program or above the current folder)
          --screenshot FILE     after --frames frames, save a PNG of the window to FILE and exit
          --frames N            run N frames, then exit (with --screenshot: take it first)
          --headless            run the game without a window (no drawing, no sound)
          --no-art-cache        rasterise every sprite again and keep nothing on disk
          --help                this text
        Keys: M mute, F11 full screen. Escape does not quit; close the window to quit.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message saying what was wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--windowed": o = o with { Windowed = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--no-art-cache": o = o with { NoArtCache = true }; break;
                case "--help" or "-h" or "/?": o = o with { ShowHelp = true }; break;
                case "--scene" or "--content" or "--screenshot" or "--frames":
                {
                    var v = Value();
                    if (v is null) { error = $"{a} needs a value."; return null; }
                    switch (a)
                    {
                        case "--scene": o = o with { Scene = v }; break;
                        case "--content": o = o with { ContentDirectory = v }; break;
                        case "--screenshot": o = o with { ScreenshotPath = v }; break;
                        default:
                            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            {
                                error = $"--frames needs a whole number of at least 1, not '{v}'.";
                                return null;
                            }
                            o = o with { Frames = n };
                            break;
                    }
                    break;
                }
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return null;
        }
        if (o.ScreenshotPath is not null && o.Frames is null) o = o with { Frames = 1 };
        return o;
    }
}
