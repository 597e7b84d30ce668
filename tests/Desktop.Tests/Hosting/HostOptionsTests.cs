/*
 * Checks how the command line is parsed into options and how the content folder is found. Parse
 * returns the options with a null error, or null with a message when the arguments are wrong, so
 * the tests of good input use "!" on the result and the tests of mistakes expect null. The parsing
 * tests work on argument arrays alone, while the last test builds a folder tree under a temporary
 * root and adds content folders step by step to show which one wins.
 */
using RescueStation.Desktop.Hosting;

namespace RescueStation.Desktop.Tests.Hosting;

public sealed class HostOptionsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that make no folders end here too. Delete then throws DirectoryNotFoundException,
        // which is an IOException, so the catch covers a root that was not created.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void No_arguments_mean_playing_full_screen_in_the_start_scene_until_closed()
    {
        // An option that was not given stays null instead of getting a made-up value, so Frames
        // being null is what stands for running until closed.
        var o = HostOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal(RunMode.Play, o.Mode);
        Assert.False(o.Windowed);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Help_lists_the_keys_and_the_log_file_and_the_icons_mode_is_read()
    {
        // The key lines are matched with their exact spacing, so realigning the columns of the
        // usage text means changing these strings too.
        foreach (var line in new[] { "M                     mute", "F11                   switch between full screen", "F3                    show and hide the frame rate",
                     "game.log", "--icons DIR" })
            Assert.Contains(line, HostOptions.Usage);
        var o = HostOptions.Parse(["--icons", "/tmp/icons"], out var error)!;
        Assert.Null(error);
        Assert.Equal((RunMode.Icons, "/tmp/icons"), (o.Mode, o.IconsDirectory));
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The arguments arrive already split, so a scene name with a space in it is a single
        // element.
        var o = HostOptions.Parse(["--windowed", "--scene", "DriveScene 1", "--content", "/x/content", "--screenshot", "/tmp/a.png", "--frames", "90", "--no-art-cache"], out _)!;
        Assert.True(o.Windowed);
        Assert.Equal("DriveScene 1", o.Scene);
        Assert.Equal("/x/content", o.ContentDirectory);
        Assert.Equal("/tmp/a.png", o.ScreenshotPath);
        Assert.Equal(90, o.Frames);
        Assert.True(o.NoArtCache);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_after_one_frame()
    {
        // Without a screenshot Frames stays null; asking for one sets it to 1, as the run has to
        // end by itself. A count given with --frames is kept, as the 90 above shows.
        Assert.Equal(1, HostOptions.Parse(["--screenshot", "a.png"], out _)!.Frames);
    }

    [Fact]
    public void Each_mode_reads_its_own_options()
    {
        var check = HostOptions.Parse(["--check", "--content", "c"], out _)!;
        Assert.Equal((RunMode.Check, "c"), (check.Mode, check.ContentDirectory));

        var script = HostOptions.Parse(["--script", "tests/scripts/smoke.txt", "--headless", "--scene", "Corridor"], out _)!;
        Assert.Equal((RunMode.Script, "tests/scripts/smoke.txt", true, "Corridor"), (script.Mode, script.ScriptPath, script.Headless, script.Scene));

        // Values may start with a dash here: -17 is read as the seed and "--odd text" as an
        // allowed message. Repeating --allow adds to the list, in the order given.
        var monkey = HostOptions.Parse(["--monkey", "-17", "--events", "50", "--allow", "no sound", "--allow", "--odd text"], out _)!;
        Assert.Equal((RunMode.Monkey, -17, 50), (monkey.Mode, monkey.Seed, monkey.Events));
        Assert.Equal(["no sound", "--odd text"], monkey.Allowed);
        Assert.Equal(HostOptions.DefaultEvents, HostOptions.Parse(["--monkey", "1"], out _)!.Events);

        // Recording is not a mode of its own: the game is played as usual and the path is set
        // beside it, which is why --windowed still applies.
        var record = HostOptions.Parse(["--record", "session.txt", "--windowed"], out _)!;
        Assert.Equal((RunMode.Play, "session.txt", true), (record.Mode, record.RecordPath, record.Windowed));

        var bench = HostOptions.Parse(["--bench", "--bench-out", "bench.md", "--bench-frames", "120"], out _)!;
        Assert.Equal((RunMode.Bench, "bench.md", 120), (bench.Mode, bench.BenchOutPath, bench.BenchFrames));
        Assert.Equal(HostOptions.DefaultBenchFrames, HostOptions.Parse(["--bench"], out _)!.BenchFrames);
        // The still measurement is off unless asked for, and null says so. Zero seconds is refused
        // as a mistake, so it cannot be used to mean off.
        Assert.Null(HostOptions.Parse(["--bench"], out _)!.BenchStillSeconds);
        Assert.Equal(20, HostOptions.Parse(["--bench", "--bench-still", "20"], out _)!.BenchStillSeconds);
        var resting = HostOptions.Parse(["--still-probe", "--resting", "--frames", "60"], out _)!;
        Assert.Equal((RunMode.StillProbe, true, 60), (resting.Mode, resting.Resting, resting.Frames));
        Assert.False(HostOptions.Parse(["--still-probe"], out _)!.Resting);
        var probe = HostOptions.Parse(["--still-probe", "--every-frame", "--check-kept"], out _)!;
        Assert.Equal((true, true), (probe.EveryFrame, probe.CheckKept));
        var plain = HostOptions.Parse(["--still-probe"], out _)!;
        Assert.Equal((false, false), (plain.EveryFrame, plain.CheckKept));
        var paced = HostOptions.Parse(["--screenshot", "x.png", "--frames", "600", "--paced"], out _)!;
        Assert.Equal(("x.png", true), (paced.ScreenshotPath, paced.Paced));
        Assert.False(HostOptions.Parse(["--screenshot", "x.png"], out _)!.Paced);
        // Sizes are separated by commas, a space after the comma is accepted, and the order given
        // is kept.
        Assert.Equal([(1440, 720), (3840, 2160)], HostOptions.Parse(["--bench", "--bench-sizes", "1440x720, 3840x2160"], out _)!.BenchSizes);

        // Checks two things at once: a bench without the option uses the default, and that default
        // is 1000. Changing the constant means changing this line.
        Assert.Equal((HostOptions.DefaultSwitches, 1000), (HostOptions.Parse(["--bench"], out _)!.BenchSwitches, HostOptions.DefaultSwitches));
        Assert.Equal(50, HostOptions.Parse(["--bench", "--bench-switches", "50"], out _)!.BenchSwitches);
        // The memory probe has its own --switches option, apart from --bench-switches, though both
        // fall back to DefaultSwitches. Its --window-size takes one size, not a list.
        var memory = HostOptions.Parse(["--memory-probe", "--window-size", "3840x2160", "--switches", "20"], out _)!;
        Assert.Equal((RunMode.MemoryProbe, (3840, 2160), 20), (memory.Mode, memory.WindowSize, memory.Switches));
        // No window size gives null, not some standard size, so the code that opens the window can
        // tell that none was asked for.
        Assert.Equal((null, HostOptions.DefaultSwitches), (HostOptions.Parse(["--memory-probe"], out _)!.WindowSize, HostOptions.Parse(["--memory-probe"], out _)!.Switches));
        var announced = HostOptions.Parse(["--memory-probe", "--announced", "30", "--switch-shots", "shots"], out _)!;
        Assert.Equal((30, "shots"), (announced.AnnouncedSwitches, announced.SwitchShotsDirectory));
        // The announced switches have a default of their own, 100, and do not follow --switches.
        Assert.Equal((100, null), (HostOptions.Parse(["--memory-probe"], out _)!.AnnouncedSwitches, HostOptions.Parse(["--memory-probe"], out _)!.SwitchShotsDirectory));
        Assert.Null(HostOptions.Parse(["--memory-probe", "--announced", "0"], out _)); // at least one
        var bare = HostOptions.Parse(["--bare-window", "--window-size", "1920x1080", "--hold"], out _)!;
        Assert.Equal((RunMode.BareWindow, (1920, 1080), true, false), (bare.Mode, bare.WindowSize, bare.Hold, bare.FullScreen));
        // Full screen has to be asked for in these two probe modes. Given alone or with
        // --still-probe, the same option is a mistake, as the cases below show.
        Assert.True(HostOptions.Parse(["--bare-window", "--full-screen"], out _)!.FullScreen);
        Assert.True(HostOptions.Parse(["--first-frame-probe", "--full-screen"], out _)!.FullScreen);
    }

    /// <summary>
    /// The cases fall into groups: two modes at once, a missing value, a number that is zero,
    /// negative or not a number, an option without the mode it belongs to, and options that exclude
    /// each other. In "--scene --windowed" the second word is not swallowed as a scene name.
    /// "1440x720,wide" shows that one bad entry spoils the whole list, and "300x100" that a
    /// well-formed size can still be refused.
    /// </summary>
    [Theory]
    [InlineData("--check", "--bench")]
    [InlineData("--record")]
    [InlineData("--script", "a.txt", "--record", "b.txt")]
    [InlineData("--script", "a.txt", "--monkey", "3")]
    [InlineData("--monkey", "three")]
    [InlineData("--monkey")]
    [InlineData("--events", "0", "--monkey", "1")]
    [InlineData("--allow", "x")]
    [InlineData("--bench", "--headless")]
    [InlineData("--script", "a.txt", "--screenshot", "a.png")]
    [InlineData("--bench-frames", "many", "--bench")]
    [InlineData("--bench", "--bench-still", "0")]
    [InlineData("--still-probe", "--bench")]
    [InlineData("--bench", "--bench-sizes", "1440")]
    [InlineData("--bench", "--bench-sizes", "300x100")]
    [InlineData("--icons")]
    [InlineData("--icons", "out", "--check")]
    [InlineData("--bench", "--bench-sizes", "1440x720,wide")]
    [InlineData("--bench", "--bench-switches", "0")]
    [InlineData("--memory-probe", "--window-size", "1440x720,1920x1080")]
    [InlineData("--memory-probe", "--window-size", "big")]
    [InlineData("--memory-probe", "--bench")]
    [InlineData("--full-screen")]
    [InlineData("--still-probe", "--full-screen")]
    [InlineData("--window-size", "1920x1080")]
    [InlineData("--first-frame-probe", "--window-size", "1920x1080")]
    [InlineData("--hold")]
    [InlineData("--memory-probe", "--hold")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--scene")]
    [InlineData("--scene", "--windowed")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Mistakes_are_reported_not_guessed(params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        // The message matters as much as the null, since it is all a caller has to tell the user
        // what was wrong.
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Content_is_found_above_the_program_then_above_the_current_folder()
    {
        // The program's folder lies three levels below repo and the current folder one level below
        // other, so both searches have to climb to find anything.
        var exeDir = Path.Combine(_root, "repo", "src", "bin", "Debug");
        var elsewhere = Path.Combine(_root, "other", "deep");
        Directory.CreateDirectory(exeDir);
        Directory.CreateDirectory(elsewhere);
        Assert.Null(ContentLocator.Find(null, exeDir, elsewhere));

        var cwdContent = Path.Combine(_root, "other", "content");
        Directory.CreateDirectory(cwdContent);
        // Nothing lies above the program yet, so the search goes on from the current folder and
        // finds other/content.
        Assert.Equal(cwdContent, ContentLocator.Find(null, exeDir, elsewhere));

        var repoContent = Path.Combine(_root, "repo", "content");
        Directory.CreateDirectory(repoContent);
        // Both folders exist now. The one above the program wins, although it is three levels up
        // and the other only one.
        Assert.Equal(repoContent, ContentLocator.Find(null, exeDir, elsewhere));

        // A folder named outright is not replaced by a found one: if it is missing the answer is
        // null, even with two content folders in reach.
        Assert.Null(ContentLocator.Find(Path.Combine(_root, "missing"), exeDir, elsewhere));
        // Named outright, the folder wins over repo/content, which the search would have returned.
        Assert.Equal(cwdContent, ContentLocator.Find(cwdContent, exeDir, elsewhere));
    }
}
