namespace RescueStation.Platform;

/// <summary>A contract written as a delegate, for one scene or (name null) every scene.</summary>
public sealed class SceneContract(string? sceneName, Action<SceneContractContext> check) : ISceneContract
{
    public bool AppliesTo(string sceneName) => SceneName is null || SceneName == sceneName;

    public string? SceneName { get; } = sceneName;

    public void Check(SceneContractContext context) => check(context);
}
