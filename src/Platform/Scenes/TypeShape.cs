using System.Collections.Concurrent;
using System.Numerics;

namespace RescueStation.Platform;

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
            if (def == typeof(List<>)) return new TypeShape(t) { Kind = ShapeKind.List, Element = arg, ListType = t };
            if (def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
                || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
                return new TypeShape(t) { Kind = ShapeKind.List, Element = arg, ListType = typeof(List<>).MakeGenericType(arg) };
        }
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !t.IsGenericType && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true))
            return new TypeShape(t) { Kind = ShapeKind.ComponentRef };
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
