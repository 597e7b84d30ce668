/*
 * Keeps a table from scene name, matched by exact case, to the delegate that fills a scene; Add
 * registers one and Build runs it on the scene passed in.
 */
namespace RescueStation.Platform;

/// <summary>Scenes built by code, for tests and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        // Adding a name again replaces its earlier builder.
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
