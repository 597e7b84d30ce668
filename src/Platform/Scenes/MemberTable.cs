/*
 * Maps names written in scene data to members of .NET types, and works out how a member's type is
 * read from JSON. MemberTable.Of walks a type and its base classes by reflection, and TryGet hands
 * back a DataMember that reads and writes the field or property it wraps. TypeShape.Of sorts a
 * type into a ShapeKind, with the element or list type a reader needs. A caller finds the member
 * first, then asks for the shape of its Type. Both results are kept in static caches keyed by
 * type.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace RescueStation.Platform;

/// <summary>A public field or property that scene data can address by its exact name.</summary>
internal sealed class DataMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public DataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        CanWrite = !field.IsInitOnly;
    }

    public DataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        // A private or protected setter counts as none, so a property with a private setter is
        // found by name but has CanWrite false.
        CanWrite = property.SetMethod is { IsPublic: true };
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>False for readonly fields and get-only properties: those can only be filled in place (lists, data objects).</summary>
    public bool CanWrite { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>
    /// When the target is a struct it is a box, and reflection writes into that box; the caller has
    /// to keep the same object and store it afterwards.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>The addressable members of a type, found once per type and kept.</summary>
internal sealed class MemberTable
{
    private static readonly ConcurrentDictionary<Type, MemberTable> Cache = new();

    private readonly Dictionary<string, DataMember> _members = new(StringComparer.Ordinal);
    private readonly HashSet<string> _hidden = new(StringComparer.Ordinal);

    private MemberTable(Type type)
    {
        // DeclaredOnly gives one class's own members per step, which keeps the derived-first
        // order, and it also shows the private members of base classes.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Most derived first, so a member hidden with 'new' resolves to the derived one.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(declared))
            {
                // TryAdd keeps the first entry, so a base member cannot replace a derived one.
                // Constants are left out, and a '<' marks the backing field of an auto-property,
                // which is no use in a hint.
                if (f.IsPublic && !f.IsLiteral && !f.IsSpecialName) _members.TryAdd(f.Name, new DataMember(f));
                else if (!f.IsPublic && !f.Name.Contains('<')) _hidden.Add(f.Name);
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                // The getter decides membership, because read-only members are filled through it.
                // A property with a public setter but no public getter goes to the hidden names.
                if (p.GetMethod is { IsPublic: true }) _members.TryAdd(p.Name, new DataMember(p));
                else _hidden.Add(p.Name);
            }
        }
    }

    public static MemberTable Of(Type type) => Cache.GetOrAdd(type, static t => new MemberTable(t));

    public bool TryGet(string name, out DataMember member) => _members.TryGetValue(name, out member!);

    public IEnumerable<string> Names => _members.Keys;

    /// <summary>Why <paramref name="name"/> is not a member: a near name, or a member that is not public.</summary>
    public string Explain(Type type, string name)
    {
        var msg = $"{type.Name} has no public field or settable property '{name}'";
        if (_hidden.Contains(name)) return msg + " (it is not public; scene data sets only public members)";
        return msg + NearName.Hint(name, _members.Keys);
    }
}

/// <summary>
/// SceneBuild.Read switches on these. A kind added here needs a branch there, or it falls into the
/// default branch, which expects Why to be set.
/// </summary>
internal enum ShapeKind
{
    Unsupported, Int, Long, Float, Double, Bool, String, Enum, Vector2, Vector3, Color,
    Sprite, Sound, Object, ComponentRef, Binding, Array, List, Nullable, Data,
}

/// <summary>How a member's type is read from JSON; worked out once per type.</summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(Type type) => Type = type;

    public Type Type { get; }
    public ShapeKind Kind { get; private init; }

    /// <summary>Element type of arrays and lists, the inner type of nullables.</summary>
    public Type? Element { get; private init; }

    /// <summary>The concrete list type to create (List&lt;T&gt; for list interfaces).</summary>
    public Type? ListType { get; private init; }

    /// <summary>Why the type cannot be read, for unsupported types.</summary>
    public string? Why { get; private init; }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => Make(t));

    /// <summary>
    /// The order of the tests matters. Vector2 and Nullable live in System namespaces, so they must
    /// be recognised before the test that refuses such types, and list interfaces must come before
    /// the test that takes an interface for a component reference.
    /// </summary>
    private static TypeShape Make(Type t)
    {
        if (t == typeof(int)) return new TypeShape(t) { Kind = ShapeKind.Int };
        if (t == typeof(long)) return new TypeShape(t) { Kind = ShapeKind.Long };
        if (t == typeof(float)) return new TypeShape(t) { Kind = ShapeKind.Float };
        if (t == typeof(double)) return new TypeShape(t) { Kind = ShapeKind.Double };
        if (t == typeof(bool)) return new TypeShape(t) { Kind = ShapeKind.Bool };
        if (t == typeof(string)) return new TypeShape(t) { Kind = ShapeKind.String };
        if (t.IsEnum) return new TypeShape(t) { Kind = ShapeKind.Enum };
        if (t == typeof(Vector2)) return new TypeShape(t) { Kind = ShapeKind.Vector2 };
        if (t == typeof(Vector3)) return new TypeShape(t) { Kind = ShapeKind.Vector3 };
        if (t == typeof(Color)) return new TypeShape(t) { Kind = ShapeKind.Color };
        if (t == typeof(Sprite)) return new TypeShape(t) { Kind = ShapeKind.Sprite };
        if (t == typeof(SoundClip)) return new TypeShape(t) { Kind = ShapeKind.Sound };
        if (t == typeof(SceneObject)) return new TypeShape(t) { Kind = ShapeKind.Object };
        if (t == typeof(Binding)) return new TypeShape(t) { Kind = ShapeKind.Binding };
        if (Nullable.GetUnderlyingType(t) is { } inner) return new TypeShape(t) { Kind = ShapeKind.Nullable, Element = inner };
        if (t.IsArray && t.GetArrayRank() == 1) return new TypeShape(t) { Kind = ShapeKind.Array, Element = t.GetElementType() };
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var arg = t.GetGenericArguments()[0];
            // The element's own shape is not checked here; an element type that cannot be read is
            // reported when an element is read.
            if (def == typeof(List<>)) return new TypeShape(t) { Kind = ShapeKind.List, Element = arg, ListType = t };
            if (def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
                || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
                return new TypeShape(t) { Kind = ShapeKind.List, Element = arg, ListType = typeof(List<>).MakeGenericType(arg) };
        }
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true))
            return new TypeShape(t) { Kind = ShapeKind.ComponentRef };
        // Without this test byte, decimal or DateTime would pass as a plain struct below and be
        // read as Data.
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true || t.IsPrimitive || t.IsPointer || typeof(Delegate).IsAssignableFrom(t))
            return new TypeShape(t) { Kind = ShapeKind.Unsupported, Why = $"members of type {t.Name} cannot be set from scene data" };
        if (t.IsValueType) return new TypeShape(t) { Kind = ShapeKind.Data };
        if (t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null)
            return new TypeShape(t) { Kind = ShapeKind.Data };
        return new TypeShape(t)
        {
            Kind = ShapeKind.Unsupported,
            Why = t.IsAbstract ? $"{t.Name} is abstract and cannot be made from scene data" : $"{t.Name} has no public parameterless constructor, so scene data cannot make one",
        };
    }
}
