/*
 * Runs text scripts against isolated game sessions without a window and checks which lines fail,
 * with what message, and whether the script goes on. Start builds the session, the runner and
 * their shared log; a test then usually loads a scene, calls Run with the script text and compares
 * the failing line numbers, which count from 1. Other tests cover the session itself: its fresh
 * state, its start scene and its save at the end. The last ones run the game's own scripts. Game
 * statics outlive a session, so the class sits in the GameProcessState collection, whose tests do
 * not run in parallel.
 */
using RescueStation.Desktop.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

[Collection(GameProcessState.Name)]
public class ScriptRunTests
{
    /// <summary>
    /// The caller owns the session and must dispose it, which also deletes its scratch folder. The
    /// log is the one given to both session and runner, so a test can look for errors from either.
    /// </summary>
    private static (GameSession Session, ScriptRun Run, MemoryLog Log) Start(string content)
    {
        var log = new MemoryLog();
        var session = GameSession.Isolated(content, log);
        return (session, new ScriptRun(session.Runtime, new HeadlessHost(session.Runtime), log), log);
    }

    [Fact]
    public void The_parity_script_fails_exactly_at_its_planted_lines_with_the_values_reached()
    {
        var (session, run, _) = Start(ModeFixtures.Modes);
        using var _ = session;
        var failures = run.Run(File.ReadAllText(ModeFixtures.Script("parity.txt")));

        Assert.Equal([17, 18, 19, 23, 24], failures.Select(f => f.Line));
        Assert.EndsWith("but it is '0.85'", failures[0].Message); // 0.5 s, the tap's two frames, 1 s and a drag of 33 frames: 102 frames of a 2 s fill
        Assert.EndsWith("but it is '-0.9,2'", failures[1].Message);
        Assert.Equal([false, false, false, false, true], failures.Select(f => f.Stopped));
        Assert.Contains("no object for target 'name:Nothing'", failures[4].Message);
    }

    [Theory]
    [InlineData("expect scene == Nowhere\nexpect scene == Title\nwait 0.1\nexpect scene == Nowhere", new[] { 1, 4 })]
    [InlineData("tap name:Nothing\nexpect scene == Nowhere", new[] { 1 })]
    [InlineData("bogus command\nexpect scene == Nowhere", new[] { 1 })]
    [InlineData("# a comment\n\nexpect scene == Title # and a trailing comment", new int[0])]
    [InlineData("wait 1e300\nexpect scene == Nowhere", new[] { 1 })]        // a typo, not a wait for ever
    [InlineData("wait NaN\nexpect scene == Nowhere", new[] { 1 })]
    [InlineData("drag screen:0,0 to screen:1e30,1e30\nexpect scene == Nowhere", new[] { 2 })] // bounded steps: it ends
    public void A_failed_expectation_goes_on_and_any_other_failure_stops_the_script(string body, int[] failingLines)
    {
        var (session, run, _) = Start(ModeFixtures.Modes);
        using var _ = session;
        session.Runtime.LoadSceneNow("Title");
        Assert.Equal(failingLines, run.Run(body).Select(f => f.Line));
    }

    [Theory]
    [InlineData("set static GarageController.vehicleState Amb\nexpect static GarageController.vehicleState == Amb", new int[0])]
    [InlineData("set static GarageOutdoor.vehicleName Fire Truck\nexpect static GarageOutdoor.vehicleName == Fire Truck", new int[0])]
    [InlineData("set static ControlRoom.accNum 4\nexpect static ControlRoom.accNum == 4", new int[0])]
    [InlineData("set static ControlRoom.accNum four\nexpect scene == Nowhere", new[] { 1 })]
    [InlineData("set static Nowhere.value 1", new[] { 1 })]
    [InlineData("set static GarageController.noSuchValue 1", new[] { 1 })]
    [InlineData("set static GarageController.AmbulanceDrive Elsewhere", new[] { 1 })]  // a constant
    [InlineData("set GarageController.vehicleState Amb", new[] { 1 })]
    public void Set_static_writes_a_cross_scene_value_and_refuses_what_cannot_be_written(string body, int[] failingLines)
    {
        var (session, run, _) = Start(ModeFixtures.Modes);
        using var _ = session;
        session.Runtime.LoadSceneNow("Title");
        Assert.Equal(failingLines, run.Run(body).Select(f => f.Line));
    }

    /// <summary>Logs one error line on its first frame, as a game fault would.</summary>
    public sealed class Grumbler : Component
    {
        public bool Done;

        protected internal override void Update()
        {
            // Without this guard the error would come again on later frames and be charged to
            // later script lines too, which would spoil the expected line numbers.
            if (Done) return;
            Done = true;
            Log.Error("the lamp is broken: no bulb");
        }
    }

    [Theory]
    //          script                                                       failing lines
    [InlineData("wait 0.1\nexpect scene == Title", new[] { 1 })]
    [InlineData("allow the lamp is broken\nwait 0.1\nexpect scene == Title", new int[0])]
    [InlineData("allow no bulb\nwait 0.1", new int[0])]
    [InlineData("allow the lamp is fine\nwait 0.1", new[] { 2 })]
    [InlineData("wait 0.1\nallow the lamp is broken", new[] { 1 })]
    [InlineData("allow", new[] { 1 })]
    public void An_error_line_fails_the_line_it_is_logged_on_unless_an_earlier_allow_names_it(string body, int[] failingLines)
    {
        var (session, run, _) = Start(ModeFixtures.Modes);
        using var _ = session;
        session.Runtime.LoadSceneNow("Title");
        session.Runtime.CreateObject("Grumbler").AddComponent<Grumbler>();
        var failures = run.Run(body);
        Assert.Equal(failingLines, failures.Select(f => f.Line));
        // Picks the cases whose first failure is surely the logged error; a bare 'allow' fails
        // with another message.
        if (failingLines.Length > 0 && body.StartsWith("wait", StringComparison.Ordinal))
        {
            Assert.Contains("the game logged an error: the lamp is broken: no bulb", failures[0].Message);
            Assert.Contains("add 'allow TEXT'", failures[0].Message);
            Assert.False(failures[0].Stopped); // the script goes on, as after a failed expectation
        }
    }

    /// <summary>
    /// Comments, blank lines and indentation before the first command are skipped, and the command
    /// must be the whole word 'scene', so 'sceneTitle' does not count.
    /// </summary>
    [Theory]
    [InlineData("scene Title\nwait 1", true)]
    [InlineData("# first a comment\n\n  scene Yard", true)]
    [InlineData("wait 1\nscene Title", false)]
    [InlineData("sceneTitle", false)]
    public void Only_a_first_scene_command_replaces_the_start_scene(string script, bool startsWithScene)
    {
        Assert.Equal(startsWithScene, ScriptRun.StartsWithScene(script));
    }

    [Fact]
    public void A_script_starts_as_a_fresh_install_with_nothing_of_the_players()
    {
        GarageOutdoor.vehicleName = "fireTruck"; // left over from an earlier run in this process
        var (session, run, log) = Start(ModeFixtures.Modes);
        // Declared outside the using block so that the folder can be checked after the session has
        // ended.
        string consentFile;
        using (session)
        {
            Assert.Equal("", GarageOutdoor.vehicleName);
            Assert.IsType<MemoryPreferences>(session.Runtime.Device.Preferences);
            consentFile = session.Runtime.StandIns.Settings.ConsentFile!;
            Assert.StartsWith(Path.GetTempPath(), consentFile);
            Assert.NotEqual(Path.GetDirectoryName(FilePreferences.DefaultPath), Path.GetDirectoryName(consentFile));

            // The stand-ins start at their defaults whatever the environment says; the script's standin command changes them.
            Assert.Equal(AdBehaviour.Succeed, session.Runtime.StandIns.Settings.Ads);
            Assert.Equal(ConsentBehaviour.Required, session.Runtime.StandIns.Settings.Consent);
            // A preference that was never written reads as 0, so this also shows that the store
            // starts empty.
            Assert.Empty(run.Run("scene Title\nstandin ads=offline;consent=obtained;delay=2\nexpect pref anything == 0"));
            Assert.Equal(AdBehaviour.Offline, session.Runtime.StandIns.Settings.Ads);
            Assert.Equal(ConsentBehaviour.Obtained, session.Runtime.StandIns.Settings.Consent);
            Assert.Equal(2, session.Runtime.StandIns.Settings.LoadDelay);
            Assert.Single(run.Run("standin ads=sometimes"));
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        }
        Assert.False(Directory.Exists(Path.GetDirectoryName(consentFile)));
    }

    /// <summary>
    /// Stores nothing and answers with the defaults; it exists to count the calls to Save.
    /// </summary>
    private sealed class SaveCounter : IPreferences
    {
        public int Saves;
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public void SetInt(string key, int value) { }
        public bool HasKey(string key) => false;
        public void DeleteKey(string key) { }
        public void Save() => Saves++;
    }

    [Fact]
    public void Ending_a_session_saves_the_preferences_so_a_write_that_failed_during_play_is_tried_once_more()
    {
        var prefs = new SaveCounter();
        // The counter replaces the session's own store just before the block ends, so the one save
        // counted comes from disposing the session.
        using (var s = GameSession.Isolated(ModeFixtures.Modes, new MemoryLog()))
            s.Runtime.Device.Preferences = prefs;
        Assert.Equal(1, prefs.Saves);
    }

    [Fact]
    public void The_start_scene_is_the_games_first_scene_when_the_content_has_it_else_the_demo()
    {
        // This content holds the game's first scene, while the Modes fixtures used below lack it
        // and so fall back to the demo.
        using var withFirst = new ModeFixtures.TempContent((GameContent.FirstScene, """{ "objects": [ { "name": "Logo" } ] }"""));
        using (var s = GameSession.Isolated(withFirst.Root, new MemoryLog()))
        {
            Assert.True(s.LoadStartScene(null));
            Assert.Equal(GameContent.FirstScene, s.Runtime.ActiveScene.Name);
        }
        using (var s = GameSession.Isolated(ModeFixtures.Modes, new MemoryLog()))
        {
            Assert.True(s.LoadStartScene(null));
            Assert.Equal(DemoScene.Name, s.Runtime.ActiveScene.Name);
            Assert.True(s.LoadStartScene("Yard"));
            Assert.Equal("Yard", s.Runtime.ActiveScene.Name);
        }
        var log = new MemoryLog();
        using (var s = GameSession.Isolated(ModeFixtures.Modes, log))
        {
            // False means that the named scene was not found, not that nothing is loaded: the demo
            // scene is active and an error names the scene asked for.
            Assert.False(s.LoadStartScene("Nowhere"));
            Assert.Equal(DemoScene.Name, s.Runtime.ActiveScene.Name);
            Assert.Contains(log.Errors, e => e.Contains("instead of 'Nowhere'", StringComparison.Ordinal));
        }
    }

    /// <summary>The game's scenario scripts (tests/scripts) hold headless on the repository's content.</summary>
    public static TheoryData<string> GameScripts()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal comparison, because the file system promises no order and the cases
        // should be listed the same way everywhere.
        foreach (var f in Directory.EnumerateFiles(ModeFixtures.GameScripts, "*.txt").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(GameScripts))]
    public void Every_game_script_holds_headless(string script)
    {
        var text = File.ReadAllText(Path.Combine(ModeFixtures.GameScripts, script));
        var (session, run, _) = Start(ModeFixtures.GameContent);
        using var _ = session;
        // A script that opens with its own scene command loads it itself; any other begins in the
        // scene a normal start would show.
        if (!ScriptRun.StartsWithScene(text)) session.LoadStartScene(null);
        var failures = run.Run(text);
        Assert.True(failures.Count == 0, string.Join('\n', failures.Select(f => $"{script}:{f.Line}: {f.Message}")));
    }

    /// <summary>The keys-only scripts (tests/scripts/keys-*.txt) play with keys alone: no pointer command anywhere.</summary>
    [Fact]
    public void The_keys_only_scripts_use_no_pointer()
    {
        var scripts = Directory.EnumerateFiles(ModeFixtures.GameScripts, "keys-*.txt").Order(StringComparer.Ordinal).ToArray();
        // With no matching file the loop below would check nothing and the test would pass.
        Assert.NotEmpty(scripts);
        string[] pointer = ["tap", "press", "release", "drag"];
        foreach (var f in scripts)
        {
            var lines = File.ReadAllLines(f);
            for (var i = 0; i < lines.Length; i++)
            {
                // Cuts the comment off first, then takes the first word: 'tap name:X # go' gives
                // 'tap', while '# tap here' gives an empty word and passes.
                var verb = lines[i].Split('#')[0].Trim().Split(' ')[0];
                Assert.False(pointer.Contains(verb), $"{Path.GetFileName(f)}:{i + 1}: '{lines[i]}' is a pointer command");
            }
            // A script without a single key command would meet the rule above without playing
            // anything.
            Assert.Contains(lines, l => l.StartsWith("key ", StringComparison.Ordinal));
        }
    }
}
