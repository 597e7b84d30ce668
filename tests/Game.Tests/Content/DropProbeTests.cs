using RescueStation.Platform;
using Xunit.Abstractions;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The drop probe: in every shipped room, the figures and the hand-held props let go at a grid of points over the whole
/// play area come to rest where a child expects: straight below the pointer (a few pixels at most) unless a place under
/// the pointer took them, standing on something, and never frozen in the air. A figure may stand on furniture that
/// answers a tap (the corridor's gear chest: its lid is where a child puts a figure, and the chest plays its sound when
/// tapped), since a tap on a figure reaches what it stands in front of; but it must not hide that furniture: a press
/// at the furniture's centre still lands on it, where a child taps it and where the switch scanning finds it.
/// </summary>
public class DropProbeTests(ITestOutputHelper output) : GameTestBase
{
    /// <summary>How far a let-go may end beside the pointer when nothing under it took the thing (screen pixels).</summary>
    private const float FewPixels = 4f;

    public static TheoryData<string> RoomsWithFigures() => LayeringTests.RoomsWithFigures();

    /// <summary>Every shipped scene with hand-held props (not the wash's tools).</summary>
    public static TheoryData<string> RoomsWithProps()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Path, "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            if (text.Contains("ApplicatorListener", StringComparison.Ordinal) && text.Contains("figures/", StringComparison.Ordinal))
                data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RoomsWithFigures))]
    public void Figures_let_go_anywhere_come_to_rest_straight_below_the_pointer_or_on_the_place_under_it(string scene)
    {
        var probe = new DropProbe(() => NewRuntime(), scene);
        var results = probe.Figures();
        var faults = results.Where(r =>
                r.Outcome.StartsWith("cannot", StringComparison.Ordinal)
                || r.Outcome.StartsWith("beside", StringComparison.Ordinal)
                || (r.Outcome.StartsWith("stands", StringComparison.Ordinal)
                    && (r.Sideways > FewPixels || r.Outcome == "stands on nothing" || r.Hides is not null)))
            .ToList();
        var stands = results.Where(r => r.Outcome.StartsWith("stands", StringComparison.Ordinal)).ToList();
        output.WriteLine($"{scene}: {results.Count} let-go points; {results.Count - stands.Count} on the place under the pointer, "
                         + $"{stands.Count} standing (largest sideways move {stands.Select(r => r.Sideways).DefaultIfEmpty().Max():0} px); "
                         + string.Join(", ", stands.GroupBy(r => r.Outcome).Select(g => $"{g.Key}: {g.Count()}")));
        foreach (var r in faults) output.WriteLine("FAULT " + r);
        Assert.Empty(faults);
    }

    private List<DropResult> ProbeProps(string scene)
    {
        var probe = new DropProbe(() => NewRuntime(), scene);
        var all = new List<DropResult>();
        foreach (var path in probe.PropPaths())
        {
            var results = probe.Prop(path);
            all.AddRange(results);
            var lies = results.Where(r => r.Outcome == "lies").ToList();
            output.WriteLine($"{scene} {path}: {results.Count} let-go points; {results.Count - lies.Count} taken, {lies.Count} lying "
                             + $"(largest sideways move {lies.Select(r => r.Sideways).DefaultIfEmpty().Max():0} px), in the air {results.Count(r => r.InAir)}");
        }
        foreach (var c in probe.Covered.Distinct()) output.WriteLine("covered: " + c);
        output.WriteLine($"{scene}: {all.Count} prop let-goes, in the air {all.Count(r => r.InAir)}, "
                         + $"largest sideways move lying {all.Where(r => r.Outcome == "lies").Select(r => r.Sideways).DefaultIfEmpty().Max():0} px");
        return all;
    }

    [Theory]
    [MemberData(nameof(RoomsWithProps))]
    public void Props_let_go_anywhere_drop_straight_below_the_pointer_unless_their_target_takes_them(string scene)
    {
        var faults = ProbeProps(scene).Where(r => r.Outcome.StartsWith("cannot", StringComparison.Ordinal)
                                                  || (r.Outcome == "lies" && r.Sideways > FewPixels)).ToList();
        foreach (var r in faults) output.WriteLine("FAULT " + r);
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(RoomsWithProps))]
    public void No_prop_let_go_anywhere_is_left_hanging_in_the_air(string scene)
    {
        var faults = ProbeProps(scene).Where(r => r.InAir).ToList();
        foreach (var r in faults) output.WriteLine("FAULT " + r);
        Assert.Empty(faults);
    }

    [Fact]
    public void Rubbish_let_go_anywhere_above_the_bin_goes_in()
    {
        var results = ProbeProps("Washroom");
        var bin = new DropProbe(() => NewRuntime(), "Washroom").ScreenSpanOf("/Stage/trash");
        var overBin = results.Where(r => r.Thing is "BananaPeel" or "PaperBall" or "JuiceBox" && r.LetGo.X > bin.Left && r.LetGo.X < bin.Right).ToList();
        Assert.NotEmpty(overBin);
        Assert.All(overBin, r => Assert.Equal("taken (gone)", r.Outcome));
    }
}
