using System.Diagnostics;
using System.Text;
using RescueStation.Platform.Tests.Scenes;

namespace RescueStation.Platform.Tests.Fuzz;

/// <summary>
/// Seeded fuzzing of the three readers of outside text: the scene loader (scene files and prefabs), the preferences
/// parser and the script runner. Each gets thousands of files: random bytes, random JSON-ish tokens, and real files
/// mutated (bytes flipped, inserted, cut, ranges repeated, hostile snippets spliced in). None may throw out of the reader,
/// take more than a few seconds, or allocate more than a bounded amount. A failure names the seed and the case, and
/// prints the case's bytes, so it can be replayed.
/// </summary>
public sealed class FileFuzzTests : IDisposable
{
    private const int Seed = 2027_01_02;

    /// <summary>One case taking this long is a hang, not a slow case (a case takes a millisecond or so).</summary>
    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(5);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-fuzz-" + Guid.NewGuid().ToString("N"));

    public FileFuzzTests() => CopyFolder(Fixtures.Root("content"), _root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    // ---------------------------------------------------------------- the cases

    private static readonly string[] Snippets =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "\\ud800", "\\udc00", "\\u0000", "null", "true", "1e999", "-1e400",
        "NaN", "-0", "0x10", "99999999999999999999", "\"prefab\": \"Figure\"", "\"prefab\": \"../../etc/passwd\"",
        "\"components\": [", "{ \"type\": \"Camera\" }", "\"children\": [ {", "\"overrides\": {", "\"position\": [1e38, -1e38]",
        "\"size\": [NaN]", "\"target\": \"/../..\"", "\"method\": \"Knock\"", "\"arg\": [", "//", "/*", "*/", "\r\n", "\t",
        "\u00e9", "\uffff", "\ud83d\ude92",
    ];

    private static readonly byte[][] HostileBytes =
    [
        [0xE9], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0xFF, 0xFE], [0x80],
    ];

    private static byte[] Mutate(Random r, byte[] source)
    {
        var data = new List<byte>(source);
        var edits = r.Next(1, 8);
        for (var e = 0; e < edits; e++)
        {
            var at = data.Count == 0 ? 0 : r.Next(data.Count + 1);
            switch (r.Next(7))
            {
                case 0 when data.Count > 0: // flip a byte
                    data[Math.Min(at, data.Count - 1)] ^= (byte)(1 << r.Next(8));
                    break;
                case 1: // random bytes
                    for (var i = r.Next(1, 9); i > 0; i--) data.Insert(at, (byte)r.Next(256));
                    break;
                case 2 when data.Count > 0: // cut a range
                    data.RemoveRange(Math.Min(at, data.Count - 1), Math.Min(r.Next(1, 64), data.Count - Math.Min(at, data.Count - 1)));
                    break;
                case 3 when data.Count > 0: // repeat a range
                {
                    var start = r.Next(data.Count);
                    var length = Math.Min(r.Next(1, 256), data.Count - start);
                    var copy = data.GetRange(start, length);
                    for (var i = r.Next(1, 4); i > 0; i--) data.InsertRange(at, copy);
                    break;
                }
                case 4: // a hostile snippet
                    data.InsertRange(at, Encoding.UTF8.GetBytes(Snippets[r.Next(Snippets.Length)]));
                    break;
                case 5: // bytes that are not UTF-8
                    data.InsertRange(at, HostileBytes[r.Next(HostileBytes.Length)]);
                    break;
                default: // cut the end off
                    if (data.Count > 0) data.RemoveRange(at == data.Count ? data.Count - 1 : at, data.Count - (at == data.Count ? data.Count - 1 : at));
                    break;
            }
        }
        return data.ToArray();
    }

    private static byte[] RandomBytes(Random r) => Enumerable.Range(0, r.Next(0, 400)).Select(_ => (byte)r.Next(256)).ToArray();

    private static byte[] RandomTokens(Random r)
    {
        var sb = new StringBuilder();
        for (var i = r.Next(1, 80); i > 0; i--) sb.Append(Snippets[r.Next(Snippets.Length)]).Append(r.Next(3) == 0 ? " " : "");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Deeply nested arrays or objects: the readers must stop at their depth limit, not overflow the stack.</summary>
    private static byte[] Deep(Random r)
    {
        var depth = r.Next(100, 20_000);
        var open = r.Next(2) == 0 ? "[" : "{\"a\":";
        return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, depth)));
    }

    private static byte[] Case(Random r, IReadOnlyList<byte[]> corpus) => r.Next(10) switch
    {
        0 => RandomBytes(r),
        1 => RandomTokens(r),
        2 => Deep(r),
        _ => Mutate(r, corpus[r.Next(corpus.Count)]),
    };

    /// <summary>
    /// Runs <paramref name="cases"/> cases of <paramref name="one"/>, each timed and measured. Fails at the first case
    /// that throws, hangs or allocates beyond <paramref name="allocationCap"/> of its input, naming it.
    /// </summary>
    private static void Fuzz(string what, int cases, Func<Random, byte[]> make, Action<byte[]> one, Func<int, long> allocationCap)
    {
        var r = new Random(Seed ^ what.GetHashCode(StringComparison.Ordinal) & 0x7fffffff);
        var watch = new Stopwatch();
        for (var i = 0; i < cases; i++)
        {
            var input = make(r);
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            try
            {
                one(input);
            }
            catch (Exception e)
            {
                Assert.Fail($"{what} case {i} (seed {Seed}) threw {e.GetType().Name}: {e.Message}\ninput (base64): {Convert.ToBase64String(input)}\n{e.StackTrace}");
            }
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(watch.Elapsed < HangAfter, $"{what} case {i} (seed {Seed}) took {watch.Elapsed}\ninput (base64): {Convert.ToBase64String(input)}");
            Assert.True(allocated <= allocationCap(input.Length),
                $"{what} case {i} (seed {Seed}) allocated {allocated} bytes for {input.Length}\ninput (base64): {Convert.ToBase64String(input)}");
        }
    }

    /// <summary>The test body on a worker with an overall limit, so a hang fails the test instead of stopping the run.</summary>
    private static void Bounded(Action body)
    {
        var task = Task.Factory.StartNew(body, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromMinutes(2)), "the fuzz run hung");
        task.GetAwaiter().GetResult();
    }

    // ---------------------------------------------------------------- scene loader

    private IReadOnlyList<byte[]> SceneCorpus()
    {
        var files = Directory.GetFiles(Path.Combine(_root, "scenes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(_root, "prefabs"), "*.json"))
            .Concat(Directory.GetFiles(Fixtures.Root("broken"), "*.json", SearchOption.AllDirectories));
        return files.Select(File.ReadAllBytes).ToArray();
    }

    [Fact]
    public void The_scene_loader_survives_thousands_of_random_and_mutated_scene_and_prefab_files() => Bounded(() =>
    {
        var corpus = SceneCorpus();
        var source = new ContentSceneSource(_root, Fixtures.Registry());
        var log = new MemoryLog { Keep = 100 };
        var rt = new GameRuntime(source, log);
        var scene = Path.Combine(_root, "scenes", "Fuzz.json");
        var prefab = Path.Combine(_root, "prefabs", "Figure.json");
        var figure = File.ReadAllBytes(prefab);
        var n = 0;
        Fuzz("scene", 2500, r => Case(r, corpus), bytes =>
        {
            // Every other case puts the bytes in the prefab a good scene instances, the rest in a scene of their own.
            var asPrefab = n++ % 3 == 2;
            File.WriteAllBytes(asPrefab ? prefab : scene, bytes);
            if (asPrefab) File.WriteAllBytes(scene, File.ReadAllBytes(Path.Combine(_root, "scenes", "Gym Room.json")));
            source.ClearCache();
            rt.LoadSceneNow("Fuzz");
            rt.StepFrames(2); // wake and start what was built
            new SceneChecker(source).CheckScene("Fuzz");
            if (asPrefab) File.WriteAllBytes(prefab, figure);
        }, length => (64L << 20) + 200L * length);
    });

    // ---------------------------------------------------------------- preferences

    [Fact]
    public void The_preferences_parser_survives_thousands_of_random_and_mutated_files() => Bounded(() =>
    {
        var folder = Path.Combine(_root, "prefs");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "preferences.json");
        var n = 0;
        byte[][] corpus =
        [
            "{\n  \"EffectsOn\": 1,\n  \"LockFireTruck\": 1,\n  \"MusicOn\": 0,\n  \"WindowX\": -1200,\n  \"Window\\u00e9\": 2147483647\n}"u8.ToArray(),
            "{}"u8.ToArray(),
            [0xEF, 0xBB, 0xBF, .. "{\"Lock A\":1}"u8],
        ];
        Fuzz("preferences", 3000, r => Case(r, corpus), bytes =>
        {
            foreach (var f in Directory.GetFileSystemEntries(folder)) File.Delete(f);
            File.WriteAllBytes(path, bytes);
            var log = new MemoryLog();
            var prefs = new FilePreferences(path, log);
            // Either it was read whole, or it was kept aside with exactly one line; then the game goes on writing.
            if (prefs.SetAsidePath is null) Assert.Empty(log.Entries);
            else
            {
                Assert.Single(log.Entries);
                Assert.Equal(bytes, File.ReadAllBytes(prefs.SetAsidePath));
                Assert.Empty(prefs.Values);
            }
            if (++n % 10 != 0) return; // a write flushes to disk: every tenth case is enough to show the game goes on
            prefs.SetInt("Fuzz", 1);
            Assert.Equal(1, new FilePreferences(path, log).GetInt("Fuzz"));
        }, length => (1L << 20) + 64L * length);
    });

    // ---------------------------------------------------------------- scripts

    private static readonly string[] ScriptLines =
    [
        "scene Gym Room", "scene Station Room", "scene", "scene ../../x", "wait 0.1", "wait 1", "wait -1", "wait NaN", "wait 1e300",
        "wait 1e9", "tap name:Runner", "tap screen:720,360", "tap screen:1e30,-1e30", "tap screen:NaN,1", "tap world:0,0",
        "press name:Door", "release name:Door", "drag name:Runner to screen:100,100", "drag screen:0,0 to screen:1e30,1e30",
        "drag screen:0,0 to", "expect scene == Gym Room", "expect active name:Runner == true", "expect log contains x",
        "expect fill name:Door == 1", "expect static GameRuntime.Nothing == 1", "standin ads=offline", "standin consent=fail;delay=0",
        "standin delay=1e308", "standin countdown=-1", "screenshot /tmp/never.png", "# a comment", "", "unknown verb",
    ];

    private static byte[] ScriptCase(Random r)
    {
        var lines = Enumerable.Range(0, r.Next(1, 16)).Select(_ => ScriptLines[r.Next(ScriptLines.Length)]).ToArray();
        var text = Encoding.UTF8.GetBytes(string.Join('\n', lines));
        return r.Next(3) switch
        {
            0 => text,
            1 => Mutate(r, text),
            _ => Case(r, [text]),
        };
    }

    /// <summary>Frames of a script case are bounded: more than any case of the vocabulary needs (a few waits of a mutated length), far less than a hang.</summary>
    private sealed class BudgetHost(HeadlessHost inner, int frames) : IScenarioHost
    {
        public int Frames { get; private set; }

        public void RunFrame()
        {
            if (++Frames > frames) throw new InvalidOperationException($"more than {frames} frames");
            inner.RunFrame();
        }

        public bool Screenshot(string path) => inner.Screenshot(path);
    }

    [Fact]
    public void The_script_runner_survives_thousands_of_random_and_mutated_scripts() => Bounded(() =>
    {
        var source = new ContentSceneSource(_root, Fixtures.Registry());
        Fuzz("script", 1500, ScriptCase, bytes =>
        {
            var log = new MemoryLog { Keep = 100 };
            var rt = new GameRuntime(source, log);
            var host = new BudgetHost(new HeadlessHost(rt), frames: 300_000);
            var runner = new ScenarioRunner(rt, host, log);
            var failures = runner.RunScript(Encoding.UTF8.GetString(bytes));
            // A script that ran out of frames would be a hang in the real runner (its waits and drags are bounded).
            Assert.DoesNotContain(failures, f => f.Message.Contains("more than 300000 frames", StringComparison.Ordinal));
        }, length => (64L << 20) + 200L * length);
    });

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
