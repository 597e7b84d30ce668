using System.Globalization;

namespace RescueStation.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    /// <summary>What to do.</summary>
    public RunMode Mode { get; init; } = RunMode.Play;

    /// <summary>Start in a window instead of full screen.</summary>
    public bool Windowed { get; init; }

    /// <summary>The scene to start in; null: the game's first scene when the content has it, else the built-in demo scene.</summary>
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

    /// <summary>With <c>--still-probe</c>: the game rests from the first measured frame on (as after two minutes without input).</summary>
    public bool Resting { get; init; }

    /// <summary>
    /// With <c>--still-probe</c>: draw every frame whose picture changed, as before the window paced slow motion (the
    /// bench's row of the unpaced game). With <c>--screenshot</c> (<c>--paced</c>): the reverse, see <see cref="Paced"/>.
    /// </summary>
    public bool EveryFrame { get; init; }

    /// <summary>
    /// With <c>--screenshot</c>: the frames are paced as a player's run paces them (<see cref="FramePacing"/>), and the
    /// screenshot shows the picture the window shows at the last frame (the one last drawn, when pacing kept it).
    /// </summary>
    public bool Paced { get; init; }

    /// <summary>With <c>--still-probe</c>: compare every picture shown from the kept picture with the frame drawn whole, and print how many differ.</summary>
    public bool CheckKept { get; init; }

    /// <summary>
    /// Calm frames keep their picture in a render texture even where the window's back buffer keeps it (to measure or
    /// check that way on a renderer that keeps it).
    /// </summary>
    public bool KeptTexture { get; init; }

    /// <summary>With <c>--still-probe</c>: calm frames draw their regions layer by layer, without the backdrop (to measure against it).</summary>
    public bool NoBackdrop { get; init; }

    /// <summary>Play, and write what the player did as a script to this file (<see cref="Modes.SessionRecorder"/>).</summary>
    public string? RecordPath { get; init; }

    /// <summary>The scenario script of <see cref="RunMode.Script"/>.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>The seed of <see cref="RunMode.Monkey"/>.</summary>
    public int Seed { get; init; }

    /// <summary>How many pointer events the monkey makes.</summary>
    public int Events { get; init; } = DefaultEvents;

    /// <summary>The monkey plays with keys only (Space, Enter, Tab, the arrows), through the switch scanning.</summary>
    public bool KeysOnly { get; init; }

    /// <summary>Error-log substrings the monkey does not count as failures (known content gaps).</summary>
    public IReadOnlyList<string> Allowed { get; init; } = [];

    /// <summary>Where the bench also writes its table as markdown.</summary>
    public string? BenchOutPath { get; init; }

    /// <summary>Frames measured per scene by the bench (after its warm-up).</summary>
    public int BenchFrames { get; init; } = DefaultBenchFrames;

    /// <summary>Window sizes the bench measures frames in; null: the standard ones the screen can show.</summary>
    public IReadOnlyList<(int Width, int Height)>? BenchSizes { get; init; }

    /// <summary>Seconds of a still scene over which the bench compares the process CPU with a bare window's; null: not measured.</summary>
    public int? BenchStillSeconds { get; init; }

    /// <summary>With <c>--first-frame-probe</c> or <c>--bare-window</c>: open full screen instead of in a 1440 × 720 window.</summary>
    public bool FullScreen { get; init; }

    /// <summary>With <c>--memory-probe</c> or <c>--bare-window</c>: the window's size; null: 1440 × 720.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>With <c>--bare-window</c>: keep presenting at the frame cap until standard input closes (the bench reads its memory meanwhile).</summary>
    public bool Hold { get; init; }

    /// <summary>Scene switches the bench's memory probe makes after visiting every scene (<c>--bench-switches</c>).</summary>
    public int BenchSwitches { get; init; } = DefaultSwitches;

    /// <summary>Scene switches <c>--memory-probe</c> makes after visiting every scene.</summary>
    public int Switches { get; init; } = DefaultSwitches;

    /// <summary>Announced scene switches <c>--memory-probe</c> makes after its other ones (<c>--announced</c>): each scene named first, as the loading overlay does, and its art prepared.</summary>
    public int AnnouncedSwitches { get; init; } = DefaultAnnouncedSwitches;

    /// <summary>With <c>--memory-probe</c>: a folder for a picture of every scene's first frame after an unannounced and after an announced switch (<c>--switch-shots</c>).</summary>
    public string? SwitchShotsDirectory { get; init; }

    /// <summary>The folder of <see cref="RunMode.Icons"/>.</summary>
    public string? IconsDirectory { get; init; }

    public bool ShowHelp { get; init; }

    public const int DefaultEvents = 200;

    public const int DefaultBenchFrames = 300;

    public const int DefaultSwitches = 1000;

    public const int DefaultAnnouncedSwitches = 100;

    public const string Usage = """
        RescueStation.Desktop [mode] [options]
        Modes (at most one; none: play the game):
          --check               check every scene and prefab; print each problem and a summary
          --script FILE         run a scenario script (in a window; with --headless on simulated time)
          --monkey SEED         random taps, holds and drags until an exception or error line
            --events N            how many events (default 200)
            --allow TEXT          error lines containing TEXT do not count (repeatable)
            --keys                keys only (Space, Enter held or not, Tab, arrows), as a switch or keyboard player
          --bench               frame times of every scene against a bare raylib loop of its quads (the window sizes
                                interleaved), start-up (windowed and full screen), scene switches, and memory
                                after every scene and after many switches against a bare window
            --bench-out FILE      also write the table as markdown to FILE
            --bench-frames N      frames measured per scene (default 300, after 120 warm-up frames)
            --bench-sizes LIST    window sizes to measure frames and memory in, e.g. 1440x720,1920x1080 (default:
                                  those of 1440x720, 1920x1080, 3840x2160 that fit on the screen)
            --bench-switches N    scene switches of the memory rows, after every scene was visited (default 1000)
            --bench-still S       also the process CPU over S seconds of every scene left alone but awake (frames
                                  paced), each beside a bare raylib window at the same 60 fps cap, and of one
                                  scene (--scene, default the first) drawing every changed frame and resting
          --icons DIR           write the station's icon as PNG files (16 to 1024 pixels), .ico and .icns into DIR
        Options:
          --windowed            start in a window (default: full screen); F11 toggles
          --scene NAME          start in scene NAME (default: MainScene if the content has it, else Demo)
          --content DIR         the content folder (default: content/ next to the program or above the current folder)
          --screenshot FILE     after --frames frames, save a PNG of the window to FILE and exit
            --paced             pace the frames as a player's run does; the PNG shows the picture the window shows
          --frames N            run N frames, then exit (with --screenshot: take it first)
          --headless            run without a window (no drawing, no sound)
          --record FILE         play a fresh session and write what was done as a script to FILE (replay with --script)
          --no-art-cache        rasterise every sprite again and keep nothing on disk
          --help                this text
        Keys while playing:
          M                     mute and unmute every sound
          F11                   switch between full screen and a window
          F3                    show and hide the frame rate
          Escape does not quit (a child mashing keys cannot close the game); close the window to quit.
        The log also goes to game.log in the game's data folder (~/.local/share/RescueStation on Linux,
        %LOCALAPPDATA%\RescueStation on Windows, ~/Library/Application Support/RescueStation on macOS).
        Exit codes: 0 fine, 1 a problem was found (check, script, monkey) or the window failed, 2 a wrong command line.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message saying what was wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new HostOptions();
        var allowed = new List<string>();
        var modeSet = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            bool SetMode(RunMode mode, out string? why)
            {
                why = null;
                if (modeSet && o.Mode != mode)
                {
                    why = $"{a} cannot be combined with --{ModeName(o.Mode)}: choose one mode.";
                    return false;
                }
                modeSet = true;
                o = o with { Mode = mode };
                return true;
            }
            switch (a)
            {
                case "--windowed": o = o with { Windowed = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--keys": o = o with { KeysOnly = true }; break;
                case "--no-art-cache": o = o with { NoArtCache = true }; break;
                case "--resting": o = o with { Resting = true }; break;
                case "--every-frame": o = o with { EveryFrame = true }; break;
                case "--paced": o = o with { Paced = true }; break;
                case "--check-kept": o = o with { CheckKept = true }; break;
                case "--full-screen": o = o with { FullScreen = true }; break;
                case "--hold": o = o with { Hold = true }; break;
                case "--kept-texture": o = o with { KeptTexture = true }; break;
                case "--no-backdrop": o = o with { NoBackdrop = true }; break;
                case "--help" or "-h" or "/?": o = o with { ShowHelp = true }; break;
                case "--check":
                    if (!SetMode(RunMode.Check, out error)) return null;
                    break;
                case "--bench":
                    if (!SetMode(RunMode.Bench, out error)) return null;
                    break;
                case "--bare-window":
                    if (!SetMode(RunMode.BareWindow, out error)) return null;
                    break;
                case "--first-frame-probe":
                    if (!SetMode(RunMode.FirstFrameProbe, out error)) return null;
                    break;
                case "--still-probe":
                    if (!SetMode(RunMode.StillProbe, out error)) return null;
                    break;
                case "--memory-probe":
                    if (!SetMode(RunMode.MemoryProbe, out error)) return null;
                    break;
                case "--scene" or "--content" or "--screenshot" or "--frames" or "--script" or "--monkey" or "--events"
                    or "--allow" or "--bench-out" or "--bench-frames" or "--bench-still" or "--bench-sizes" or "--record" or "--icons"
                    or "--window-size" or "--switches" or "--bench-switches" or "--announced" or "--switch-shots":
                {
                    var v = a == "--allow" && i + 1 < args.Count ? args[++i] : Value();
                    if (v is null) { error = $"{a} needs a value."; return null; }
                    switch (a)
                    {
                        case "--scene": o = o with { Scene = v }; break;
                        case "--content": o = o with { ContentDirectory = v }; break;
                        case "--screenshot": o = o with { ScreenshotPath = v }; break;
                        case "--record": o = o with { RecordPath = v }; break;
                        case "--icons":
                            if (!SetMode(RunMode.Icons, out error)) return null;
                            o = o with { IconsDirectory = v };
                            break;
                        case "--bench-out": o = o with { BenchOutPath = v }; break;
                        case "--switch-shots": o = o with { SwitchShotsDirectory = v }; break;
                        case "--bench-sizes":
                            if (ParseSizes(v) is not { } sizes)
                            {
                                error = $"--bench-sizes needs window sizes like 1440x720,1920x1080 (each at least 360x180), not '{v}'.";
                                return null;
                            }
                            o = o with { BenchSizes = sizes };
                            break;
                        case "--window-size":
                            if (ParseSizes(v) is not [var size])
                            {
                                error = $"--window-size needs one window size like 1920x1080 (at least 360x180), not '{v}'.";
                                return null;
                            }
                            o = o with { WindowSize = size };
                            break;
                        case "--allow": allowed.Add(v); break;
                        case "--script":
                            if (!SetMode(RunMode.Script, out error)) return null;
                            o = o with { ScriptPath = v };
                            break;
                        case "--monkey":
                            if (!SetMode(RunMode.Monkey, out error)) return null;
                            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            {
                                error = $"--monkey needs a whole-number seed, not '{v}'.";
                                return null;
                            }
                            o = o with { Seed = seed };
                            break;
                        default:
                            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            {
                                error = $"{a} needs a whole number of at least 1, not '{v}'.";
                                return null;
                            }
                            o = a switch
                            {
                                "--frames" => o with { Frames = n },
                                "--events" => o with { Events = n },
                                "--bench-still" => o with { BenchStillSeconds = n },
                                "--switches" => o with { Switches = n },
                                "--announced" => o with { AnnouncedSwitches = n },
                                "--bench-switches" => o with { BenchSwitches = n },
                                _ => o with { BenchFrames = n },
                            };
                            break;
                    }
                    break;
                }
                default:
                    error = $"Unknown option '{a}'.";
                    return null;
            }
        }
        o = o with { Allowed = allowed };
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return null;
        }
        if (o.ScreenshotPath is not null && o.Mode != RunMode.Play)
        {
            error = $"--screenshot belongs to playing; in --{ModeName(o.Mode)} leave it out (scripts take screenshots with their 'screenshot' command).";
            return null;
        }
        if (o.KeysOnly && o.Mode != RunMode.Monkey)
        {
            error = "--keys belongs to the monkey (--monkey SEED --keys).";
            return null;
        }
        if (o.RecordPath is not null && o.Mode != RunMode.Play)
        {
            error = $"--record belongs to playing; leave it out of --{ModeName(o.Mode)}.";
            return null;
        }
        if (o.Headless && o.Mode == RunMode.Bench)
        {
            error = "--bench measures the window; leave out --headless.";
            return null;
        }
        if (o.FullScreen && o.Mode is not (RunMode.FirstFrameProbe or RunMode.BareWindow))
        {
            error = "--full-screen belongs to the bench's --first-frame-probe and --bare-window (the game opens full screen unless --windowed).";
            return null;
        }
        if (o.WindowSize is not null && o.Mode is not (RunMode.MemoryProbe or RunMode.BareWindow or RunMode.StillProbe))
        {
            error = "--window-size belongs to the bench's --memory-probe, --still-probe and --bare-window.";
            return null;
        }
        if (o.Hold && o.Mode != RunMode.BareWindow)
        {
            error = "--hold belongs to the bench's --bare-window.";
            return null;
        }
        if (allowed.Count > 0 && o.Mode != RunMode.Monkey)
        {
            error = "--allow belongs to --monkey.";
            return null;
        }
        if (o.ScreenshotPath is not null && o.Frames is null) o = o with { Frames = 1 };
        return o;
    }

    /// <summary>"1440x720,1920x1080" as sizes; null when a part is not WIDTHxHEIGHT of at least the window's smallest size.</summary>
    private static List<(int, int)>? ParseSizes(string text)
    {
        var sizes = new List<(int, int)>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var wh = part.Split('x', 'X', '×');
            if (wh.Length != 2
                || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                || w < 360 || h < 180 || w > 16384 || h > 16384)
                return null;
            sizes.Add((w, h));
        }
        return sizes.Count == 0 ? null : sizes;
    }

    private static string ModeName(RunMode mode) => mode switch
    {
        RunMode.BareWindow => "bare-window",
        RunMode.FirstFrameProbe => "first-frame-probe",
        RunMode.StillProbe => "still-probe",
        RunMode.MemoryProbe => "memory-probe",
        _ => mode.ToString().ToLowerInvariant(),
    };
}
