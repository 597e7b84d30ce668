namespace RescueStation.Platform;

/// <summary>A loaded scene: an ordered list of root objects. Root order is drawing order too.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }

    public GameRuntime Runtime { get; }

    /// <summary>False once the scene has been replaced by another.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Creates a new, not yet woken object (used by scene builders). Call <see cref="GameRuntime.WakeTree"/> afterwards.</summary>
    public SceneObject CreateObjectUnwoken(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, this);
        if (parent is null) _roots.Add(o); else parent.AddChildRaw(o);
        Runtime.MarkDrawOrderDirty();
        return o;
    }

    /// <summary>Finds an object by absolute path "/A/B/C", or the first object with the name anywhere (depth-first).</summary>
    public SceneObject? Find(string pathOrName)
    {
        if (pathOrName.StartsWith('/'))
        {
            var parts = pathOrName.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
            if (root is null || parts.Length == 1) return root;
            return root.Find(string.Join('/', parts.Skip(1)));
        }
        foreach (var r in _roots)
        {
            if (r.Name == pathOrName) return r;
            var d = r.Find(pathOrName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>Every object of the scene, depth-first in drawing order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    public override string ToString() => Name;
}
