/*
 * Starts the built executable as a child process through WindowRun.Run and judges it from outside:
 * by its exit code, the lines it prints, and the pictures or tables it leaves behind. Each test
 * calls RequireDisplay before starting anything, then checks the exit code with the whole output
 * as the failure message, and only then reads the results, so a crashed run is reported as such
 * and not as a missing file. The child's working directory is the scratch folder, so relative
 * names in a script end up where At looks for them. xUnit makes a new instance for each test case,
 * so the constructor and Dispose give each case a folder of its own.
 */
using System.Text.RegularExpressions;
using SkiaSharp;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>
/// The built executable in a real window (under Xvfb when there is no display): scripts with screenshots, the problem
/// panel, the monkey and the bench. One at a time, each in a scratch folder where its screenshots land.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit runs the classes of one collection one after another, so another class that opens
    /// windows must carry this same name to be kept from running beside these tests.
    /// </summary>
    public const string Collection = "Window";

    /// <summary>
    /// The GUID keeps runs apart: a picture left by an earlier or parallel run can't be taken for
    /// this test's own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up is best effort for IOException, so a file still held open doesn't fail a test
        // that passed; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string At(string file) => Path.Combine(_dir, file);

    /// <summary>
    /// The size is checked first because the tests read fixed pixel positions. At the default step
    /// of 8, a 1440 × 720 picture gives 180 × 90 = 16,200 sample points, and more than 20 different
    /// colours must turn up among them.
    /// </summary>
    private static void AssertNotBlank(Picture p, string what)
    {
        Assert.Equal((1440, 720), (p.Width, p.Height));
        Assert.True(p.SampledColours() > 20, $"{what} is (nearly) one colour");
    }

    [SkippableFact]
    public void The_game_starts_in_a_window_and_two_moments_of_it_look_different()
    {
        WindowRun.RequireDisplay();
        var run = WindowRun.Run(_dir, window: true, "--script", Path.Combine(ModeFixtures.GameScripts, "smoke.txt"), "--content", ModeFixtures.GameContent);
        Assert.True(run.ExitCode == 0, run.ToString());
        var start = Picture.Load(At("smoke-start.png"));
        var later = Picture.Load(At("smoke-later.png"));
        AssertNotBlank(start, "the first picture");
        AssertNotBlank(later, "the later picture");
        // DifferenceFrom samples every fourth pixel, 360 × 180 = 64,800 points, so 0.002 asks for
        // at least 130 that differ. A point counts only when its three channel differences add up
        // to more than 24, which keeps faint noise out.
        Assert.True(start.DifferenceFrom(later) > 0.002, "the two moments look the same");
    }

    [SkippableFact]
    public void The_whole_wash_plays_in_the_window_and_its_moments_look_different()
    {
        WindowRun.RequireDisplay();
        var run = WindowRun.Run(_dir, window: true, "--script", Path.Combine(ModeFixtures.GameScripts, "indoor-garage-wash.txt"), "--content", ModeFixtures.GameContent);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Load fails when the file is missing, so these two lines also prove that the script got
        // as far as both moments.
        var dusty = Picture.Load(At("indoor-garage-dusty.png"));
        var bubbles = Picture.Load(At("indoor-garage-bubbles-up.png"));
        AssertNotBlank(dusty, "the dusty vehicle");
        AssertNotBlank(bubbles, "the raised bubbles");
        Assert.True(dusty.DifferenceFrom(bubbles) > 0.002, "the bubbles changed nothing on screen");
    }

    [SkippableFact]
    public void A_script_gives_the_same_result_in_the_window_as_headless_and_its_screenshots_show_its_moments()
    {
        WindowRun.RequireDisplay();
        var script = ModeFixtures.Script("parity.txt");
        // The headless run has to come first: the folder is still empty then, so the absence of
        // title.png shows that this run wrote none. After the window run the file is there.
        var headless = WindowRun.Run(_dir, window: false, "--script", script, "--content", ModeFixtures.Modes, "--headless");
        Assert.False(File.Exists(At("title.png")), "a headless run took a screenshot");
        var window = WindowRun.Run(_dir, window: true, "--script", script, "--content", ModeFixtures.Modes);

        // Keeps only lines that name a line of the script, such as "parity.txt:12: ...", so
        // whatever else the two hosts print differently stays out of the comparison. TrimEnd drops
        // a carriage return.
        static string[] Failures(string output) =>
            output.Split('\n').Select(l => l.TrimEnd()).Where(l => Regex.IsMatch(l, @"parity\.txt:\d+: ")).ToArray();
        // The script is expected to fail in both hosts, with exit code 1 and five reported lines.
        // The count is checked before the lists are compared, because two empty lists would be
        // equal too.
        Assert.Equal(1, headless.ExitCode);
        Assert.Equal(1, window.ExitCode);
        Assert.Equal(5, Failures(headless.Output).Length);
        Assert.Equal(Failures(headless.Output), Failures(window.Output));

        var title = Picture.Load(At("title.png"));
        var panel = Picture.Load(At("panel.png"));
        AssertNotBlank(title, "the title screenshot");
        AssertNotBlank(panel, "the panel screenshot");
        // The bytes are subtracted as ints, so negative differences are possible and Abs is
        // needed. The two expected colours, (140, 199, 242) and (255, 248, 231), are 115 + 49 + 11
        // = 175 apart; with a limit of 30 no pixel can pass for both.
        static bool Near(SKColor c, byte r, byte g, byte b) => Math.Abs(c.Red - r) + Math.Abs(c.Green - g) + Math.Abs(c.Blue - b) < 30;
        Assert.True(Near(title[1000, 450], 0x8C, 0xC7, 0xF2), $"the sky before the tap, not {title[1000, 450]}");
        Assert.True(Near(panel[1000, 450], 0xFF, 0xF8, 0xE7), $"the panel after the tap, not {panel[1000, 450]}");
    }

    [SkippableFact]
    public void The_problems_of_a_scene_file_are_listed_in_a_red_panel_and_the_game_goes_on()
    {
        WindowRun.RequireDisplay();
        var run = WindowRun.Run(_dir, window: true, "--windowed", "--content", ModeFixtures.Root("broken"), "--scene", "Broken Lamps",
            "--screenshot", At("problems.png"), "--frames", "3");
        Assert.True(run.ExitCode == 0, run.ToString());
        // The problem goes to standard error with file, line and object, while the exit code stays
        // 0: a bad scene file is reported without ending the run.
        Assert.Contains("Broken Lamps.json:23: /Street prefab: no prefab 'Streetlight'", run.Error);
        var shot = Picture.Load(At("problems.png"));
        // White fails on green and blue, dark colours fail on red; a softened edge pixel such as
        // (230, 110, 110) still counts.
        static bool Red(SKColor c) => c.Red > 200 && c.Green < 140 && c.Blue < 140;
        // Count steps by 2, so this corner has 346 × 26 = 8,996 sample points, of which more than
        // 100 must be red.
        Assert.True(shot.Count(8, 8, 700, 60, Red) > 100, "no red text in the top-left corner");
        Assert.Equal(0, shot.Count(8, 500, 1432, 712, Red)); // the panel stays in its corner
    }

    [SkippableFact]
    public void The_monkey_plays_in_the_window()
    {
        WindowRun.RequireDisplay();
        var run = WindowRun.Run(_dir, window: true, "--monkey", "5", "--events", "12", "--content", ModeFixtures.Modes, "--scene", "Title");
        Assert.True(run.ExitCode == 0, run.ToString());
        // The first line shows that the seed, the count and the window host were taken from the
        // arguments; the second is printed for the finished run and shows that all 12 events went
        // by without an error.
        Assert.Contains("monkey: seed 5, 12 events, window, starting in 'Title'", run.Output);
        Assert.Contains("monkey: 12 events, no exception and no error line (seed 5)", run.Output);
    }

    [SkippableFact]
    public void The_bench_measures_every_scene_a_bare_loop_start_up_switches_and_memory_in_one_run()
    {
        WindowRun.RequireDisplay();
        var run = WindowRun.Run(_dir, window: true, "--bench", "--bench-frames", "10", "--bench-switches", "30", "--content", ModeFixtures.Modes, "--bench-out", At("bench.md"));
        Assert.True(run.ExitCode == 0, run.ToString());
        var table = File.ReadAllText(At("bench.md"));
        // The printed report must hold the file's table whole. WindowRun collects output with the
        // platform's line ending, hence the removal of carriage returns before comparing.
        Assert.Contains(table.Trim(), run.Output.Replace("\r", ""));
        // These are headings, labels and row beginnings without measured figures, since timings
        // differ from machine to machine. A change to the report's wording, goals or scene names
        // has to be repeated here.
        foreach (var row in new[] { "## Against the goals", "- p99 frame / its bare loop's (goal 1.10×): ", "- Cold start / a bare window's first frame (goal 4.00×): ",
                     "- Resident memory at 1440 × 720 / a bare window's (goal 3.00×): ",
                     "| Title |", "| Yard |", "| Demo |", "### Window 1440 × 720", "| median / bare | p95 / bare | p99 / bare |", "Worst against the bare loop: '",
                     "| start scene | window | cold ms | warm ms | bare window ms | cold / bare (goal 4.00×) | warm / bare (goal 2.50×) | cold / warm |",
                     "| the start scene | window 1440 × 720 | ", "| the start scene | full screen ",
                     "| scene | host | runtime frame | draw list | submission | present |",
                     "| game (isolated session, start scene, one frame) | ", "| bare raylib window (open, clear, present) | ", "Game / bare window: ",
                     "## Scene switches (3 scenes in turn", "## Memory (child processes: the game after visiting every scene and after 30 scene switches",
                     "| 1440 × 720 | 30 | " })
            Assert.Contains(row, table);
        // A report can have its headings and still lack figures, so the phrases printed in place
        // of a measurement are ruled out as well.
        Assert.DoesNotContain("Start-up not measured", table);
        Assert.DoesNotContain("not measured: ", table.Replace("Window 1920 × 1080 (the screen is 1440 × 720): not measured.", "").Replace("Window 3840 × 2160 (the screen is 1440 × 720): not measured.", ""));
        // Both memory rows have the game's and the bare window's figures, read beside each other.
        foreach (var after in new[] { "every scene", "30 switches" })
            Assert.Matches($@"\| 1440 × 720 \| {after} \| [\d.]+ \| \d+ \| \d+ \| \*\*[\d.]+×\*\* \|", table);
    }

    /// <summary>The bench's child probes print the lines it reads: the memory probe its memory twice and its switches, a sized bare window its size.</summary>
    [SkippableFact]
    public void The_memory_probe_reports_its_memory_after_every_scene_and_after_its_switches_and_a_bare_window_its_size()
    {
        WindowRun.RequireDisplay();
        var run = WindowRun.Run(_dir, window: true, "--memory-probe", "--content", ModeFixtures.Modes, "--window-size", "1200x600", "--switches", "25");
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n').Select(l => l.TrimEnd()).ToList();
        var visited = lines.FindIndex(l => Regex.IsMatch(l, @"^memory visited (\d+) (\d+) (\d+) [\d.]+ \S"));
        var switches = lines.FindIndex(l => Regex.IsMatch(l, @"^switches 25 [\d.]+ [\d.]+ [\d.]+ [\d.]+ \d+$"));
        var switched = lines.FindIndex(l => Regex.IsMatch(l, @"^memory switched (\d+) (\d+) (\d+) [\d.]+ \S"));
        // FindIndex gives -1 for a line that is missing, so this one chain checks both presence
        // and order: visited must be at least 0, and a -1 further along breaks a comparison.
        Assert.True(visited >= 0 && visited < switches && switches < switched, run.ToString());
        foreach (var at in new[] { visited, switched })
        {
            // In "memory visited 80000 90000 ..." the words are items 0 and 1, so item 2 is the
            // resident size and item 3 the peak, which can't be lower.
            var f = lines[at].Split(' ');
            long rss = long.Parse(f[2]), peak = long.Parse(f[3]);
            Assert.True(rss > 10_000 && peak >= rss, lines[at]); // KiB: a raylib window and the runtime are tens of MiB at least
        }

        // The size differs from the 1200x600 used above, so the echoed figures show that this
        // run's own argument was followed.
        var bare = WindowRun.Run(_dir, window: true, "--bare-window", "--window-size", "1000x500");
        Assert.True(bare.ExitCode == 0, bare.ToString());
        Assert.Contains("first-frame 1000 500", bare.Output);
    }

    /// <summary>
    /// Switches announced as the loading overlay announces them: the art prepared meanwhile is adopted, and every scene's
    /// first frame is the one an unannounced switch shows, also when another scene was named first (that one let go).
    /// </summary>
    [SkippableFact]
    public void Announced_switches_adopt_their_prepared_art_and_show_what_an_unannounced_switch_shows()
    {
        WindowRun.RequireDisplay();
        var shots = At("shots");
        var run = WindowRun.Run(_dir, window: true, "--memory-probe", "--content", ModeFixtures.Modes, "--window-size", "1200x600",
            "--switches", "4", "--announced", "6", "--switch-shots", shots);
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n').Select(l => l.TrimEnd()).ToList();
        var switched = lines.FindIndex(l => l.StartsWith("memory switched ", StringComparison.Ordinal));
        // The first 6 repeats the --announced argument; the later literal 6 is the number of
        // switches that found their art prepared. If it were 5, the pattern wouldn't match, the
        // index would be -1 and the chain below would fail.
        var announced = lines.FindIndex(l => Regex.IsMatch(l, @"^announced 6 [\d.]+ [\d.]+ [\d.]+ [\d.]+ \d+ [\d.]+ [\d.]+ \d+ \d+ 6 [\d.]+$"));
        var after = lines.FindIndex(l => Regex.IsMatch(l, @"^memory announced (\d+) (\d+) (\d+) [\d.]+ \S"));
        Assert.True(switched >= 0 && switched < announced && announced < after, run.ToString()); // every one of the 6 found its art prepared
        foreach (var scene in new[] { "Title", "Yard" }) // the demo's fills follow the run's clock, so its frames differ anyway
        {
            Assert.Contains($"switch-shot 1 1 {scene}", lines);
            // Whole files are compared, without the tolerance DifferenceFrom allows: PNG is
            // lossless, so a single changed pixel fails.
            var unannounced = File.ReadAllBytes(Path.Combine(shots, scene + "-unannounced.png"));
            Assert.Equal(unannounced, File.ReadAllBytes(Path.Combine(shots, scene + "-announced.png")));
            Assert.Equal(unannounced, File.ReadAllBytes(Path.Combine(shots, scene + "-stale.png")));
        }
    }

    [SkippableFact]
    public void A_resting_game_keeps_its_picture_in_the_window_though_its_scene_moves_awake()
    {
        WindowRun.RequireDisplay();
        const int frames = 120;
        (long Drawn, long Kept) Probe(params string[] extra)
        {
            // Both calls share these arguments and differ only in what extra appends, so a
            // difference in the counts comes from that switch.
            var run = WindowRun.Run(_dir, window: true, ["--still-probe", "--windowed", "--content", ModeFixtures.GameContent, "--scene", "MainScene", "--frames", $"{frames}", .. extra]);
            Assert.True(run.ExitCode == 0, run.ToString());
            // Multiline lets ^ match at the start of any line, as the cpu line needn't be the
            // first. The two figures before the counts are skipped.
            var m = Regex.Match(run.Output, @"^cpu \S+ \S+ (\d+) (\d+)", RegexOptions.Multiline);
            Assert.True(m.Success, run.ToString());
            return (long.Parse(m.Groups[1].Value), long.Parse(m.Groups[2].Value));
        }

        // This is the control: awake, the same scene must keep fewer than 60 of 120 frames. If it
        // stood still anyway, the resting figures would prove nothing.
        var awake = Probe("--every-frame");
        Assert.True(awake.Kept < frames / 2, $"the title stood still awake ({awake}): this test shows nothing");
        var resting = Probe("--resting");
        // Each frame must be counted once, as drawn or as kept, or a low drawn count could simply
        // mean lost frames. At 60 frames a second, 120 frames last two seconds: the first picture
        // and two redraws make the 3 allowed below.
        Assert.Equal(frames, resting.Drawn + resting.Kept);
        Assert.True(resting.Drawn <= 3, $"a resting game drew {resting.Drawn} of {frames} frames (a kept picture is redrawn once a second)");
    }

    /// <summary>
    /// Left alone but awake, the title (a turning sun, a pulsing button) is drawn a few pixels at a time, and what
    /// changed only: every picture shown from the kept picture is, byte for byte, the frame drawn whole. Both ways of
    /// keeping it: the window's own back buffer (Xvfb's software renderer keeps it across a swap, which the host finds
    /// out for itself) and the render texture copied to the window (<c>--kept-texture</c>).
    /// </summary>
    [SkippableTheory]
    [InlineData(new string[0], "window")]
    [InlineData(new[] { "--kept-texture" }, "texture")]
    public void An_awake_game_left_alone_draws_slow_motion_less_often_and_only_where_it_changed_with_the_same_pixels(string[] extra, string keptIn)
    {
        WindowRun.RequireDisplay();
        // Only the back buffer case depends on the display; the texture case runs on either kind.
        Skip.If(keptIn == "window" && !WindowRun.UnderXvfb, "the display in DISPLAY may not keep its back buffer across a swap");
        const int frames = 300;
        var run = WindowRun.Run(_dir, window: true, ["--still-probe", "--check-kept", "--windowed", "--content", ModeFixtures.GameContent,
            "--scene", "MainScene", "--frames", $"{frames}", .. extra]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var cpu = Regex.Match(run.Output, @"^cpu \S+ \S+ (\d+) (\d+)", RegexOptions.Multiline);
        var check = Regex.Match(run.Output, @"^kept-check (\d+) (\d+) (\w+)", RegexOptions.Multiline);
        Assert.True(cpu.Success && check.Success, run.ToString());
        var drawn = long.Parse(cpu.Groups[1].Value);
        // Both bounds matter: the title moves, so no drawn frame at all would mean frozen motion,
        // and 100 or more of the 300 would mean hardly any drawing was saved.
        Assert.True(drawn > 0 && drawn < frames / 3, $"{drawn} of {frames} frames drawn while calm");
        // Without a compared picture, the zero mismatches asserted next would hold for nothing.
        // The last group then confirms that the picture was kept in the place this case is about.
        Assert.True(int.Parse(check.Groups[1].Value) > 0, "no picture was shown from the kept picture");
        Assert.Equal("0", check.Groups[2].Value);
        Assert.Equal(keptIn, check.Groups[3].Value);
    }
}
