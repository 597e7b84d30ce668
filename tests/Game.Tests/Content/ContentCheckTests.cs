/*
 * Builds a checker over the repository's own content, adds the game's contracts and fails with
 * every problem found on a line of its own.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

public class ContentCheckTests
{
    [Fact]
    public void Every_scene_and_prefab_of_the_game_loads_without_a_problem_and_keeps_the_contracts()
    {
        var checker = GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(ContentFolder.Path)));
        var problems = checker.CheckAll();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }
}
