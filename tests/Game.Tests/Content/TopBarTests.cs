using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The same buttons sit in the same place in every room: the way back (or home) top left, the figures' panel beside it,
/// the alarm top right, each 120 reference px, in every shipped scene that has them, the control room included.
/// </summary>
public class TopBarTests : GameTestBase
{
    /// <summary>Top-left corners on the 1440 × 720 screen (x right, y down) of the shared top-bar buttons.</summary>
    private static readonly (string[] Names, Vector2 TopLeft)[] Places =
    {
        (new[] { "BackButton", "HomeButton" }, new Vector2(12, 12)),
        (new[] { "CharacterButton" }, new Vector2(148, 12)),
        (new[] { "AlarmButton" }, new Vector2(1308, 12)),
    };

    private const float Size = 120f;

    [Theory]
    [MemberData(nameof(TapTargetTests.Scenes), MemberType = typeof(TapTargetTests))]
    public void The_top_bar_buttons_have_one_size_and_place_in_every_room(string scene)
    {
        var rt = NewRuntime(standIns: "delay=0.1;consent=obtained");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(2);
        var ui = rt.ActiveScene.Roots.FirstOrDefault(o => o.Name == "UI");
        if (ui is null) return;
        var faults = new List<string>();
        foreach (var (names, topLeft) in Places)
            foreach (var button in ui.Children.Where(c => names.Contains(c.Name)))
            {
                var a = rt.WorldToScreen(button.TransformPoint((Vector2.Zero - button.Pivot) * button.Size));
                var b = rt.WorldToScreen(button.TransformPoint((Vector2.One - button.Pivot) * button.Size));
                var min = Vector2.Min(a, b);
                var size = Vector2.Abs(b - a);
                if (Vector2.Distance(min, topLeft) > 1f || MathF.Abs(size.X - Size) > 1f || MathF.Abs(size.Y - Size) > 1f)
                    faults.Add($"{button.Path}: at {min} size {size}, expected {topLeft} size {Size}");
            }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
