/*
 * Feeds BenchTable.Table a report of invented figures and looks for exact lines in the text it
 * returns. Table() builds the same report for every case, with figures picked so that some goals
 * are met, some are missed and some are hit exactly. The expected lines hold counts and ratios
 * over several rows, so changing one figure can change several of them.
 */
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Modes;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>The bench's table from made-up figures: each figure is held against its goal, at the top and in its own section.</summary>
public class BenchTableTests
{
    /// <summary>
    /// Gives the median and the p99 twice each, so a figure the table calls longest equals the p99
    /// passed in: Ms(20, 30) shows up as 30.00.
    /// </summary>
    private static BenchStats Ms(double median, double p99) => new(median, median, p99, p99, 10);

    private static readonly CostRow NoCost = new(0, 0, 0, 0, 0, 0, 0);

    /// <summary>
    /// The bare loop gets the same median as the game, so only the p99 ratio can tell them apart:
    /// Busy at 1440 × 720 has 13 / 10 = 1.30, over the goal of 1.10.
    /// </summary>
    private static SceneRow Row(int w, int h, string scene, double median, double p99, double bareP99) =>
        new(w, h, scene, Ms(median, p99), Ms(median, bareP99), 10, 10, 1, 1, 1, 0, 0, NoCost, null);

    /// <summary>
    /// Takes MiB and stores KiB, so 300 becomes 307200 and the table prints 300 again.
    /// </summary>
    private static ResidentMemory Mib(double rss, double peak) => new((long)(rss * 1024), (long)(peak * 1024), ResidentMemory.ProcStatus);

    private static string Table()
    {
        // Each scene's 1440 × 720 row is the divisor for its larger sizes. Calm gives 20 / 10 =
        // 2.00 and 80 / 10 = 8.00, within the goals of 2.20 and 9.00; Busy gives 2.50 and 9.50,
        // both over.
        List<SceneRow> rows =
        [
            Row(1440, 720, "Calm", 10, 11, 11), Row(1920, 1080, "Calm", 20, 21, 20), Row(3840, 2160, "Calm", 80, 80, 80),
            Row(1440, 720, "Busy", 10, 13, 10), Row(1920, 1080, "Busy", 25, 25, 25), Row(3840, 2160, "Busy", 95, 95, 95),
        ];
        // Each row's times are cold, warm and bare window. The first stays within both goals (350
        // / 100 = 3.50 and 240 / 100 = 2.40); the second exceeds both (5.00 and 3.00).
        List<StartRow> starts =
        [
            new("the start scene", "window 1440 × 720", false, Ms(350, 350), Ms(240, 240), Ms(100, 100)),
            new("the start scene", "full screen 1920 × 1080", true, Ms(500, 500), Ms(300, 300), Ms(100, 100)),
        ];
        var startup = new StartupResult(starts[0].Warm, starts[0].Bare, null, starts, null);
        // The 6 is the most MiB a switch allocated, over the goal of 5, while the announced
        // switches' 0.9 is within it: hence "met in 1 of 2".
        var switches = new SwitchResult(Ms(20, 30), Ms(10, 10), 30, 36, new BenchStats(0.5, 0.5, 0.5, 6, 24), 0, 24)
        {
            Announced = new BenchProbes.Announced(24, Ms(8, 12), new BenchStats(0.7, 0.7, 0.7, 0.9, 24), 0, 14, 5, Ms(6, 9), 24, 20),
        };
        // 300 / 100 at the smallest size and 500 / 100 at the largest land exactly on their goals
        // of 3.00 and 5.00 and count as met; 420 / 100 = 4.20 is over. The last row has a reason
        // in place of switch figures, which gives the "not measured" line, yet its memory is still
        // judged.
        List<MemoryRow> memory =
        [
            new(1440, 720, Mib(300, 310), Mib(100, 100), 2, Mib(420, 450), Mib(100, 100), 20, new MemorySwitches(1000, 14, 60, 0.1, 0.4, 1), null),
            new(1920, 1080, Mib(250, 310), Mib(100, 100), 2, Mib(270, 450), Mib(100, 100), 20, new MemorySwitches(1000, 14, 40, 0.1, 0.4, 1), null)
            {
                Announced = new MemoryAnnounced(100, 7, 55, 0.7, 2.7, 0, 10, 4, 9, 20, 98, 21), AnnouncedGame = Mib(280, 460), AnnouncedBare = Mib(100, 100), AnnouncedSeconds = 30,
            },
            new(3840, 2160, Mib(480, 500), Mib(100, 100), 2, Mib(500, 520), Mib(100, 100), 20, null, "the probe stopped"),
        ];
        return BenchTable.Table(new BenchReport(new HostOptions(), rows, [], startup, switches, 2, null, memory));
    }

    /// <summary>
    /// Each case is a piece of text that must occur in the table as written, so bold marks, column
    /// order and the number of decimals are fixed too. A case can check a derived figure as well:
    /// 1.67× is the cold start over the warm one, 500 / 300.
    /// </summary>
    [Theory]
    [InlineData("- p99 frame / its bare loop's (goal 1.10×): **met in 5 of 6**; over: Busy at 1440 × 720 1.30×.")]
    [InlineData("- Median frame at 1920 × 1080 / at 1440 × 720 (goal 2.20×): **met in 1 of 2**; over: Busy 2.50×.")]
    [InlineData("- Median frame at 3840 × 2160 / at 1440 × 720 (goal 9.00×): **met in 1 of 2**; over: Busy 9.50×.")]
    [InlineData("- Cold start / a bare window's first frame (goal 4.00×): **met in 1 of 2**; over: the start scene, full screen 1920 × 1080 5.00×.")]
    [InlineData("- Warm start / a bare window's first frame (goal 2.50×): **met in 1 of 2**; over: the start scene, full screen 1920 × 1080 3.00×.")]
    [InlineData("- Resident memory at 3840 × 2160 / a bare window's (goal 5.00×): **met in all 2** (highest after 1000 switches 5.00×).")]
    [InlineData("- Warm scene switch, managed MiB allocated (goal 5.00): **met in 1 of 2**; over: most 6.00.")]
    [InlineData("| Busy | 10.00 | 25.00 (**2.50×**, over) | 95.00 (**9.50×**, over) |")]
    [InlineData("| Calm | 10.00 | 20.00 (2.00×) | 80.00 (8.00×) |")]
    [InlineData("| the start scene | full screen 1920 × 1080 | 500.00 | 300.00 | 100.00 | **5.00×** | **3.00×** | 1.67× |")]
    [InlineData("| 1440 × 720 | 1000 switches | 20.0 | 420 | 100 | **4.20×** | 3.00× | 450 | 100 | 4.50× |")]
    [InlineData("| 1440 × 720 | 1000 | 14.00 | 60.00 | 0.10 | 0.40 | 1 |")]
    [InlineData("Memory at 3840 × 2160 not measured: the probe stopped")]
    [InlineData("- Resident memory at 1440 × 720 / a bare window's (goal 3.00×): **met in 1 of 2**; over: after 1000 switches 4.20×.")]
    [InlineData("- Resident memory at 1920 × 1080 / a bare window's (goal 3.00×): **met in all 3** (highest after 100 announced switches more 2.80×).")]
    [InlineData("| 1920 × 1080 | 100 announced switches more | 30.0 | 280 | 100 | **2.80×** | 3.00× | 460 | 100 | 4.60× |")]
    [InlineData("| 1920 × 1080 | 100 | 7.00 | 55.00 | 0.70 | 2.70 | 0 | 10.00 | 4.00 | 9 | 20 | 98 | 21.00 |")]
    [InlineData("- The memory probe's announced switches, longest ms (goal 50.00): **met in 0 of 1**; over: 1920 × 1080 55.00.")]
    [InlineData("- Announced scene switch (through the loading overlay), ms (goal 50.00): **met in all 2** (highest longest 12.00).")]
    [InlineData("| 24 | 8.00 | 12.00 | 0.70 | 0.90 | 0 | 14.00 | 5.00 | 6 | 9 | 24 | 20.00 |")]
    public void The_table_holds_each_figure_against_its_goal(string line) => Assert.Contains(line, Table());

    [Fact]
    public void A_size_without_a_goal_and_a_goal_met_are_not_marked_over()
    {
        var table = Table();
        // A missed goal is named in the summary as scene and ratio, and its cell has the ratio in
        // bold. Calm's 2.00× and 8.00× are within their goals and must appear in neither form.
        Assert.DoesNotContain("Calm 2.00×", table);
        Assert.DoesNotContain("(**8.00×**", table);
        Assert.Contains("- Warm scene switch, ms (goal 50.00): **met in all 2** (highest longest 30.00).", table);
    }
}
