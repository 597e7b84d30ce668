using System.Reflection;

namespace RescueStation.Platform;

/// <summary>
/// The component types scene files may name, by simple type name ("UiImage") or full name. Platform's own components
/// are always known; the host adds the game's assembly. A simple name declared by two types is ambiguous: naming it
/// is an error (the full name still works).
/// </summary>
public sealed class ComponentRegistry
{
    private readonly HashSet<Assembly> _assemblies = new();
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>Knows Platform's components and those of <paramref name="assemblies"/>.</summary>
    public ComponentRegistry(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>Every simple name known (ambiguous ones included).</summary>
    public IEnumerable<string> Names => _bySimpleName.Keys;

    /// <summary>Simple names declared by more than one type.</summary>
    public IEnumerable<string> AmbiguousNames => _bySimpleName.Where(p => p.Value.Count > 1).Select(p => p.Key);

    /// <summary>Adds every concrete component type of the assembly (adding one twice does nothing).</summary>
    public ComponentRegistry Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is not null) AddType(t);
        return this;
    }

    /// <summary>Adds one concrete component type.</summary>
    public ComponentRegistry Add(Type type)
    {
        if (!IsUsable(type)) throw new ArgumentException($"{type.FullName} is not a concrete component with a parameterless constructor.", nameof(type));
        AddType(type);
        return this;
    }

    private void AddType(Type t)
    {
        if (!IsUsable(t) || _byFullName.ContainsKey(t.FullName!)) return;
        _byFullName[t.FullName!] = t;
        if (!_bySimpleName.TryGetValue(t.Name, out var list)) _bySimpleName[t.Name] = list = new List<Type>(1);
        list.Add(t);
    }

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.FullName is not null
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>The type of that name, or null with the reason (unknown, with a near name when there is one; or ambiguous).</summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
            return null;
        }
        if (_byFullName.TryGetValue(name, out var byFull)) return byFull;
        error = $"unknown component type '{name}'" + NearName.Hint(name, _bySimpleName.Keys);
        return null;
    }

    /// <summary>The type of that name, or null when it is unknown or ambiguous.</summary>
    public Type? Find(string name) => Resolve(name, out _);
}
