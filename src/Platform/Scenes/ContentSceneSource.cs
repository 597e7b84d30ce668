namespace RescueStation.Platform;

/// <summary>
/// Scenes and prefabs from the content folder: <c>scenes/&lt;scene name&gt;.json</c> and <c>prefabs/&lt;name&gt;.json</c>
/// (the format is described in docs/scene-format.md). Parsed files are kept and parsed again only when the file
/// changes on disk, so switching scenes costs only building the objects.
/// Faults in a file are reported (file, line, object path, field) and building goes on with what is valid.
/// </summary>
public sealed class ContentSceneSource : ISceneSource, IPrefabSource
{
    private readonly Dictionary<string, ParsedFile> _files = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The folder holding scenes/ and prefabs/.</param>
    /// <param name="registry">The component types scene files may name.</param>
    /// <param name="assets">Which sprites and sounds exist; when null, sprite and sound names are not checked.</param>
    public ContentSceneSource(string contentRoot, ComponentRegistry registry, IAssetCatalog? assets = null)
    {
        ContentRoot = contentRoot;
        Registry = registry;
        Assets = assets;
    }

    public string ContentRoot { get; }

    public ComponentRegistry Registry { get; }

    public IAssetCatalog? Assets { get; }

    /// <summary>The problems of the last scene or prefab built (empty when it was clean). Hosts may show them on screen.</summary>
    public IReadOnlyList<SceneProblem> LastProblems { get; private set; } = [];

    /// <summary>The file of a scene (whether or not it exists).</summary>
    public string ScenePath(string sceneName) => Path.Combine(ContentRoot, "scenes", sceneName + ".json");

    /// <summary>The file of a prefab (whether or not it exists); '/' in the name are sub-folders.</summary>
    public string PrefabPath(string prefabName) =>
        Path.Combine(ContentRoot, "prefabs", prefabName.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public bool Contains(string sceneName) => IsSafeName(sceneName, allowFolders: false) && File.Exists(ScenePath(sceneName));

    public bool ContainsPrefab(string prefabName) => IsSafeName(prefabName, allowFolders: true) && File.Exists(PrefabPath(prefabName));

    /// <summary>Every scene file's name, sorted.</summary>
    public IEnumerable<string> SceneNames => ListNames(Path.Combine(ContentRoot, "scenes"), SearchOption.TopDirectoryOnly);

    /// <summary>Every prefab's name ('/' between sub-folders), sorted.</summary>
    public IEnumerable<string> PrefabNames => ListNames(Path.Combine(ContentRoot, "prefabs"), SearchOption.AllDirectories);

    private static IEnumerable<string> ListNames(string folder, SearchOption option)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*.json", option)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(folder, f), null).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>
    /// Builds a scene at a scene load: objects and components, not yet woken. Each problem is logged once as an error.
    /// False only when the file is missing or is not JSON at all.
    /// </summary>
    public bool Build(string sceneName, Scene scene, ILog log)
    {
        var problems = new List<SceneProblem>();
        var built = Build(sceneName, scene, problems);
        foreach (var p in problems) log.Error(p.ToString());
        return built;
    }

    /// <summary>Builds a scene, collecting problems instead of logging them.</summary>
    public bool Build(string sceneName, Scene scene, ICollection<SceneProblem> problems) => Build(sceneName, scene, problems, null);

    internal bool Build(string sceneName, Scene scene, ICollection<SceneProblem> problems, Dictionary<SceneObject, (string File, int Line)>? origins)
    {
        var collected = new List<SceneProblem>();
        try
        {
            var path = ScenePath(sceneName);
            var file = IsSafeName(sceneName, allowFolders: false) ? Load(path) : null;
            if (file is null)
            {
                collected.Add(new SceneProblem(path, 1, "", null, $"scene '{sceneName}' has no file"));
                return false;
            }
            if (file.Root is null)
            {
                collected.Add(new SceneProblem(path, file.ErrorLine, "", null, "malformed JSON: " + file.Error));
                return false;
            }
            new SceneBuild(this, scene, collected, origins).BuildScene(file.Root, new FileScope(path, scene));
            return true;
        }
        finally
        {
            LastProblems = collected;
            foreach (var p in collected) problems.Add(p);
        }
    }

    /// <summary>
    /// Builds a prefab into <paramref name="scene"/> under <paramref name="parent"/> (a root when null), not yet woken;
    /// problems are logged once each. Null when the prefab is missing or cannot be read.
    /// </summary>
    public SceneObject? BuildPrefab(string prefabName, Scene scene, SceneObject? parent, ILog log)
    {
        var problems = new List<SceneProblem>();
        var root = BuildPrefab(prefabName, scene, parent, problems);
        foreach (var p in problems) log.Error(p.ToString());
        return root;
    }

    /// <summary>Builds a prefab, collecting problems instead of logging them.</summary>
    public SceneObject? BuildPrefab(string prefabName, Scene scene, SceneObject? parent, ICollection<SceneProblem> problems) =>
        BuildPrefab(prefabName, scene, parent, problems, null);

    internal SceneObject? BuildPrefab(string prefabName, Scene scene, SceneObject? parent, ICollection<SceneProblem> problems, Dictionary<SceneObject, (string File, int Line)>? origins)
    {
        var collected = new List<SceneProblem>();
        var root = new SceneBuild(this, scene, collected, origins).BuildPrefab(prefabName, parent);
        LastProblems = collected;
        foreach (var p in collected) problems.Add(p);
        return root;
    }

    /// <summary>Parses every scene and prefab now (at start-up), so no later load waits for parsing.</summary>
    public void Preload()
    {
        foreach (var s in SceneNames) Load(ScenePath(s));
        foreach (var p in PrefabNames) Load(PrefabPath(p));
    }

    /// <summary>Forgets every parsed file.</summary>
    public void ClearCache() => _files.Clear();

    internal ParsedFile? LoadPrefab(string prefabName) => Load(PrefabPath(prefabName));

    /// <summary>The parsed file, from the cache unless it changed on disk; null when there is no such file.</summary>
    internal ParsedFile? Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            _files.Remove(path);
            return null;
        }
        var stamp = info.LastWriteTimeUtc;
        var length = info.Length;
        if (_files.TryGetValue(path, out var cached) && cached.Stamp == stamp && cached.Length == length) return cached;
        ParsedFile parsed;
        // Only a regular file of a sane size is opened (ContentFiles): a FIFO, a device or a link to one is refused here.
        var bytes = ContentFiles.Read(path, ContentKind.Scene, out var problem);
        if (bytes is null) parsed = new ParsedFile(path, null, "cannot read the file: " + problem, 1, stamp, length);
        else
        {
            try { parsed = new ParsedFile(path, JsonTree.Parse(bytes), null, 0, stamp, length); }
            catch (JsonTreeException e) { parsed = new ParsedFile(path, null, e.Message, e.Line, stamp, length); }
        }
        _files[path] = parsed;
        return parsed;
    }

    /// <summary>A name that stays inside its folder: no "..", no rooted path, no backslash; '/' only where folders are allowed.</summary>
    internal static bool IsSafeName(string name, bool allowFolders)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\\') || name.IndexOfAny(Path.GetInvalidFileNameChars().Where(c => c != '/').ToArray()) >= 0) return false;
        if (!allowFolders) return !name.Contains('/') && name is not ("." or "..");
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part is "." or "..") return false;
        return true;
    }
}
