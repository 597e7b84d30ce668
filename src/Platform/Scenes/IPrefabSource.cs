namespace RescueStation.Platform;

/// <summary>A scene source that can also build prefabs on their own (run-time spawning, checks).</summary>
public interface IPrefabSource
{
    bool ContainsPrefab(string prefabName);

    /// <summary>Builds the prefab under <paramref name="parent"/> (a root of <paramref name="scene"/> when null), not yet woken. Null, having logged why, when it cannot.</summary>
    SceneObject? BuildPrefab(string prefabName, Scene scene, SceneObject? parent, ILog log);
}
