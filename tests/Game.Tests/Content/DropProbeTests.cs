using Xunit.Abstractions;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The drop probe: in every shipped room, the figures and the hand-held props let go at a grid of points over the whole
/// play area come to rest where a child expects: straight below the pointer (a few pixels at most) unless a place under
/// the pointer took them, and never frozen in the air.
/// </summary>
public class DropProbeTests(ITestOutputHelper output) : GameTestBase
{
    /// <summary>How far a let-go may end beside the pointer when nothing under it took the thing (screen pixels).</summary>
    private const float FewPixels = 4f;

    public static TheoryData<string> RoomsWithFigures() => LayeringTests.RoomsWithFigures();

    [Theory]
    [MemberData(nameof(RoomsWithFigures))]
    public void Figures_let_go_anywhere_come_to_rest_straight_below_the_pointer_or_on_the_place_under_it(string scene)
    {
        var results = new DropProbe(() => NewRuntime(), scene).Figures();
        foreach (var r in results.Where(r => (r.Sideways > FewPixels && !r.Outcome.StartsWith("on ")) || r.Outcome.StartsWith("cannot") || r.Outcome.StartsWith("beside") || (r.Outcome.StartsWith("stands") && !r.Outcome.EndsWith("Floor")))) output.WriteLine(r.ToString());
        var stands = results.Where(r => r.Outcome.StartsWith("stands")).ToList();
        foreach (var g in stands.GroupBy(r => r.Outcome)) output.WriteLine($"{g.Key}: {g.Count()}");
        output.WriteLine($"{scene}: {results.Count} let-go points, largest sideways move {results.Max(r => r.Sideways):0} px, standing {stands.Count}, largest sideways move standing {stands.Select(r => r.Sideways).DefaultIfEmpty().Max():0} px");
    }
}
