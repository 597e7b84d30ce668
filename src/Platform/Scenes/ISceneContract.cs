namespace RescueStation.Platform;

/// <summary>
/// A check of what the game's code expects of a scene (object names and tags, which component a child carries,
/// array lengths). Runs on the built scene before it is woken: fields hold what the scene data set.
/// </summary>
public interface ISceneContract
{
    /// <summary>Whether the contract concerns the scene of that name.</summary>
    bool AppliesTo(string sceneName);

    /// <summary>Reports every way the scene breaks the contract through <paramref name="context"/>.</summary>
    void Check(SceneContractContext context);
}
