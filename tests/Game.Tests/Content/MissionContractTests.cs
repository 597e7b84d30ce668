/*
 * Checks a fixtures folder with the game's contracts added, keeps the problems found in
 * FaultyMissions.json, and lets each row search that list for one expected problem. The second
 * test applies the same contracts to the shipped content and expects no problem in the control
 * room and helicopter scenes. Together they show that the rules fire on bad data and stay quiet on
 * the real data.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>The control room's and the helicopter scene's components report what their code relies on (fixture FaultyMissions.json).</summary>
public class MissionContractTests
{
    /// <summary>
    /// The check runs once, when the first row asks for Value, and the rows after it read the same
    /// list. If it throws, Lazy keeps the exception and every row fails with it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SceneProblem>> Problems = new(() =>
    {
        var root = Path.Combine(AppContext.BaseDirectory, "fixtures", "contracts");
        return GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(root))).CheckAll()
            .Where(p => p.File.EndsWith("FaultyMissions.json", StringComparison.Ordinal)).ToList();
    });

    /// <summary>
    /// A null field means the problem must name no field; it does not match just any field. The
    /// message is only a fragment, which tells apart rows that share an object, such as those for
    /// "/Flyer".
    /// </summary>
    [Theory]
    [InlineData("/Room", "screenObj", "needs at least 9 entries, has 8")]
    [InlineData("/S", null, "UIObj[2] needs a UiImage")]
    [InlineData("/Seat", null, "a stool is named \"stoolup\"")]
    [InlineData("/stoolup", null, "no children of its own")]
    [InlineData("/Room", "fan", "the fan needs a Rotator")]
    [InlineData("/Room", "wings", "the rotor needs a StateAnimator")]
    [InlineData("/heicopter", null, "its seat anchor as child 0")]
    [InlineData("/Room", "sky", "needs at least 3 entries, has 2")]
    [InlineData("/Room", "skyImg", "the sky picture")]
    [InlineData("/Room", "loading", "loading overlay")]
    [InlineData("/Room", "grid", "\"gridOpen\"")]
    [InlineData("/Rescue", "UIObj", "needs at least 3 entries, has 2")]
    [InlineData("/Rescue", "accident", "needs at least 9 entries, has 8")]
    [InlineData("/Rescue", "remote", "needs this object")]
    [InlineData("/Flyer", null, "a trigger collider of its own")]
    [InlineData("/Flyer", null, "needs a Body2D")]
    [InlineData("/Flyer", null, "child 0 holds the water as its child 1")]
    [InlineData("/Flyer", "backgound", "scrolling mode needs the scenery")]
    [InlineData("/Flyer", "loading", "the loading overlay")]
    [InlineData("/dog", null, "needs a collider for the helicopter to reach it")]
    [InlineData("/Bucket", null, "must call FillWater.OnComplete")]
    [InlineData("/Bucket", null, "child 0 is the water")]
    [InlineData("/Crank2", "bucket", "needs the bucket")]
    public void Each_planted_fault_is_reported_at_its_object_and_line(string path, string? field, string message)
    {
        // Other problems in the list do not matter, as the fixture holds many faults at once. A
        // match must also have a line above 1, so a problem that points at the very start of the
        // file does not count.
        Assert.Contains(Problems.Value, p => p.ObjectPath == path && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal) && p.Line > 1);
    }

    [Fact]
    public void The_real_mission_scenes_break_none_of_these_rules()
    {
        var checker = GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(ContentFolder.Path)));
        // Matches on part of the file name, so scenes with a longer name, such as a numbered
        // variant, are held to the rules as well.
        var problems = checker.CheckAll().Where(p => p.File.Contains("ControlRoom", StringComparison.Ordinal) || p.File.Contains("HelicopterScene", StringComparison.Ordinal)).ToList();
        Assert.Empty(problems);
    }
}
