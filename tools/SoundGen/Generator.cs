using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace RescueStation.Tools.SoundGen;

/// <summary>Renders the whole catalogue, writes it out, and verifies a written folder against it.</summary>
internal static class Generator
{
    /// <summary>Renders every clip (in parallel; each clip is independent and deterministic) to WAV bytes.</summary>
    public static IReadOnlyDictionary<string, byte[]> RenderAll(IReadOnlyList<Clip> clips)
    {
        var result = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        Parallel.ForEach(clips, c => result[c.Name] = Wav.Encode(Master.Render(c), 44100));
        return result;
    }

    /// <summary>Writes every clip as <c>&lt;Name&gt;.wav</c> and the sound list README.md into <paramref name="dir"/>.</summary>
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var files = RenderAll(Catalog.All);
        long total = 0;
        foreach (var c in Catalog.All)
        {
            var bytes = files[c.Name];
            File.WriteAllBytes(Path.Combine(dir, c.Name + ".wav"), bytes);
            total += bytes.Length;
        }

        File.WriteAllText(Path.Combine(dir, "README.md"), Readme(Catalog.All, files));
        foreach (var stray in Strays(dir))
        {
            Console.WriteLine($"note: {Path.GetFileName(stray)} is not made by the generator");
        }

        Console.WriteLine($"wrote {Catalog.All.Count} clips, {total / 1048576.0:0.00} MB, to {dir}");
    }

    /// <summary>
    /// Checks a written folder: every clip file passes <see cref="Checks.File"/>, equals a fresh render
    /// (<see cref="CompareToFresh"/>), and is listed in README.md; no WAV is there that the catalogue does not make;
    /// the total stays under 12 MB. Prints one line per fault and a closing count; returns the fault count.
    /// </summary>
    public static int Verify(string dir)
    {
        var fresh = RenderAll(Catalog.All);
        string readmePath = Path.Combine(dir, "README.md");
        string readme = File.Exists(readmePath) ? File.ReadAllText(readmePath) : "";
        int passed = 0, failed = 0;
        long total = 0;
        foreach (var c in Catalog.All)
        {
            string path = Path.Combine(dir, c.Name + ".wav");
            var faults = new List<string>();
            if (!File.Exists(path))
            {
                faults.Add("missing");
            }
            else
            {
                var bytes = File.ReadAllBytes(path);
                total += bytes.Length;
                faults.AddRange(Checks.File(bytes, c.IsLoop));
                string? stale = CompareToFresh(bytes, fresh[c.Name]);
                if (stale != null)
                {
                    faults.Add(stale);
                }
            }

            if (!readme.Contains($"| `{c.Name}.wav` |", StringComparison.Ordinal))
            {
                faults.Add("not listed in README.md");
            }

            Report(c.Name + ".wav", faults, ref passed, ref failed);
        }

        var folder = new List<string>();
        foreach (var stray in Strays(dir))
        {
            folder.Add($"{Path.GetFileName(stray)} is not made by the generator");
        }

        if (total > 12L * 1024 * 1024)
        {
            folder.Add($"total size {total / 1048576.0:0.00} MB over 12 MB");
        }

        Report("folder", folder, ref passed, ref failed);
        Console.WriteLine($"{passed} passed, {failed} failed");
        return failed;
    }

    /// <summary>
    /// Null when a file is what the generator makes now. Renders are bit-identical on one platform; another
    /// platform's maths library may round a few samples the other way, so up to 1 LSB of difference is accepted.
    /// </summary>
    public static string? CompareToFresh(byte[] file, byte[] fresh)
    {
        if (file.AsSpan().SequenceEqual(fresh))
        {
            return null;
        }

        if (file.Length != fresh.Length || !file.AsSpan(0, 44).SequenceEqual(fresh.AsSpan(0, 44)))
        {
            return "differs from a fresh render in length or header (regenerate the sounds)";
        }

        int worst = 0;
        for (int i = 44; i + 1 < file.Length; i += 2)
        {
            int a = BitConverter.ToInt16(file, i), b = BitConverter.ToInt16(fresh, i);
            worst = Math.Max(worst, Math.Abs(a - b));
        }

        return worst <= 1 ? null : $"differs from a fresh render by up to {worst} LSB (regenerate the sounds)";
    }

    private static void Report(string what, List<string> faults, ref int passed, ref int failed)
    {
        if (faults.Count == 0)
        {
            passed++;
            return;
        }

        failed++;
        foreach (var f in faults)
        {
            Console.WriteLine($"FAIL {what}: {f}");
        }
    }

    private static IEnumerable<string> Strays(string dir)
    {
        var known = new HashSet<string>(Catalog.All.Select(c => c.Name + ".wav"), StringComparer.Ordinal);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.wav").Where(f => !known.Contains(Path.GetFileName(f))).Order(StringComparer.Ordinal)
            : [];
    }

    private static readonly string[] Placement =
    [
        "Sound manager: each clip field takes the file of the same name; the eight looping sources take the loops of "
            + "the same names (`alertAlarm` ... `fireSplash`), set to loop.",
        "Weather chooser `audioClip`: [0] `dayAmbience`, [1] `rainLoop` (rain and night share it), [2] `sunnyAmbience`, "
            + "all looping; `thunder` and `nightLoop` are there for a thunder object or a night of its own.",
        "The vehicle's own source in the indoor garage: `ambulanceDrive` or `fireTruckDrive`, looping; the drive scenes "
            + "can use `engineLoop`, `ambulanceSiren` and `fireTruckSiren`.",
        "Washing bubbles: `bubblePop`, `bubblePop2` and `bubblePop3` spread over the bubbles so that a wipe sounds varied.",
        "Television channels `videoPlayer`[0..4]: `tvCartoon`, `tvMusic`, `tvSpace`, `tvNature`, `tvCircus`, looping.",
        "`loadingTick` is shorter than one 0.05 s step of the loading bar; `loadingDone` for the full bar.",
    ];

    /// <summary>The sound list: one table row per clip with file, description, kind and length.</summary>
    public static string Readme(IReadOnlyList<Clip> clips, IReadOnlyDictionary<string, byte[]> files)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Sounds");
        sb.AppendLine();
        sb.AppendLine("Every sound of the game, synthesised by `tools/SoundGen` (oscillators, noise, filters, envelopes and");
        sb.AppendLine("simple FM; no recorded samples). Do not edit the WAV files by hand: change the generator and run");
        sb.AppendLine();
        sb.AppendLine("    dotnet run --project tools/SoundGen -- content/sounds");
        sb.AppendLine("    dotnet run --project tools/SoundGen -- --verify content/sounds");
        sb.AppendLine();
        sb.AppendLine("All files are 16-bit PCM mono at 44100 Hz, deterministic (seeded noise), with a gentle high-frequency");
        sb.AppendLine($"roll-off and no DC. One-shots start and end at zero and are normalised to a common loudness");
        sb.AppendLine($"({Master.OneShotTargetDb} dBFS weighted, gated RMS); loops sit lower ({Master.LoopTargetDb} dBFS), wrap seamlessly and start");
        sb.AppendLine($"on a quiet zero crossing. No sample passes {Master.PeakCeilingDb} dBFS; sharp clicks stop at that ceiling below the target.");
        sb.AppendLine();
        sb.AppendLine("Where they go in the scene data:");
        sb.AppendLine();
        foreach (var line in Placement)
        {
            sb.AppendLine("- " + line);
        }

        sb.AppendLine();
        sb.AppendLine("| File | What it is | Kind | Length |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var c in clips)
        {
            double sec = (files[c.Name].Length - 44) / 2 / 44100.0;
            sb.AppendLine(ci, $"| `{c.Name}.wav` | {c.What} | {(c.IsLoop ? "loop" : "one-shot")} | {sec:0.00} s |");
        }

        return sb.ToString();
    }
}
