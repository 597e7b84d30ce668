/*
 * Puts each clip of the catalogue through rendering, encoding and the file checks, measures its
 * loudness, and compares the sound folder in the repository with what the generator makes now. The
 * per-clip theories receive a name and look the clip up again, so a failure names its clip. The
 * remaining tests guard the names and which clips loop.
 */
using RescueStation.Tools.SoundGen;

namespace RescueStation.SoundGen.Tests;

/// <summary>Every clip of the catalogue meets the quality bar, and the committed files are its current output.</summary>
public class CatalogTests
{
    public static TheoryData<string> ClipNames => new(Catalog.All.Select(c => c.Name));

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a lookup cannot silently pick the
    /// wrong clip.
    /// </summary>
    private static Clip ClipNamed(string name) => Catalog.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ClipPassesEveryFileCheckAndRendersIdenticallyTwice(string name)
    {
        var clip = ClipNamed(name);
        var first = Wav.Encode(Master.Render(clip), 44100);
        // A second, separate render must match byte for byte, so a clip may not depend on unseeded
        // randomness or on state left by an earlier render.
        var second = Wav.Encode(Master.Render(clip), 44100);
        Assert.Empty(Checks.File(first, clip.IsLoop));
        Assert.Equal(first, second);
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ClipIsNearTheCommonLoudnessUnlessHeldBackByItsPeak(string name)
    {
        var clip = ClipNamed(name);
        var x = Master.ToDouble(Master.Render(clip));
        double target = (clip.IsLoop ? Master.LoopTargetDb : Master.OneShotTargetDb) + clip.TrimDb;
        double loud = Master.Loudness(x);
        double peakDb = 20 * Math.Log10(x.Max(Math.Abs));
        Assert.True(loud <= target + 0.5, $"{name} at {loud:0.0} dB, louder than its target {target}");
        // A clip may be too quiet only when its peak is within 0.1 dB of the ceiling, because more
        // gain would then push it over. Being too loud has no such excuse.
        Assert.True(loud >= target - 0.5 || peakDb >= Master.PeakCeilingDb - 0.1,
            $"{name} at {loud:0.0} dB, under its target {target} with peak only {peakDb:0.0} dBFS");
    }

    [Fact]
    public void EverySoundManagerClipAndSourceHasItsFile()
    {
        // These spellings are lookup keys. A catalogue name that differs, even in case, makes
        // byName throw.
        string[] fields =
        [
            "tennis", "punchingBag", "doorClose", "doorOpen", "play", "home", "grageDoorIndoor", "grageDoorOutdoor",
            "grageDoorCloseOutdoor", "lightSwitch", "grid", "curtain", "fridgeClose", "fridgeOpen", "flush", "fart",
            "lab", "lab1", "lab2", "smash", "drum", "tvRemote", "chairlift", "doorAmb", "doorHeli",
        ];
        string[] sources = ["alertAlarm", "alertAlarmbell", "tredmil", "hydrant", "waterSink", "waterShower", "helicopter", "fireSplash"];
        var byName = Catalog.All.ToDictionary(c => c.Name);
        Assert.All(fields, f => Assert.False(byName[f].IsLoop, f));
        Assert.All(sources, s => Assert.True(byName[s].IsLoop, s));
    }

    [Fact]
    public void NamesAreUniqueLowerCamelCase()
    {
        var names = Catalog.All.Select(c => c.Name).ToList();
        // Case is ignored, so names differing only in case count as duplicates.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(names, n => Assert.Matches("^[a-z][A-Za-z0-9]*$", n));
    }

    [Fact]
    public void CommittedSoundsAreTheGeneratorsCurrentOutput()
    {
        var dir = Path.Combine(RepoRoot(), "content", "sounds");
        var output = new StringWriter();
        // Console.Out is shared by the whole process, so it is put back even when Verify throws.
        // The captured text goes into the failure message.
        var saved = Console.Out;
        Console.SetOut(output);
        int faults;
        try
        {
            faults = Generator.Verify(dir);
        }
        finally
        {
            Console.SetOut(saved);
        }

        Assert.True(faults == 0, "run `dotnet run --project tools/SoundGen -- content/sounds`:\n" + output);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file. Parent is null
        // above the root, which ends the search with an exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "RescueStation.slnx")))
        {
            d = d.Parent;
        }

        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
