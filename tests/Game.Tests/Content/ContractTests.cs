using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

public class ContractTests
{
    private static IReadOnlyList<SceneProblem> Check()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "fixtures", "contracts");
        return GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(root))).CheckAll();
    }

    [Theory]
    [InlineData("/Stage/sofa", "takes figures only where a UpstairManager is")]
    [InlineData("/Stage/Stray", "needs the tag")]
    [InlineData("/Stage/Stray", "needs a collider on its root")]
    [InlineData("/Stage/Stray", "needs the backdrop")]
    [InlineData("/Stage/Stray", "needs a LayertypeObj")]
    [InlineData("/Stage/Stray", "child 0 of a figure is the drawn figure")]
    [InlineData("/Stage/Spinner", "needs the object that turns")]
    public void The_checker_reports_what_the_code_relies_on_with_the_objects_path(string path, string message)
    {
        var problems = Check();
        Assert.Contains(problems, p => p.ObjectPath == path && p.Message.Contains(message, StringComparison.Ordinal) && p.Line > 0 && p.File.EndsWith("Faulty.json", StringComparison.Ordinal));
    }
}
