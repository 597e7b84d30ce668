using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The scenes the executable can play: the content folder's scene files (and its prefabs), plus the built-in demo
/// scene "Demo" made in code. A scene file wins over a built-in scene of the same name. Every load's problems are
/// logged once each (as <see cref="SceneProblem"/> lines) and kept in <see cref="LastLoad"/>, so the window can show them.
/// </summary>
public sealed class GameScenes : ISceneSource, IPrefabSource
{
    private readonly CodeSceneSource _builtIn = new();

    /// <param name="content">The content's scenes and prefabs (usually from <c>GameContent.CreateSceneSource</c>).</param>
    /// <param name="demoPointer">What the demo's fountain follows; it is read only while the demo plays.</param>
    public GameScenes(ContentSceneSource content, IPointerInput? demoPointer)
    {
        Content = content;
        DemoScene.AddTo(_builtIn, demoPointer);
    }

    public ContentSceneSource Content { get; }

    /// <summary>The last scene load: its name, whether it was built, and its problems (empty when clean or built in).</summary>
    public SceneLoadReport? LastLoad { get; private set; }

    /// <summary>Raised after each load attempt, with its report.</summary>
    public event Action<SceneLoadReport>? Loaded;

    public bool Contains(string sceneName) => Content.Contains(sceneName) || _builtIn.Contains(sceneName);

    /// <summary>The content's scenes in name order, then the built-in ones the content does not replace.</summary>
    public IEnumerable<string> SceneNames =>
        Content.SceneNames.Concat(_builtIn.SceneNames.Where(n => !Content.Contains(n)).Order(StringComparer.Ordinal)).ToArray();

    /// <summary>The scene to start in: <paramref name="requested"/> when given, else the game's first scene when it exists, else the demo.</summary>
    public string StartScene(string? requested, string firstScene) =>
        requested ?? (Contains(firstScene) ? firstScene : DemoScene.Name);

    public bool Build(string sceneName, Scene scene, ILog log)
    {
        if (!Content.Contains(sceneName))
        {
            var builtIn = _builtIn.Build(sceneName, scene, log);
            Report(new SceneLoadReport(sceneName, builtIn, []));
            return builtIn;
        }
        var problems = new List<SceneProblem>();
        var built = Content.Build(sceneName, scene, problems);
        foreach (var p in problems) log.Error(p.ToString());
        Report(new SceneLoadReport(sceneName, built, problems));
        return built;
    }

    public bool ContainsPrefab(string prefabName) => Content.ContainsPrefab(prefabName);

    public SceneObject? BuildPrefab(string prefabName, Scene scene, SceneObject? parent, ILog log) =>
        Content.BuildPrefab(prefabName, scene, parent, log);

    private void Report(SceneLoadReport report)
    {
        LastLoad = report;
        Loaded?.Invoke(report);
    }
}
