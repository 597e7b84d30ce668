/*
 * Turns each .scenario file into a test row and runs its text through a ScenarioRunner on a new
 * runtime with a headless host. The runtime and the runner write to one MemoryLog, and a failure
 * prints that log beside the result.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>Plays every scenario script of tests/scripts headless against the real scenes.</summary>
public class ScenarioScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // The scripts are found relative to the content folder's parent, so tests/scripts has to
        // stay beside that folder.
        var dir = Path.Combine(Path.GetDirectoryName(ContentFolder.Path)!, "tests", "scripts");
        foreach (var f in Directory.GetFiles(dir, "*.scenario").OrderBy(f => f, StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_scenario_script_plays_through_headless(string script)
    {
        // Comes before the runtime is built, so that a row does not start from process-wide state
        // left by an earlier one.
        GameContent.ResetProcessState();
        var log = new MemoryLog();
        var rt = new GameRuntime(GameContent.CreateSceneSource(ContentFolder.Path), log);
        var path = Path.Combine(Path.GetDirectoryName(ContentFolder.Path)!, "tests", "scripts", script);
        var runner = new ScenarioRunner(rt, new HeadlessScenarioHost(rt), log);
        var result = runner.Run(File.ReadAllText(path));
        Assert.True(result.Passed, $"{script} {result}\n--- log ---\n{log.AllText}");
    }
}
