/*
 * Checks that the content checker reports a scene author's slip where it was made. `Plants` holds
 * one text replacement and the expected problem per row. The row test notes what the untouched
 * fixture already reports, copies the fixture to a temporary folder, edits one line there, checks
 * again and keeps only the problems that are new. A second test guards the starting point: the
 * Library scene has no problems and the Corridor's door leads to a known scene.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// Mistakes made while adding a room, caught before play: each row plants one mistake in a copy of the fixture
/// content (fixtures/mistakes: a corridor with a door to a little library) by changing one line of a scene file, and
/// expects exactly one new problem, on that file and line, with the object, the field and a message that says what to do.
/// </summary>
public class MistakeTests
{
    /// <summary>
    /// A planted mistake: in which scene file, the text replaced (on one line), the object path, field and message
    /// expected, and the text on the line the problem is reported at when that is not the planted line.
    /// </summary>
    public sealed record Plant(string Scene, string Find, string Replace, string Path, string? Field, string Message, string? ReportedAt = null);

    /// <summary>
    /// `Find` has to occur on one line only of the scene file, and `Message` is a fragment that the
    /// reported text must contain. The short floor shows the scale: 900 pixels reach 6.25 world
    /// units to each side, so 72 pixels make a unit, and the 1440 of the fixture reach 10, past the
    /// 9 that a figure needs.
    /// </summary>
    private static readonly Dictionary<string, Plant> Plants = new()
    {
        ["a door to a scene with a typo"] = new("Corridor", "\"arg\": \"Library\"", "\"arg\": \"Libary\"",
            "/Stage/LibraryDoor", "OnClick", "Button.OnClick calls CorridorManager.ReplaceScene with 'Libary', but there is no scene of that name (no scenes/Libary.json): did you mean 'Library'?"),
        ["an overlay's target with a typo"] = new("Library", "\"sceneToLoad\": \"Corridor\"", "\"sceneToLoad\": \"Coridor\"",
            "/Overlay", "sceneToLoad", "LoadingScene.sceneToLoad is 'Coridor', but there is no scene of that name (no scenes/Coridor.json): did you mean 'Corridor'?"),
        ["a fallback to a scene that is not there"] = new("Library", "\"fallbackScene\": \"Corridor\"", "\"fallbackScene\": \"Hallway\"",
            "/Overlay", "fallbackScene", "LoadingScene.fallbackScene is 'Hallway', but there is no scene of that name (no scenes/Hallway.json): name one of the scene files: 'Corridor', 'Library'"),
        ["a room with figures and no floor"] = new("Library", "\"name\": \"Floor\"", "\"name\": \"Ground\"",
            "/Stage/Anna", null, "a room with figures needs a floor, or a figure let go beside the props falls out of the world: add { \"name\": \"Floor\"",
            ReportedAt: "\"name\": \"Anna\""),
        ["a floor figures fall through"] = new("Library", "[0, -306], \"size\": [1440, 20], \"components\": [ { \"type\": \"BoxCollider2D\" }", "[0, -306], \"size\": [1440, 20], \"components\": [ { \"type\": \"BoxCollider2D\", \"IsTrigger\": true }",
            "/Stage/Floor", null, "the floor needs a solid collider, or figures fall through it"),
        ["a floor shorter than the room"] = new("Library", "\"size\": [1440, 20]", "\"size\": [900, 20]",
            "/Stage/Floor", "size", "the floor reaches from x -6.25 to 6.25 world units, but a figure can be let go anywhere from x -9 to 9"),
        ["a figure place without a collider"] = new("Library", "[ { \"type\": \"BoxCollider2D\" }, { \"type\": \"FigurePlace\" } ]", "[ { \"type\": \"FigurePlace\" } ]",
            "/Stage/Chair", null, "a place for figures needs a solid collider on its own object (add a BoxCollider2D"),
        ["a named seat with a trigger"] = new("Library", "[300, 60], \"components\": [ { \"type\": \"BoxCollider2D\" }", "[300, 60], \"components\": [ { \"type\": \"BoxCollider2D\", \"IsTrigger\": true }",
            "/Stage/bathTub", null, "\"bathTub\" is a place for figures and needs a solid collider on its own object"),
        ["a racket place without its racket"] = new("Library", "{ \"type\": \"FigurePlace\" }", "{ \"type\": \"FigurePlace\", \"offers\": \"HoldRacket\" }",
            "/Stage/Chair", "racket", "a place that offers HoldRacket needs the racket it hands to the figure"),
    };

    /// <summary>
    /// The rows carry only their names; the test looks the plant up again, which keeps the test
    /// names readable.
    /// </summary>
    public static TheoryData<string> Rows => new(Plants.Keys);

    private static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "mistakes");

    /// <summary>
    /// A new checker and scene source are made for each call, so the edited copy is read from its
    /// own root.
    /// </summary>
    private static IReadOnlyList<SceneProblem> Check(string root, string scene) =>
        GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(root))).CheckScene(scene);

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_planted_mistake_gives_one_problem_at_its_line_that_says_what_to_do(string row)
    {
        var plant = Plants[row];
        // Problems that the fixture has before the edit are kept as text, so they can be told from
        // the one planted.
        var before = Check(Fixture, plant.Scene).Select(p => p.ToString()).ToHashSet();
        var root = Directory.CreateTempSubdirectory("mistakes-").FullName;
        try
        {
            foreach (var dir in new[] { "scenes", "prefabs" })
            {
                Directory.CreateDirectory(Path.Combine(root, dir));
                foreach (var f in Directory.GetFiles(Path.Combine(Fixture, dir))) File.Copy(f, Path.Combine(root, dir, Path.GetFileName(f)));
            }
            var file = Path.Combine(root, "scenes", plant.Scene + ".json");
            var lines = File.ReadAllLines(file);
            var at = Array.FindIndex(lines, l => l.Contains(plant.Find, StringComparison.Ordinal));
            Assert.True(at >= 0, $"'{plant.Find}' is not in {plant.Scene}.json");
            // First and last match must be the same line; otherwise the edit could hit another
            // place than the one the row means.
            Assert.Equal(at, Array.FindLastIndex(lines, l => l.Contains(plant.Find, StringComparison.Ordinal)));
            // The replacement stays within its line, so `at` and the numbers of the other lines
            // remain valid for the comparisons below.
            lines[at] = lines[at].Replace(plant.Find, plant.Replace, StringComparison.Ordinal);
            File.WriteAllLines(file, lines);

            // A problem's text can hold the path of its file. The temporary root is swapped for
            // the fixture's, or an old problem would look new merely because it was read from the
            // copy.
            var added = Check(root, plant.Scene).Where(p => !before.Contains(p.ToString().Replace(root, Fixture))).ToList();

            var problem = Assert.Single(added);
            Assert.Equal(file, problem.File);
            var line = plant.ReportedAt is null ? at : Array.FindIndex(lines, l => l.Contains(plant.ReportedAt, StringComparison.Ordinal));
            Assert.Equal(line + 1, problem.Line);
            Assert.Equal(plant.Path, problem.ObjectPath);
            Assert.Equal(plant.Field, problem.Field);
            Assert.Contains(plant.Message, problem.Message, StringComparison.Ordinal);
            // The mistake has to count as an error; a warning with the right text is not enough.
            Assert.False(problem.IsWarning);
        }
        finally
        {
            // Runs after a failed assertion too, so no copies pile up in the temporary folder.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The Library must be wholly free of problems, while the Corridor is only asked to have no
    /// unknown scene name.
    /// </summary>
    [Fact]
    public void The_little_room_as_written_passes_and_its_door_is_known()
    {
        Assert.Empty(Check(Fixture, "Library"));
        Assert.DoesNotContain(Check(Fixture, "Corridor"), p => p.Message.Contains("no scene of that name", StringComparison.Ordinal));
    }
}
