/*
 * Loads small scenes written as JSON through ContentSceneSource and GameRuntime, then checks the
 * objects that come out or the error that is logged. The constructor writes two prefabs into a
 * temporary content folder; a test hands its objects to Load, which puts them in scenes/Room.json
 * and loads that scene. Built adds the demand that no error was logged and looks up one object by
 * path. Tests of mistakes call Load directly, because they need the errors. xUnit makes a new
 * instance for each test case, so each has its own folder, which Dispose removes.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Scenes;

/// <summary>
/// The forms that stand for what would otherwise be computed by hand: placement by the art's rectangle, repeated
/// objects, prefab parameters. Each builds the same objects as the plain form it stands for.
/// </summary>
public sealed class WrittenFormsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "written-forms-" + Guid.NewGuid().ToString("N"));

    public WrittenFormsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        // Each parameter has a default and lands where a test can read it back: size as a number
        // in both "size" and visits, art as the root's title, pop as the title of a child, which
        // shows that a parameter reaches below the prefab's root.
        File.WriteAllText(Path.Combine(_root, "prefabs", "Bubble.json"), """
            {
              "name": "Bubble",
              "parameters": { "art": "bubble", "size": 54, "pop": "pop" },
              "size": ["$size", "$size"],
              "components": [ { "type": "RoomController", "title": "$art", "visits": "$size" } ],
              "children": [ { "name": "Pop", "components": [ { "type": "RoomController", "title": "$pop" } ] } ]
            }
            """);
        // Declares no parameters, so a "with" on it is a mistake. It is itself a frame, so Star is
        // measured on its 100 x 50 picture and needs no Canvas above it.
        File.WriteAllText(Path.Combine(_root, "prefabs", "Sticker.json"), """
            { "name": "Sticker", "frame": true, "size": [100, 50], "children": [ { "name": "Star", "rect": [10, 10, 20, 20] } ] }
            """);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the log unchecked, so the caller decides whether errors are allowed. A mistake in
    /// one object is logged while LoadSceneNow still returns true, which is why the mistake tests
    /// get past the assertion here; if the load does fail, the log's text becomes the failure
    /// message.
    /// </summary>
    private (GameRuntime Runtime, MemoryLog Log) Load(string objects)
    {
        File.WriteAllText(Path.Combine(_root, "scenes", "Room.json"), "{ \"objects\": [\n" + objects + "\n] }");
        var log = new MemoryLog();
        var rt = new GameRuntime(new ContentSceneSource(_root, Fixtures.Registry()), log);
        Assert.True(rt.LoadSceneNow("Room"), log.AllText);
        return (rt, log);
    }

    /// <summary>
    /// For forms that must be accepted: a logged error fails the test even if the object was built,
    /// and a path that finds nothing throws with that path in the message.
    /// </summary>
    private SceneObject Built(string objects, string path)
    {
        var (rt, log) = Load(objects);
        Assert.False(log.Errors.Any(), log.AllText);
        return rt.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    }

    /// <summary>
    /// The arithmetic is the rectangle's centre minus the picture's centre, with y turned over. For
    /// [300, 400, 480, 120] the centre is (540, 460) and the canvas's is (720, 360), which gives
    /// (-180, -100). In the nested case C lands at (-180, 4) and T at (-375, 4) from the canvas, so
    /// T's local position is (-195, 0). In the Van, (402, 132) against (260, 130) gives (142, -2),
    /// and the scale of 1.2 plays no part.
    /// </summary>
    [Theory]
    // A rectangle on the 1440 x 720 picture: its centre from the canvas's centre, y up.
    [InlineData("""{ "name": "Stage", "components": [ { "type": "Canvas" } ], "children": [ { "name": "T", "rect": [300, 400, 480, 120] } ] }""", "/Stage/T", -180, -100, 480, 120)]
    // Under a parent placed by its own rectangle, the position is the parent's offset taken off.
    [InlineData("""{ "name": "Stage", "components": [ { "type": "Canvas" } ], "children": [ { "name": "C", "rect": [290, 116, 500, 480], "children": [ { "name": "T", "rect": [290, 116, 110, 480] } ] } ] }""", "/Stage/C/T", -195, 0, 110, 480)]
    // The pivot is the point of the rectangle the position names.
    [InlineData("""{ "name": "Stage", "components": [ { "type": "Canvas" } ], "children": [ { "name": "T", "pivot": [0, 1], "rect": [0, 0, 100, 50] } ] }""", "/Stage/T", -720, 360, 100, 50)]
    // A point: the position only.
    [InlineData("""{ "name": "Stage", "components": [ { "type": "Canvas" } ], "children": [ { "name": "T", "size": [8, 8], "point": [720, 0] } ] }""", "/Stage/T", 0, 360, 8, 8)]
    // A frame: the rectangle is read on the framed object's own picture (its size), whatever its scale.
    [InlineData("""{ "name": "Van", "frame": true, "size": [520, 260], "scale": 1.2, "position": [50, 0], "children": [ { "name": "Door", "rect": [342, 68, 120, 128] } ] }""", "/Van/Door", 142, -2, 120, 128)]
    // A prefab marked as a frame places its own children wherever the instance goes.
    [InlineData("""{ "prefab": "Sticker", "position": [5, 5] }""", "/Sticker/Star", -30, 5, 20, 20)]
    public void An_object_placed_by_the_art_lands_where_its_rectangle_says(string objects, string path, float x, float y, float w, float h)
    {
        var o = Built(objects, path);
        // The position is compared in the parent's space, so moving the parent, as the Van and
        // Sticker cases do, must not change it.
        Assert.Equal(new Vector2(x, y), new Vector2(o.LocalPosition.X, o.LocalPosition.Y));
        Assert.Equal(new Vector2(w, h), o.Size);
    }

    [Fact]
    public void A_repeat_builds_one_object_for_each_entry_with_the_entry_on_top_and_its_index_in_the_name()
    {
        // Covers both kinds of repeat: a list, whose entries are laid over the shared keys, and a
        // count with a step. The two sit under one parent so that the order of the children can be
        // checked as well.
        var (rt, log) = Load("""
            { "name": "Stage", "components": [ { "type": "Canvas" } ], "children": [
              { "prefab": "Bubble", "name": "Bubble{i:00}", "with": { "pop": "pop2" }, "repeat": [
                { "point": [720, 360] },
                { "point": [820, 360], "with": { "size": 40, "art": "small" } },
                { "point": [920, 360], "name": "Last", "active": false } ] },
              { "name": "Tile{i}", "position": [-100, 0], "repeat": { "count": 3, "step": [250, 10] } }
            ] }
            """);
        Assert.False(log.Errors.Any(), log.AllText);
        var names = rt.Find("/Stage")!.Children.Select(c => c.Name).ToArray();
        // Copies stand in the order written, and the index starts at 0, with {i:00} padding it to
        // two digits. An entry's own name replaces the pattern, so the third bubble is Last and
        // not Bubble02.
        Assert.Equal(new[] { "Bubble00", "Bubble01", "Last", "Tile0", "Tile1", "Tile2" }, names);

        var second = rt.Find("/Stage/Bubble01")!;
        // The point (820, 360) less the canvas's centre (720, 360) is (100, 0).
        Assert.Equal(new Vector3(100, 0, 0), second.LocalPosition);
        Assert.Equal(new Vector2(40, 40), second.Size);
        Assert.Equal(("small", 40), (second.GetComponent<RoomController>()!.title, second.GetComponent<RoomController>()!.visits));
        // The entry's "with" names size and art but not pop, and pop2 from the shared "with" is
        // still there: the two are merged key by key, not replaced as a whole.
        Assert.Equal("pop2", rt.Find("/Stage/Bubble01/Pop")!.GetComponent<RoomController>()!.title);
        var first = rt.Find("/Stage/Bubble00")!;
        // This entry has no "with" of its own, so art and size fall back to the prefab's defaults.
        Assert.Equal(("bubble", 54), (first.GetComponent<RoomController>()!.title, first.GetComponent<RoomController>()!.visits));
        Assert.False(rt.Find("/Stage/Last")!.ActiveSelf);
        // Copy i moves by i steps: -100 + 2 * 250 = 400 and 0 + 2 * 10 = 20.
        Assert.Equal(new Vector3(400, 20, 0), rt.Find("/Stage/Tile2")!.LocalPosition);
    }

    [Theory]
    [InlineData("""{ "name": "T", "rect": [0, 0, 10, 10] }""", "there is none above the object")]
    [InlineData("""{ "name": "S", "components": [ { "type": "Canvas" } ], "children": [ { "name": "P", "scale": 2, "children": [ { "name": "T", "point": [1, 1] } ] } ] }""", "'P' between it and the frame is scaled or turned")]
    [InlineData("""{ "name": "S", "components": [ { "type": "Canvas" } ], "children": [ { "name": "T", "rect": [0, 0, 10] } ] }""", "a rect [x, y, width, height]")]
    [InlineData("""{ "name": "S", "components": [ { "type": "Canvas" } ], "children": [ { "name": "T", "rect": [0, 0, 10, 10], "point": [1, 1] } ] }""", "both place the object")]
    [InlineData("""{ "prefab": "Bubble", "with": { "sise": 3 } }""", "no parameter 'sise' (did you mean 'size'?)")]
    [InlineData("""{ "prefab": "Sticker", "with": { "size": 3 } }""", "the prefab has no parameters")]
    [InlineData("""{ "name": "T{i}", "repeat": { "count": 5000, "step": [1, 0] } }""", "from 0 to 1000")]
    [InlineData("""{ "name": "T{i}", "repeat": { "count": 2 } }""", "\"step\" is how far each copy moves")]
    [InlineData("""{ "name": "T{i}", "repeat": [ 3 ] }""", "an entry of \"repeat\" is an object")]
    [InlineData("""{ "name": "T{i}", "repeat": "twice" }""", "\"repeat\" is a list of the keys that differ")]
    [InlineData("""{ "name": "T", "rekt": [0, 0, 1, 1] }""", "did you mean 'rect'?")]
    public void A_mistake_in_a_written_form_names_its_line_and_what_to_write(string objects, string message)
    {
        var (_, log) = Load(objects);
        // Exactly one error may carry the message, so a mistake reported twice fails here; errors
        // with other texts are not counted.
        var error = Assert.Single(log.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.Matches(@"Room\.json:\d+: ", error);
    }

    [Fact]
    public void A_parameter_the_prefab_does_not_declare_is_reported_at_the_prefab_line()
    {
        File.WriteAllText(Path.Combine(_root, "prefabs", "Odd.json"), "{ \"name\": \"Odd\", \"parameters\": { \"size\": 1 },\n  \"components\": [ { \"type\": \"RoomController\", \"title\": \"$sise\" } ] }");
        var (_, log) = Load("""{ "prefab": "Odd" }""");
        Assert.Contains(log.Errors, e => e.Contains("Odd.json:2:", StringComparison.Ordinal) && e.Contains("'$sise' names no parameter of this prefab (did you mean '$size'?)", StringComparison.Ordinal));
    }
}
