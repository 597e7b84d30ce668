/*
 * Writes small scene and prefab files with one planted fault into a temporary content folder, then
 * runs SceneChecker over it and compares the reported file, line, field and object path. Two tests
 * also load the content through GameRuntime, to see that play copes with the same faults. The
 * expected line numbers follow from the line breaks inside the JSON literals, so changing the
 * layout of a literal means changing its expected line too. Both classes work under a folder with
 * a fresh GUID in its name and delete it in Dispose, so tests share no files.
 */
using System.Text;

namespace RescueStation.Platform.Tests.Scenes;

/// <summary>Text a scene file cannot hold (bytes that are not UTF-8, a lone surrogate escape) and numbers no float can
/// hold are reported like every other fault, with file, line and object path; nothing crashes and the rest loads.</summary>
public sealed class UnreadableTextTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-text-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Returns the full path, because the checker's problems and the runtime's log name the file by
    /// it.
    /// </summary>
    private string Write(string folder, string name, byte[] bytes)
    {
        var dir = Path.Combine(_root, folder);
        Directory.CreateDirectory(dir);
        // Makes the sibling folder too, so the content root has both scenes and prefabs whichever
        // one the file goes into.
        Directory.CreateDirectory(Path.Combine(_root, folder == "scenes" ? "prefabs" : "scenes"));
        var path = Path.Combine(dir, name + ".json");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Joins at byte level: the middle part goes in untouched, whereas passing it through a string
    /// would replace the invalid bytes.
    /// </summary>
    private static byte[] Bytes(string before, byte[] middle, string after) =>
        Encoding.UTF8.GetBytes(before).Concat(middle).Concat(Encoding.UTF8.GetBytes(after)).ToArray();

    private static readonly byte[] NotUtf8 = { 0xC3, 0x28, 0xFF };

    public static TheoryData<string, string, int, string> Faults => new()
    {
        // row name, folder, line the fault is on, part of the message
        { "bytes that are not UTF-8 in a string", "scenes", 3, "not valid UTF-8" },
        { "bytes that are not UTF-8 in a name", "scenes", 3, "not valid UTF-8" },
        { "a lone surrogate escape", "scenes", 3, "not valid UTF-8" },
        { "a lone surrogate escape in a prefab", "prefabs", 3, "not valid UTF-8" },
    };

    private byte[] FileFor(string row) => row switch
    {
        "bytes that are not UTF-8 in a string" => Bytes("{\n  \"objects\": [\n    { \"name\": \"Door", NotUtf8, "\" }\n  ]\n}"),
        "bytes that are not UTF-8 in a name" => Bytes("{\n  \"objects\": [\n    { \"na", NotUtf8, "me\": \"Door\" }\n  ]\n}"),
        "a lone surrogate escape" => Encoding.UTF8.GetBytes("{\n  \"objects\": [\n    { \"name\": \"Door \\uD83D\" }\n  ]\n}"),
        "a lone surrogate escape in a prefab" => Encoding.UTF8.GetBytes("{\n  \"name\": \"Lamp\",\n  \"tag\": \"\\uDC00lamp\"\n}"),
        _ => throw new ArgumentException(row),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Text_that_is_not_unicode_is_a_fault_of_its_file_and_line(string row, string folder, int line, string message)
    {
        var path = Write(folder, folder == "scenes" ? "Hall" : "Lamp", FileFor(row));
        var problems = new SceneChecker(_root, Fixtures.Registry()).CheckAll();
        // Asks for one matching problem and allows others beside it, since a broken text may lead
        // to further reports.
        Assert.Contains(problems, p => p.File == path && p.Line == line && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void In_play_such_a_file_fails_its_load_with_file_and_line_and_the_current_scene_stays()
    {
        // Loaded first so that there is an active scene to keep when the second load fails.
        Write("scenes", "Good", Encoding.UTF8.GetBytes("{ \"objects\": [ { \"name\": \"Here\" } ] }"));
        var bad = Write("scenes", "Hall", FileFor("bytes that are not UTF-8 in a string"));
        var log = new MemoryLog();
        var rt = new GameRuntime(new ContentSceneSource(_root, Fixtures.Registry()), log);
        Assert.True(rt.LoadSceneNow("Good"));
        Assert.False(rt.LoadSceneNow("Hall"));
        Assert.Equal("Good", rt.ActiveScene.Name);
        Assert.Contains(log.Errors, e => e.StartsWith(bad + ":3: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// float.MaxValue is about 3.4e38, so even 4e38 is too large, while a double still holds all of
    /// these numbers. The rows cover positive and negative values, and single numbers as well as
    /// array elements.
    /// </summary>
    [Theory]
    [InlineData("\"position\": [1e39, 0]", "position")]
    [InlineData("\"position\": [0, -1e39, 0]", "position")]
    [InlineData("\"rotation\": 4e38", "rotation")]
    [InlineData("\"scale\": 1e40", "scale")]
    [InlineData("\"scale\": [1, 1e39]", "scale")]
    [InlineData("\"size\": [1e39, 10]", "size")]
    [InlineData("\"pivot\": [0.5, -1e300]", "pivot")]
    [InlineData("\"components\": [ { \"type\": \"RoomController\",\n  \"speed\": 1e39 } ]", "RoomController.speed")]
    public void A_number_beyond_float_range_is_reported_at_its_line_and_not_taken_as_infinity(string entry, string field)
    {
        var path = Write("scenes", "Hall", Encoding.UTF8.GetBytes("{\n  \"objects\": [\n    { \"name\": \"Door\",\n  " + entry + " }\n  ]\n}"));
        var problems = new SceneChecker(_root, Fixtures.Registry()).CheckAll();
        // Exactly one problem for the file: the overflow must not set off follow-up reports.
        var problem = Assert.Single(problems, p => p.File == path);
        Assert.Equal(field, problem.Field);
        Assert.Equal("/Door", problem.ObjectPath);
        Assert.Equal(entry.Contains('\n') ? 5 : 4, problem.Line);
        Assert.Contains("float", problem.Message);

        var rt = new GameRuntime(new ContentSceneSource(_root, Fixtures.Registry()), new MemoryLog());
        rt.LoadSceneNow("Hall");
        // The lookup also shows that the object itself is still created although one of its values
        // was rejected.
        var door = rt.Find("/Door")!;
        // Looks at the parts of position, rotation, scale, size and pivot that the rows above
        // overflow.
        Assert.True(float.IsFinite(door.LocalPosition.X) && float.IsFinite(door.LocalPosition.Y) && float.IsFinite(door.LocalRotation)
                    && float.IsFinite(door.LocalScale.X) && float.IsFinite(door.LocalScale.Y) && float.IsFinite(door.Size.X) && float.IsFinite(door.Pivot.Y));
    }
}

/// <summary>Particle settings written in reference pixels (as if the canvas's scale applied) are reported by the checker.</summary>
public sealed class ParticleUnitCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-fx-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each of the first three rows puts a single setting out of range, so the field named in the
    /// report can be tied to it. The last row sets all three to small values and expects silence.
    /// </summary>
    [Theory]
    [InlineData("\"StartSize\": 46", "ParticleEmitter.StartSize")]
    [InlineData("\"StartSpeed\": 912", "ParticleEmitter.StartSpeed")]
    [InlineData("\"Radius\": 30", "ParticleEmitter.Radius")]
    [InlineData("\"StartSize\": 0.64, \"StartSpeed\": 12.7, \"Radius\": 0.4", null)]
    public void Sizes_speeds_and_radii_in_pixels_are_reported_and_world_units_pass(string settings, string? field)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Yard.json"),
            "{ \"objects\": [ { \"name\": \"Canvas\", \"components\": [ { \"type\": \"Canvas\" } ], \"children\": [\n" +
            "  { \"name\": \"Smoke\", \"components\": [ { \"type\": \"ParticleEmitter\", " + settings + " } ] } ] } ] }");
        var problems = new SceneChecker(_root, Fixtures.Registry()).CheckAll();
        // A null field stands for a clean file: no problem of any kind may be reported.
        if (field is null) Assert.Empty(problems);
        else
        {
            var p = Assert.Single(problems);
            Assert.Equal("/Canvas/Smoke", p.ObjectPath);
            Assert.Equal(field, p.Field);
            Assert.Equal(2, p.Line);
            Assert.Contains("world units", p.Message);
        }
    }
}
