namespace RescueStation.Platform;

/// <summary>
/// A component that states what it expects of its own scene data, next to the code that relies on it. The scene
/// checker asks every component of every built scene (not woken: fields hold what the scene data set) and reports
/// each problem at the component's object and line.
/// </summary>
public interface ISceneDataCheck
{
    /// <summary>Reports every way this component's scene data breaks what its code relies on.</summary>
    void CheckSceneData(SceneContractContext context);
}
