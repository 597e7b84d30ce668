using System.Reflection;

namespace RescueStation.Platform;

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
