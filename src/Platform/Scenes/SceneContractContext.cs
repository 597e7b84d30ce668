using System.Collections;

namespace RescueStation.Platform;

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
