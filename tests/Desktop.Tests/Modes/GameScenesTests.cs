/*
 * Checks how GameScenes offers and loads scenes, and how the problems found in their files reach
 * the log and the problem panel. The first two tests write scene files to temporary content and
 * load them through a GameRuntime, listening to the Loaded event for a report of each load. The
 * panel test needs no files: it hands made-up reports to ProblemPanelState and ProblemPanel and
 * compares the lines of text.
 */
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

[Collection(GameProcessState.Name)]
public class GameScenesTests
{
    private static GameScenes Scenes(string root) => new(GameContent.CreateSceneSource(root), null);

    [Fact]
    public void The_content_scenes_come_first_then_the_demo_and_a_scene_file_replaces_a_built_in_scene_of_its_name()
    {
        Assert.Equal(["Title", "Yard", DemoScene.Name], Scenes(ModeFixtures.Modes).SceneNames);

        using var content = new ModeFixtures.TempContent((DemoScene.Name, """{ "objects": [ { "name": "Their demo" } ] }"""));
        var scenes = Scenes(content.Root);
        // The name is listed once although both a file and the built-in scene carry it, and the
        // load below gives the file's object.
        Assert.Equal([DemoScene.Name], scenes.SceneNames);
        var rt = new GameRuntime(scenes, new MemoryLog());
        Assert.True(rt.LoadSceneNow(DemoScene.Name));
        Assert.NotNull(rt.Find("Their demo"));
        Assert.Null(rt.Find("Fountain"));
    }

    [Fact]
    public void Each_load_reports_its_problems_once_in_the_log_and_to_the_window()
    {
        // Faulty has two mistakes, a misspelt field and an unknown component type, but can still
        // be built. Torn ends in the middle of its JSON, so nothing can be built from it.
        using var content = new ModeFixtures.TempContent(
            ("Good", """{ "objects": [ { "name": "Fine" } ] }"""),
            ("Faulty", "{ \"objects\": [\n  { \"name\": \"A\", \"positon\": [1, 2] },\n  { \"name\": \"B\", \"components\": [ { \"type\": \"Nope\" } ] } ] }"),
            ("Torn", "{ \"objects\": [ "));
        var scenes = Scenes(content.Root);
        var reports = new List<SceneLoadReport>();
        scenes.Loaded += reports.Add;
        var log = new MemoryLog();
        var rt = new GameRuntime(scenes, log);

        Assert.True(rt.LoadSceneNow("Faulty"));
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal(log.Errors, reports[^1].Problems.Select(p => p.ToString()));
        Assert.True(reports[^1].Built);

        Assert.False(rt.LoadSceneNow("Torn"));
        Assert.False(reports[^1].Built);
        // A failed load leaves the scene that was active before in place.
        Assert.Equal("Faulty", rt.ActiveScene.Name);

        Assert.True(rt.LoadSceneNow(DemoScene.Name));
        Assert.Equal(new SceneLoadReport(DemoScene.Name, true, []), reports[^1]);
    }

    [Fact]
    public void The_panel_lists_the_current_scenes_problems_relative_to_the_content_and_keeps_a_failed_load_over_its_fallback()
    {
        var root = Path.Combine(Path.GetTempPath(), "content");
        // Builds a problem with a full path under the root, so the expected lines show that the
        // panel cuts the root off. The folder is never created.
        SceneProblem At(string scene, int line) => new(Path.Combine(root, "scenes", scene + ".json"), line, "/A", "Seat.label", "wrong");
        var panel = new ProblemPanelState(root);

        Assert.Empty(panel.OnLoad(new SceneLoadReport("Clean", true, [])));

        var faulty = panel.OnLoad(new SceneLoadReport("Faulty", true, [At("Faulty", 3), At("Faulty", 9)]));
        Assert.Equal(["Scene 'Faulty': 2 problems in its files (the rest of the scene works)",
            "scenes/Faulty.json:3: /A Seat.label: wrong", "scenes/Faulty.json:9: /A Seat.label: wrong"], faulty);

        // Order matters from here: the panel remembers a failed load through exactly one more
        // clean load, so its message is not wiped by the fallback scene, and the load after that
        // clears it.
        var torn = panel.OnLoad(new SceneLoadReport("Torn", false, [At("Torn", 4)]));
        Assert.Equal(["Scene 'Torn' could not be loaded:", "scenes/Torn.json:4: /A Seat.label: wrong"], torn);
        Assert.Equal(torn, panel.OnLoad(new SceneLoadReport(DemoScene.Name, true, [])));  // the fallback right after it
        Assert.Empty(panel.OnLoad(new SceneLoadReport("Clean", true, [])));               // and gone at the next load

        var many = ProblemPanel.Lines(new SceneLoadReport("Many", true, Enumerable.Range(1, 20).Select(i => At("Many", i)).ToList()), root);
        // One heading, the problems up to the limit, and one line counting the rest; this needs a
        // limit below 20.
        Assert.Equal(1 + ProblemPanel.MaxProblems + 1, many.Count);
        Assert.Equal($"... and {20 - ProblemPanel.MaxProblems} more (all are in the log)", many[^1]);

        var longOne = new SceneProblem(Path.Combine(root, "scenes", "Long.json"), 1, "/A", null, new string('x', 400));
        Assert.Equal(ProblemPanel.MaxLineLength, ProblemPanel.Lines(new SceneLoadReport("Long", true, [longOne]), root)[1].Length);
    }
}
