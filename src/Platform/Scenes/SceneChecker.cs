using System.Collections;
using System.Reflection;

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

/// <summary>A contract written as a delegate, for one scene or (name null) every scene.</summary>
public sealed class SceneContract(string? sceneName, Action<SceneContractContext> check) : ISceneContract
{
    public bool AppliesTo(string sceneName) => SceneName is null || SceneName == sceneName;

    public string? SceneName { get; } = sceneName;

    public void Check(SceneContractContext context) => check(context);
}

/// <summary>What a contract sees of a built scene, with helpers for the usual expectations; each failed one is a problem.</summary>
public sealed class SceneContractContext
{
    private readonly Dictionary<SceneObject, (string File, int Line)> _origins;
    private readonly List<SceneProblem> _problems;

    internal SceneContractContext(string sceneName, string file, Scene scene, Dictionary<SceneObject, (string File, int Line)> origins, List<SceneProblem> problems,
        IReadOnlyCollection<string>? sceneNames = null)
    {
        SceneNames = sceneNames ?? [];
        SceneName = sceneName;
        File = file;
        Scene = scene;
        _origins = origins;
        _problems = problems;
    }

    public string SceneName { get; }

    /// <summary>The scene file.</summary>
    public string File { get; }

    /// <summary>The built, not woken, scene.</summary>
    public Scene Scene { get; }

    /// <summary>The names of every scene file of the content being checked.</summary>
    public IReadOnlyCollection<string> SceneNames { get; }

    /// <summary>
    /// Reports <paramref name="name"/> on the object unless a scene file has that name, with the nearest name as a
    /// hint; <paramref name="what"/> says where the name is written, read before it ("Button.OnClick calls
    /// CorridorManager.ReplaceScene with").
    /// Returns true when the scene exists.
    /// </summary>
    public bool RequireScene(SceneObject obj, string? field, string name, string what)
    {
        if (SceneNames.Contains(name)) return true;
        var near = NearName.Find(name, SceneNames);
        var fix = near is not null ? $"did you mean '{near}'?" : $"name one of the scene files: {string.Join(", ", SceneNames.Order(StringComparer.Ordinal).Select(n => $"'{n}'"))}";
        Report(obj, field, $"{what} '{name}', but there is no scene of that name (no scenes/{name}.json): {fix}");
        return false;
    }

    /// <summary>Reports a problem on an object, at the line it is written on (in the scene file or its prefab).</summary>
    public void Report(SceneObject obj, string? field, string message)
    {
        var (file, line) = _origins.TryGetValue(obj, out var o) ? o : (File, 1);
        _problems.Add(new SceneProblem(file, line, obj.Path, field, message));
    }

    /// <summary>Whether a problem is already reported on the object (a rule that would repeat another's line can stay quiet).</summary>
    public bool HasProblemAt(SceneObject obj)
    {
        var path = obj.Path;
        return _problems.Any(p => p.ObjectPath == path);
    }

    /// <summary>Reports a problem about an object that is not there (at the top of the scene file).</summary>
    public void Report(string objectPath, string? field, string message) =>
        _problems.Add(new SceneProblem(File, 1, objectPath, field, message));

    /// <summary>The object at the absolute path "/A/B", or the first object of that name anywhere; reported when missing.</summary>
    public SceneObject? RequireObject(string pathOrName)
    {
        var o = Scene.Find(pathOrName);
        if (o is null) Report(pathOrName, null, $"the game needs an object '{pathOrName}'");
        return o;
    }

    /// <summary>The <typeparamref name="T"/> on the object; reported when the object or the component is missing.</summary>
    public T? RequireComponent<T>(string pathOrName) where T : class
    {
        var o = RequireObject(pathOrName);
        if (o is null) return null;
        var c = o.GetComponent<T>();
        if (c is null) Report(o, null, $"the game needs a {typeof(T).Name} on this object");
        return c;
    }

    /// <summary>The object's tag is <paramref name="tag"/>; reported otherwise.</summary>
    public void RequireTag(string pathOrName, string tag)
    {
        var o = RequireObject(pathOrName);
        if (o is not null && o.Tag != tag) Report(o, "tag", $"the game needs the tag '{tag}', not '{o.Tag}'");
    }

    /// <summary>Child number <paramref name="index"/> (from 0) of the object carries a <typeparamref name="T"/>; reported otherwise.</summary>
    public T? RequireChildComponent<T>(string parentPathOrName, int index) where T : class
    {
        var o = RequireObject(parentPathOrName);
        if (o is null) return null;
        if (index >= o.ChildCount)
        {
            Report(o, "children", $"the game needs child {index} (counting from 0) with a {typeof(T).Name}; there are {o.ChildCount} children");
            return null;
        }
        var c = o.GetChild(index).GetComponent<T>();
        if (c is null) Report(o.GetChild(index), null, $"the game needs a {typeof(T).Name} on child {index} of {o.Path}");
        return c;
    }

    /// <summary>The array or list member <paramref name="member"/> of the object's <typeparamref name="T"/> holds at least <paramref name="min"/> entries, none of them missing.</summary>
    public void RequireLength<T>(string pathOrName, string member, int min) where T : Component
    {
        var c = RequireComponent<T>(pathOrName);
        if (c is null) return;
        var field = typeof(T).Name + "." + member;
        if (!MemberTable.Of(c.GetType()).TryGet(member, out var m))
        {
            Report(c.Owner, field, $"{typeof(T).Name} has no public member '{member}'");
            return;
        }
        var value = m.Get(c) as ICollection;
        var count = value?.Count ?? 0;
        if (count < min)
        {
            Report(c.Owner, field, $"the game needs at least {min} entries; there are {count}");
            return;
        }
        var i = 0;
        foreach (var item in value!)
        {
            if (item is null) Report(c.Owner, $"{field}[{i}]", "the game needs this entry set");
            i++;
        }
    }
}

/// <summary>
/// Checks every scene and prefab of a content folder, and the game's contracts on each scene: the heart of the
/// check command. Scenes are built into a scratch runtime and never woken, so no game code runs but constructors
/// and property setters.
/// </summary>
public sealed class SceneChecker
{
    private readonly List<ISceneContract> _contracts = new();

    /// <summary>Checks with the source's registry and asset catalog.</summary>
    public SceneChecker(ContentSceneSource source) => Source = source;

    /// <summary>Checks the content folder, sprites and sounds included (from <paramref name="assets"/>, or the folder's own art/ and sounds/).</summary>
    public SceneChecker(string contentRoot, ComponentRegistry registry, IAssetCatalog? assets = null)
        : this(new ContentSceneSource(contentRoot, registry, assets ?? new FileAssetCatalog(contentRoot)))
    {
    }

    public ContentSceneSource Source { get; }

    public IReadOnlyList<ISceneContract> Contracts => _contracts;

    public SceneChecker AddContract(ISceneContract contract)
    {
        _contracts.Add(contract);
        return this;
    }

    /// <summary>Adds a contract for one scene, or for every scene when <paramref name="sceneName"/> is null.</summary>
    public SceneChecker AddContract(string? sceneName, Action<SceneContractContext> check) => AddContract(new SceneContract(sceneName, check));

    /// <summary>Every problem of every scene and prefab, each once, in file and line order.</summary>
    public IReadOnlyList<SceneProblem> CheckAll()
    {
        var all = new List<SceneProblem>();
        WithScratchRuntime(runtime =>
        {
            foreach (var name in Source.SceneNames) all.AddRange(CheckScene(runtime, name));
            foreach (var name in Source.PrefabNames) all.AddRange(CheckPrefab(runtime, name));
        });
        // Pictures and sounds that are never opened (a FIFO, a device, a link to one, an empty or huge file), at their path.
        if (Source.Assets is FileAssetCatalog files)
            foreach (var (path, why) in files.Refused)
                all.Add(new SceneProblem(path, 1, "", null, "not opened: " + why));
        return Sorted(all.Distinct());
    }

    /// <summary>The problems of one scene (its prefabs included) and of the contracts that apply to it.</summary>
    public IReadOnlyList<SceneProblem> CheckScene(string sceneName)
    {
        IReadOnlyList<SceneProblem> result = [];
        WithScratchRuntime(runtime => result = Sorted(CheckScene(runtime, sceneName)));
        return result;
    }

    /// <summary>
    /// The problems of one scene after <paramref name="edit"/> has changed it, built and before the checks run: how
    /// tests plant a single fault in content known to be good and see the one problem line it must cause.
    /// </summary>
    public IReadOnlyList<SceneProblem> CheckScene(string sceneName, Action<SceneEdit> edit)
    {
        IReadOnlyList<SceneProblem> result = [];
        WithScratchRuntime(runtime => result = Sorted(CheckScene(runtime, sceneName, edit)));
        return result;
    }

    /// <summary>The problems of one prefab built on its own.</summary>
    public IReadOnlyList<SceneProblem> CheckPrefab(string prefabName)
    {
        IReadOnlyList<SceneProblem> result = [];
        WithScratchRuntime(runtime => result = Sorted(CheckPrefab(runtime, prefabName)));
        return result;
    }

    private List<SceneProblem> CheckScene(GameRuntime runtime, string sceneName, Action<SceneEdit>? edit = null)
    {
        var problems = new List<SceneProblem>();
        var origins = new Dictionary<SceneObject, (string File, int Line)>();
        var scene = new Scene(sceneName, runtime);
        if (!Source.Build(sceneName, scene, problems, origins)) return problems;
        edit?.Invoke(new SceneEdit(scene));
        var context = new SceneContractContext(sceneName, Source.ScenePath(sceneName), scene, origins, problems, Source.SceneNames.ToHashSet(StringComparer.Ordinal));
        foreach (var obj in scene.AllObjects())
        {
            foreach (var component in obj.Components)
            {
                if (component is ISceneDataCheck own)
                {
                    try { own.CheckSceneData(context); }
                    catch (Exception e) { context.Report(obj, null, $"{component.GetType().Name}'s own check threw {e.GetType().Name}: {e.Message}"); }
                }
                CheckSceneNames(context, component);
            }
        }
        foreach (var contract in _contracts)
        {
            if (!contract.AppliesTo(sceneName)) continue;
            try { contract.Check(context); }
            catch (Exception e) { context.Report("", null, $"contract {contract.GetType().Name} threw {e.GetType().Name}: {e.Message}"); }
        }
        return problems;
    }

    /// <summary>
    /// Every scene name the component's data holds: members marked <see cref="SceneNameAttribute"/>, and the arguments
    /// of its bindings (button clicks, presses, tween ends) whose method's parameter is marked so.
    /// </summary>
    private static void CheckSceneNames(SceneContractContext context, Component component)
    {
        var type = component.GetType();
        var table = MemberTable.Of(type);
        foreach (var name in table.Names)
        {
            if (!table.TryGet(name, out var member)) continue;
            if (member.Type == typeof(string))
            {
                if (!IsSceneName(type, name)) continue;
                if (member.Get(component) is string { Length: > 0 } scene)
                    context.RequireScene(component.Owner, name, scene, $"{type.Name}.{name} is");
                continue;
            }
            if (!typeof(Binding).IsAssignableFrom(member.Type) && !typeof(IEnumerable<Binding>).IsAssignableFrom(member.Type)) continue;
            var bindings = member.Get(component) switch
            {
                Binding b => [b],
                IEnumerable<Binding> list => list.ToList(),
                _ => [],
            };
            var i = 0;
            foreach (var b in bindings)
            {
                var field = bindings.Count == 1 ? name : $"{name}[{i}]";
                i++;
                if (b is not { Target: { } target, Argument: string scene }) continue;
                var method = Binding.Resolve(target.GetType(), b.MethodName, b.Argument, out _);
                if (method?.GetParameters() is not [var p] || p.GetCustomAttribute<SceneNameAttribute>() is null) continue;
                context.RequireScene(component.Owner, field, scene, $"{type.Name}.{name} calls {target.GetType().Name}.{b.MethodName} with");
            }
        }
    }

    private static bool IsSceneName(Type type, string member)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public;
        return (MemberInfo?)type.GetField(member, all) is { } m && m.GetCustomAttribute<SceneNameAttribute>() is not null
            || type.GetProperty(member, all)?.GetCustomAttribute<SceneNameAttribute>() is not null;
    }

    private List<SceneProblem> CheckPrefab(GameRuntime runtime, string prefabName)
    {
        var problems = new List<SceneProblem>();
        Source.BuildPrefab(prefabName, new Scene("(prefab " + prefabName + ")", runtime), null, problems, null);
        return problems;
    }

    private void WithScratchRuntime(Action<GameRuntime> check)
    {
        var previous = GameRuntime.CurrentOrNull;
        try { check(new GameRuntime(Source, new MemoryLog())); }
        finally { previous?.MakeCurrent(); }
    }

    private static IReadOnlyList<SceneProblem> Sorted(IEnumerable<SceneProblem> problems) =>
        problems.OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ToList();
}

/// <summary>A built scene that is not woken, as <see cref="SceneChecker.CheckScene(string, Action{SceneEdit})"/> lets a test change it.</summary>
public sealed class SceneEdit(Scene scene)
{
    public Scene Scene { get; } = scene;

    /// <summary>Takes the component off its object at once (no callbacks run: the scene is not woken).</summary>
    public void Remove(Component component) => component.Owner.RemoveComponentRaw(component);
}
