/*
 * Runs the content check over fixture folders and small temporary scenes, and compares its printed
 * lines and exit code with what is expected. The tests go through the Check helper, which runs
 * CheckMode.Run on a scene source and splits its output into lines. The problems come first and
 * the summary is the last line; errors make the exit code 1, while warnings leave it at 0. The
 * broken fixture is checked once and its result shared, and PlantedFaults is the list that result
 * is held against.
 */
using RescueStation.Desktop.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

public class CheckModeTests
{
    /// <summary>The faults planted in tests/fixtures/broken, as its README lists them: file, line, object path and field.</summary>
    public static readonly TheoryData<string, int, string, string> PlantedFaults = new()
    {
        { "scenes/Broken Garage.json", 8, "/Garage", "RoomController.visits" },
        { "scenes/Broken Garage.json", 9, "/Garage", "RoomController.sped" },
        { "scenes/Broken Garage.json", 10, "/Garage", "RoomController.Visits" },
        { "scenes/Broken Garage.json", 11, "/Garage", "RoomController._secret" },
        { "scenes/Broken Garage.json", 12, "/Garage", "RoomController.door" },
        { "scenes/Broken Garage.json", 13, "/Garage", "RoomController.overlay" },
        { "scenes/Broken Garage.json", 16, "/Garage", "type" },
        { "scenes/Broken Garage.json", 17, "/Garage", "Bell.Volume" },
        { "scenes/Broken Garage.json", 21, "/Garage/Door", "positon" },
        { "scenes/Broken Lamps.json", 8, "/Lamps", "RoomController.icon" },
        { "scenes/Broken Lamps.json", 9, "/Lamps", "RoomController.bell" },
        { "scenes/Broken Lamps.json", 10, "/Lamps", "RoomController.frames[1]" },
        { "scenes/Broken Lamps.json", 12, "/Lamps", "RoomController.onArrive[0]" },
        { "scenes/Broken Lamps.json", 13, "/Lamps", "RoomController.onArrive[1]" },
        { "scenes/Broken Lamps.json", 14, "/Lamps", "RoomController.onArrive[2]" },
        { "scenes/Broken Lamps.json", 15, "/Lamps", "RoomController.onArrive[3]" },
        { "scenes/Broken Lamps.json", 16, "/Lamps", "RoomController.onArrive[4]" },
        { "scenes/Broken Lamps.json", 23, "/Street", "prefab" },
        { "scenes/Broken Paths.json", 8, "/Hall", "RoomController.seats[0]" },
        { "scenes/Broken Paths.json", 8, "/Hall", "RoomController.seats[2]" },
        { "scenes/Broken Paths.json", 9, "/Hall", "RoomController.tint" },
        { "scenes/Broken Paths.json", 10, "/Hall", "RoomController.weather" },
        { "scenes/Broken Paths.json", 11, "/Hall", "RoomController.offset" },
        { "scenes/Broken Paths.json", 20, "/Hall Lamp/Bulb", "UiImage" },
        { "scenes/Broken Paths.json", 21, "/Hall Lamp", "overrides" },
        { "scenes/Broken Paths.json", 22, "/Hall Lamp", "Seat.label" },
        { "prefabs/Sconce.json", 3, "/Sconce", "Seat.face" },
    };

    /// <summary>
    /// Lazy runs the check on first use and keeps the result, so the theory's 27 rows and the
    /// summary test read one run instead of repeating it.
    /// </summary>
    private static readonly Lazy<(int Exit, string[] Lines)> Broken = new(() => Check(
        new ContentSceneSource(ModeFixtures.Root("broken"), ModeFixtures.BrokenRegistry(), new FileAssetCatalog(ModeFixtures.Root("broken"))),
        null, ModeFixtures.Root("broken")));

    /// <summary>
    /// Null contracts leave out the game's own rules, so only the files themselves are judged.
    /// relativeTo is the folder the printed paths start from, which is why the tests can expect
    /// "scenes/..." wherever the content lies. Trimming the entries also removes the carriage
    /// return of Windows line ends.
    /// </summary>
    private static (int Exit, string[] Lines) Check(ContentSceneSource source, Func<SceneChecker, SceneChecker>? contracts, string relativeTo)
    {
        var output = new StringWriter();
        var exit = CheckMode.Run(source, contracts, output, relativeTo);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Theory]
    [MemberData(nameof(PlantedFaults))]
    public void Each_planted_fault_is_printed_once_with_its_file_line_object_and_field(string file, int line, string path, string field)
    {
        // The prefix runs through the colon after the field, so a longer field name cannot match,
        // and the ordinal comparison keeps RoomController.visits apart from RoomController.Visits.
        // Single fails both when a fault is missed and when it is printed twice.
        var printed = Broken.Value.Lines.Where(l => l.StartsWith($"{file}:{line}: {path} {field}: ", StringComparison.Ordinal)).ToList();
        Assert.Single(printed);
    }

    [Fact]
    public void The_broken_fixture_prints_only_its_planted_faults_a_summary_and_fails()
    {
        var (exit, lines) = Broken.Value;
        Assert.Equal(1, exit);
        // One line for each planted fault and one for the summary: 27 + 1 = 28. With the test
        // above, this leaves no room for an unplanned problem, so a fault added to the fixture
        // needs a row in PlantedFaults and new totals here.
        Assert.Equal(PlantedFaults.Count() + 1, lines.Length);
        Assert.Equal("3 scenes, 2 prefabs, 27 problems (1 warning)", lines[^1]);
        // The one warning is counted within the 27 problems, not on top of them.
        Assert.Contains(lines, l => l.Contains("RoomController.seats[0]: warning: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_not_json_is_one_problem_at_its_line()
    {
        var root = ModeFixtures.Root("malformed");
        var (exit, lines) = Check(new ContentSceneSource(root, ModeFixtures.BrokenRegistry()), null, root);
        Assert.Equal(1, exit);
        Assert.StartsWith("scenes/Torn.json:4: malformed JSON", lines[0]);
        // The scene still counts as one scene although it could not be read.
        Assert.Equal("1 scene, 0 prefabs, 1 problem", lines[^1]);
    }

    [Fact]
    public void Clean_content_prints_the_summary_alone_and_passes()
    {
        var (exit, lines) = Check(GameContent.CreateSceneSource(ModeFixtures.Modes), GameContent.AddContracts, ModeFixtures.Modes);
        Assert.Equal(0, exit);
        Assert.Equal(["2 scenes, 0 prefabs, 0 problems"], lines);
    }

    [Fact]
    public void Warnings_alone_are_printed_but_do_not_fail_the_check()
    {
        // Two children are called Seat, so the path ./Seat fits both and is reported as a warning.
        // The component stands on the second line of the text, hence the 2 in the expected line.
        using var content = new ModeFixtures.TempContent(("Twins", """
            { "objects": [
              { "name": "Room", "components": [ { "type": "Button", "TargetImage": "./Seat" } ],
                "children": [ { "name": "Seat", "components": [ { "type": "UiImage" } ] }, { "name": "Seat" } ] } ] }
            """));
        // The exit code is 0 even though the summary counts a problem, because that problem is a
        // warning.
        var (exit, lines) = Check(GameContent.CreateSceneSource(content.Root), GameContent.AddContracts, content.Root);
        Assert.Equal(0, exit);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("scenes/Twins.json:2: /Room Button.TargetImage: warning: ", lines[0]);
        Assert.Equal("1 scene, 0 prefabs, 1 problem (1 warning)", lines[1]);
    }

    [Fact]
    public void The_games_contracts_are_checked_on_every_scene()
    {
        // The JSON itself is well formed; the problem comes from the rules
        // GameContent.AddContracts adds, which want a Progressbar on a LoadingScene.
        using var content = new ModeFixtures.TempContent(("Lobby", """
            { "objects": [ { "name": "Overlay", "components": [ { "type": "LoadingScene", "sceneToLoad": "Corridor" } ] } ] }
            """));
        var (exit, lines) = Check(GameContent.CreateSceneSource(content.Root), GameContent.AddContracts, content.Root);
        Assert.Equal(1, exit);
        Assert.StartsWith("scenes/Lobby.json:1: /Overlay Progressbar: the loading overlay needs its bar", lines[0]);
    }
}
