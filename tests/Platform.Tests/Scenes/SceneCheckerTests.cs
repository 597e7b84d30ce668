/*
 * Tests SceneChecker on the sound "content" folder, with and without contracts. A contract is a
 * callback tied to one scene name, or to null for every scene; AddContract returns the checker so
 * calls can be chained, and the callbacks run later, inside CheckAll or CheckScene. Each test
 * builds its own checker, so contracts do not carry over from one test to another.
 */
namespace RescueStation.Platform.Tests.Scenes;

public class SceneCheckerTests
{
    private static SceneChecker Checker() => new(Fixtures.Root("content"), Fixtures.Registry());

    private static string ContentFile(string relative) => Path.Combine(Fixtures.Root("content"), relative);

    /// <summary>The line of the object whose first key line holds <paramref name="text"/> (its '{' is the line before).</summary>
    private static int ObjectLine(string file, string text) =>
        Array.FindIndex(File.ReadAllLines(file), l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Sound_content_checks_clean()
    {
        Assert.Empty(Checker().CheckAll());
    }

    [Fact]
    public void Contracts_that_hold_report_nothing()
    {
        var checker = Checker().AddContract("Station Room", c =>
        {
            c.RequireObject("/Canvas/Overlay");
            c.RequireObject("Cushion");
            c.RequireComponent<OverlayPanel>("/Canvas/Overlay");
            c.RequireChildComponent<UiImage>("/Canvas/Overlay", 0);
            // The length has to match exactly: the scene lists four seats, and the next test shows
            // that asking for 5 is reported.
            c.RequireLength<RoomController>("/Room", "seats", 4);
            c.RequireTag("/Bench/Left", "charcter");
        });
        Assert.Empty(checker.CheckAll());
    }

    [Fact]
    public void Broken_contracts_name_the_line_where_the_object_is_written_in_the_scene_or_its_prefab()
    {
        // The two RequireChildComponent calls fail in different ways. Child 0 exists but has no
        // TextLabel, so the problem lands on the child, Bar. There is no child 5, so that problem
        // lands on the overlay itself, with "children" as its field.
        var checker = Checker()
            .AddContract("Station Room", c =>
            {
                c.RequireObject("/Canvas/Missing");
                c.RequireChildComponent<TextLabel>("/Canvas/Overlay", 0);
                c.RequireChildComponent<TextLabel>("/Canvas/Overlay", 5);
                c.RequireLength<RoomController>("/Room", "seats", 5);
                c.RequireLength<RoomController>("/Room", "sofas", 1);
                c.RequireTag("/Bench/Left", "sofa");
            })
            .AddContract("Gym Room", c => c.RequireObject("/Canvas"))
            .AddContract(null, c => throw new InvalidOperationException("oops"));

        var problems = checker.CheckScene("Station Room").Select(p => (p.File, p.Line, p.ObjectPath, p.Field)).ToList();
        var scene = ContentFile("scenes/Station Room.json");
        var bench = ContentFile("prefabs/Bench.json");
        var overlay = ContentFile("prefabs/LoadingOverlay.json");
        var roomLine = ObjectLine(scene, "\"name\": \"Room\"");
        Assert.Equal(new (string, int, string, string?)[]
        {
            (bench, ObjectLine(bench, "\"prefab\": \"Figure\""), "/Bench/Left", "tag"),
            (overlay, ObjectLine(overlay, "\"name\": \"Bar\""), "/Canvas/Overlay/Bar", null),
            (scene, 1, "/Canvas/Missing", null),
            (scene, 1, "", null),
            (scene, roomLine, "/Room", "RoomController.seats"),
            (scene, roomLine, "/Room", "RoomController.sofas"),
            (scene, ObjectLine(scene, "\"prefab\": \"LoadingOverlay\""), "/Canvas/Overlay", "children"),
        }.OrderBy(p => p.Item1, StringComparer.Ordinal).ThenBy(p => p.Item2), problems);

        // The Gym Room contract applies to Gym Room only; the one for every scene throws there too.
        var gym = checker.CheckScene("Gym Room");
        Assert.Equal(2, gym.Count);
        Assert.Contains(gym, p => p.ObjectPath == "/Canvas" && p.Message.Contains("needs an object", StringComparison.Ordinal));
        Assert.Contains(gym, p => p.Message.Contains("threw InvalidOperationException: oops", StringComparison.Ordinal));
    }

    [Fact]
    public void The_checker_leaves_the_running_game_current_and_wakes_nothing()
    {
        var (rt, _) = Fixtures.Runtime("content");
        rt.LoadSceneNow("Station Room");
        OverlayPanel? seen = null;
        var checker = Checker().AddContract("Station Room", c =>
        {
            var overlay = c.RequireComponent<OverlayPanel>("/Canvas/Overlay")!;
            overlay.Owner.Show(); // a contract must not wake anything even when it shows an object
            seen = overlay;
        });
        checker.CheckAll();
        // Current is static, so a checker that builds scenes of its own could replace it. The
        // running game must still be the current one after CheckAll returns.
        Assert.Same(rt, GameRuntime.Current);
        Assert.NotNull(seen);
        // The contract was given the checker's own copy of the overlay, so showing it there did
        // not touch the object in the running scene.
        Assert.NotSame(rt.Find("/Canvas/Overlay")!.GetComponent<OverlayPanel>(), seen);
    }
}
