namespace RescueStation.Platform;

/// <summary>
/// The file an object, field or reference is written in. Absolute paths are read against that file's own tree:
/// a scene file's roots, or a prefab file's root (by the name written in the prefab file).
/// </summary>
internal sealed class FileScope(string file, Scene? scene)
{
    public string File { get; } = file;

    /// <summary>Set for a scene file.</summary>
    public Scene? Scene { get; } = scene;

    /// <summary>Set for a prefab file once its root is built.</summary>
    public SceneObject? PrefabRoot { get; set; }

    public string? PrefabRootName { get; set; }

    public string? PrefabName { get; init; }

    /// <summary>For a prefab file: its root object as read (its parameters filled in), where <c>"parameters"</c> may stand.</summary>
    public JNode? RootNode { get; init; }
}
