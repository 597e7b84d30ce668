namespace RescueStation.Platform;

/// <summary>Where scenes come from: the scene files, or code in tests.</summary>
public interface ISceneSource
{
    /// <summary>True when a scene of that exact name can be built.</summary>
    bool Contains(string sceneName);

    /// <summary>Fills <paramref name="scene"/> with its objects and components (not yet woken). Returns false, having logged why, when it cannot.</summary>
    bool Build(string sceneName, Scene scene, ILog log);

    /// <summary>Every scene name known.</summary>
    IEnumerable<string> SceneNames { get; }
}
