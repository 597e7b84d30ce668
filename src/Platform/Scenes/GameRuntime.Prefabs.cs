namespace RescueStation.Platform;

/// <summary>A scene source that can also build prefabs on their own (run-time spawning, checks).</summary>
public interface IPrefabSource
{
    bool ContainsPrefab(string prefabName);

    /// <summary>Builds the prefab under <paramref name="parent"/> (a root of <paramref name="scene"/> when null), not yet woken. Null, having logged why, when it cannot.</summary>
    SceneObject? BuildPrefab(string prefabName, Scene scene, SceneObject? parent, ILog log);
}

public sealed partial class GameRuntime
{
    /// <summary>
    /// Builds a prefab into the active scene (or under <paramref name="parent"/>, in the parent's scene) at run time
    /// and wakes it, as if it had been in the scene file. Null, having logged why, when the scene source has no such prefab.
    /// </summary>
    public SceneObject? Instantiate(string prefabName, SceneObject? parent = null)
    {
        _current = this;
        if (Scenes is not IPrefabSource prefabs)
        {
            Log.Error($"Cannot make prefab '{prefabName}': the scene source has no prefabs.");
            return null;
        }
        var scene = parent?.Scene ?? ActiveScene;
        var root = prefabs.BuildPrefab(prefabName, scene, parent, Log);
        if (root is null) return null;
        MarkDrawOrderDirty();
        WakeTree(root);
        return root;
    }
}
