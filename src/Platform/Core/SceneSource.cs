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

/// <summary>Scenes built by code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Contains(string sceneName) => _builders.ContainsKey(sceneName);

    public IEnumerable<string> SceneNames => _builders.Keys;

    public bool Build(string sceneName, Scene scene, ILog log)
    {
        if (!_builders.TryGetValue(sceneName, out var b)) return false;
        b(scene);
        return true;
    }
}
