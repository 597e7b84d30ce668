/*
 * Tests what faulty content leads to: SceneChecker must report each planted fault at its place,
 * and GameRuntime must still load whatever is good. BrokenFaults is the table for both checker
 * tests; one looks up each row among the problems, the other compares the two whole sets. Moving a
 * line in the "broken" folder therefore means changing the table too. The other tests load scenes
 * in a runtime of their own and look at the log and the resulting objects. The last two cover a
 * malformed file and a missing one, which do stop a load.
 */
namespace RescueStation.Platform.Tests.Scenes;

public class SceneProblemTests
{
    /// <summary>Every fault planted in tests/fixtures/broken (see its README): file, line, object path, field, part of the message.</summary>
    public static readonly TheoryData<string, int, string, string?, string> BrokenFaults = new()
    {
        { "scenes/Broken Garage.json", 8, "/Garage", "RoomController.visits", "expected a whole number (int), not the string \"three\"" },
        { "scenes/Broken Garage.json", 9, "/Garage", "RoomController.sped", "no public field or settable property 'sped'" },
        { "scenes/Broken Garage.json", 10, "/Garage", "RoomController.Visits", "did you mean 'visits'?" },
        { "scenes/Broken Garage.json", 11, "/Garage", "RoomController._secret", "not public" },
        { "scenes/Broken Garage.json", 12, "/Garage", "RoomController.door", "reference './Shutter' finds nothing" },
        { "scenes/Broken Garage.json", 13, "/Garage", "RoomController.overlay", "'/Garage/Lamp' is an object with no OverlayPanel" },
        { "scenes/Broken Garage.json", 16, "/Garage", "type", "unknown component type 'Glowstick'" },
        { "scenes/Broken Garage.json", 17, "/Garage", "Bell.Volume", "threw ArgumentOutOfRangeException" },
        { "scenes/Broken Garage.json", 21, "/Garage/Door", "positon", "unknown key 'positon' (did you mean 'position'?)" },
        { "scenes/Broken Lamps.json", 8, "/Lamps", "RoomController.icon", "no sprite 'lamp-of'" },
        { "scenes/Broken Lamps.json", 9, "/Lamps", "RoomController.bell", "no sound 'ding'" },
        { "scenes/Broken Lamps.json", 10, "/Lamps", "RoomController.frames[1]", "no sprite 'lamp-gone'" },
        { "scenes/Broken Lamps.json", 12, "/Lamps", "RoomController.onArrive[0]", "ReplaceScene needs an \"arg\"" },
        { "scenes/Broken Lamps.json", 13, "/Lamps", "RoomController.onArrive[1]", "no public method 'Explode'" },
        { "scenes/Broken Lamps.json", 14, "/Lamps", "RoomController.onArrive[2]", "SetLevel does not take one String argument" },
        { "scenes/Broken Lamps.json", 15, "/Lamps", "RoomController.onArrive[3]", "2 components on '/Lamps' have a method 'Ring'" },
        { "scenes/Broken Lamps.json", 16, "/Lamps", "RoomController.onArrive[4]", "binding target '/Nowhere' finds nothing" },
        { "scenes/Broken Lamps.json", 23, "/Street", "prefab", "no prefab 'Streetlight'" },
        { "scenes/Broken Paths.json", 8, "/Hall", "RoomController.seats[0]", "path './Seat' is ambiguous" },
        { "scenes/Broken Paths.json", 8, "/Hall", "RoomController.seats[2]", "reference './Seat[2]' finds nothing" },
        { "scenes/Broken Paths.json", 9, "/Hall", "RoomController.tint", "colour channels are 0..1" },
        { "scenes/Broken Paths.json", 10, "/Hall", "RoomController.weather", "not the string \"Stormy\"" },
        { "scenes/Broken Paths.json", 11, "/Hall", "RoomController.offset", "expected [x, y], not an array of 3 values" },
        { "scenes/Broken Paths.json", 20, "/Hall Lamp/Bulb", "UiImage", "no UiImage to override" },
        { "scenes/Broken Paths.json", 21, "/Hall Lamp", "overrides", "override path 'Shade' finds nothing" },
        { "scenes/Broken Paths.json", 22, "/Hall Lamp", "Seat.label", "expected a string, not the number 5" },
        { "prefabs/Sconce.json", 3, "/Sconce", "Seat.face", "'..' leaves the prefab" },
    };

    /// <summary>
    /// The check runs once, on first use, and its list is shared by the rows of the theory and the
    /// test after it. It is static because xUnit makes a new class instance for each case.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SceneProblem>> BrokenProblems =
        new(() => new SceneChecker(Fixtures.Root("broken"), Fixtures.Registry()).CheckAll());

    /// <summary>
    /// The table writes paths with forward slashes, so the separators Windows uses are replaced
    /// before comparing.
    /// </summary>
    private static string Relative(SceneProblem p) => Path.GetRelativePath(Fixtures.Root("broken"), p.File).Replace('\\', '/');

    [Theory]
    [MemberData(nameof(BrokenFaults))]
    public void Each_planted_fault_is_reported_with_its_file_line_object_and_field(string file, int line, string path, string? field, string message)
    {
        var match = BrokenProblems.Value.Where(p => Relative(p) == file && p.Line == line && p.Field == field).ToList();
        var problem = Assert.Single(match);
        Assert.Equal(path, problem.ObjectPath);
        Assert.Contains(message, problem.Message);
        Assert.StartsWith($"{problem.File}:{line}: {path} {field}: ", problem.ToString());
    }

    [Fact]
    public void The_checker_reports_nothing_but_the_planted_faults_and_only_the_ambiguous_path_as_a_warning()
    {
        // Duplicates are kept in both lists, so a fault reported twice fails the comparison just
        // as a missing or unplanned one does.
        var reported = BrokenProblems.Value.Select(p => (Relative(p), p.Line, p.Field)).ToList();
        var planted = BrokenFaults.Select(row => ((string)row[0], (int)row[1], (string?)row[3])).ToList();
        // Both sides are sorted because the table's order need not be the checker's. Tuples
        // compare by file, then line, then field.
        Assert.Equal(planted.Order(), reported.Order());
        Assert.Equal("RoomController.seats[0]", Assert.Single(BrokenProblems.Value, p => p.IsWarning).Field);
    }

    [Fact]
    public void Loading_a_scene_with_faults_logs_each_once_and_keeps_everything_valid()
    {
        var (rt, log) = Fixtures.Runtime("broken");
        // Faults in single values do not fail the load; true means the scene was built and made
        // active.
        Assert.True(rt.LoadSceneNow("Broken Garage"));

        var errors = log.Errors.ToList();
        // Nine, one for each Broken Garage row in BrokenFaults, so the runtime and the checker
        // find the same number.
        Assert.Equal(9, errors.Count);
        Assert.Equal(errors.Count, errors.Distinct().Count());
        // The full path followed by a colon comes first, in the same form as
        // SceneProblem.ToString, so the line number follows directly.
        Assert.All(errors, e => Assert.StartsWith(Path.Combine(Fixtures.Root("broken"), "scenes", "Broken Garage.json") + ":", e));

        var room = rt.Find("/Garage")!.GetComponent<RoomController>()!;
        Assert.Equal("Garage", room.title); // written after the faulty fields
        // The scene holds the string "three" here. It is refused, not converted, and the field
        // keeps its default of 0.
        Assert.Equal(0, room.visits);
        Assert.Null(room.door);
        var bell = rt.Find("/Garage")!.GetComponent<Bell>()!;
        Assert.Equal(2, bell.rings);
        // The Volume setter threw on the written value, so the earlier 1 stays, while rings on the
        // same Bell was still set.
        Assert.Equal(1f, bell.Volume);
        Assert.Equal(2, rt.Find("/Garage")!.Components.Count); // the unknown component is left out
        Assert.Equal("lamp-off", rt.Find("/Garage/Lamp")!.GetComponent<SpriteView>()!.Sprite!.Name);
        // The door's misspelt "positon" key is skipped alone; the size on the same object still
        // applies.
        Assert.Equal(new System.Numerics.Vector2(2, 3), rt.Find("/Garage/Door")!.Size);
    }

    [Fact]
    public void Faulty_bindings_are_left_out_of_their_list_and_the_good_one_still_calls()
    {
        var (rt, _) = Fixtures.Runtime("broken");
        Assert.True(rt.LoadSceneNow("Broken Lamps"));
        var lamps = rt.Find("/Lamps")!.GetComponent<RoomController>()!;
        // Entries 0 to 4 are the faulty ones in BrokenFaults. They are dropped rather than left as
        // null, so the good entry moves up to index 0.
        var binding = Assert.Single(lamps.onArrive);
        binding.Invoke();
        Assert.Equal(new[] { "SetLevel 3" }, lamps.Calls);
        // Arrays behave differently from the binding list: the sprite that was not found leaves
        // null in slot 1, and "lamp-off" stays at index 2.
        Assert.Equal(new[] { "lamp-on", null, "lamp-off" }, lamps.frames.Select(f => f?.Name));
        Assert.Equal(2, rt.Find("/Street")!.LocalPosition.X); // a stand-in for the missing prefab keeps the instance's place
    }

    [Fact]
    public void A_fault_in_a_prefab_instanced_twice_is_logged_once_and_both_instances_load()
    {
        var (rt, log) = Fixtures.Runtime("broken");
        Assert.True(rt.LoadSceneNow("Broken Paths"));
        Assert.Single(log.Errors, e => e.Contains("Sconce.json:3:", StringComparison.Ordinal));
        Assert.Equal("sconce", rt.Find("/Sconce A")!.GetComponent<Seat>()!.label);
        Assert.Equal("sconce", rt.Find("/Sconce B")!.GetComponent<Seat>()!.label);

        // A bad element keeps its slot, so indices stay where the scene put them.
        var seats = rt.Find("/Hall")!.GetComponent<RoomController>()!.seats;
        Assert.Equal(3, seats.Length);
        // The ambiguous './Seat' is only a warning: it takes the first match, child 0, where the
        // missing './Seat[2]' gives null.
        Assert.Same(rt.Find("/Hall")!.GetChild(0), seats[0]);
        Assert.Same(rt.Find("/Hall")!.GetChild(1), seats[1]);
        Assert.Null(seats[2]);
        // The good part of a faulty override block still applies.
        Assert.True(rt.Find("/Hall Lamp")!.GetComponent<Seat>()!.taken);
        // The override block also tries to set label to the number 5. That is refused, so the
        // label stays "lamp" while taken from the same block is applied.
        Assert.Equal("lamp", rt.Find("/Hall Lamp")!.GetComponent<Seat>()!.label);
    }

    [Fact]
    public void A_file_that_is_not_json_fails_the_load_with_its_line_and_the_current_scene_stays()
    {
        var (rt, log) = Fixtures.Runtime("malformed");
        // A new runtime already has an active scene before any load, and a failed load must leave
        // that same object in place.
        var before = rt.ActiveScene;
        // Contains does not depend on the file being valid JSON, so the false below comes from
        // reading the file and not from an unknown name.
        Assert.True(rt.Scenes.Contains("Torn"));
        Assert.False(rt.LoadSceneNow("Torn"));
        Assert.Same(before, rt.ActiveScene);
        var error = Assert.Single(log.Errors);
        Assert.StartsWith(Path.Combine(Fixtures.Root("malformed"), "scenes", "Torn.json") + ":4: malformed JSON", error);
    }

    [Fact]
    public void A_missing_scene_file_fails_the_build()
    {
        var source = Fixtures.Source("content");
        var log = new MemoryLog();
        var rt = new GameRuntime(source, log);
        // Build is called directly, with the runtime supplying just a scene to build into. A
        // missing file gives false and one logged message rather than an exception.
        Assert.False(source.Build("Nowhere", rt.ActiveScene, log));
        Assert.Contains("scene 'Nowhere' has no file", Assert.Single(log.Errors));
    }
}
