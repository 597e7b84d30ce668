using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using RescueStation.Platform;

namespace RescueStation.Desktop.Art;

/// <summary>
/// Finds every sprite a loaded scene can show: the sprite of every image and sprite view, and every sprite held in
/// any component field (scene data such as a list of weather pictures, or animation keyframes), on shown and hidden
/// objects alike, in the active scene and among the persistent objects. The host loads exactly these into the atlas
/// when a scene starts; a sprite found only later (made by code) is loaded on its first draw.
/// </summary>
public static class SceneSprites
{
    private const int MaxDepth = 4;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>The content names of every sprite referenced by the runtime's loaded scenes.</summary>
    public static HashSet<string> Collect(GameRuntime runtime) => Collect(runtime, null);

    /// <summary>
    /// The content names of every sprite referenced by the runtime's loaded scenes; <paramref name="shown"/>, when given,
    /// receives those on screen now: the picture of every image and sprite view that is shown and enabled.
    /// </summary>
    public static HashSet<string> Collect(GameRuntime runtime, HashSet<string>? shown)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var scene in runtime.LoadedScenes())
            foreach (var obj in scene.AllObjects())
                foreach (var c in obj.Components)
                {
                    Visit(c, names, seen, 0);
                    if (shown is null || !c.IsActiveAndEnabled) continue;
                    if (c is SpriteView { Sprite: { } s }) shown.Add(s.Name);
                    else if (c is UiImage { Sprite: { } u }) shown.Add(u.Name);
                }
        return names;
    }

    private static void Visit(object value, HashSet<string> names, HashSet<object> seen, int depth)
    {
        switch (value)
        {
            case Sprite s:
                names.Add(s.Name);
                return;
            case string or Delegate or Type or MemberInfo:
                return;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || depth > MaxDepth) return;
        // Other components, objects and the runtime, met in a field, are not looked into (each component is visited as a
        // component of its object) and must not be marked seen here, or that visit would skip them.
        if (depth > 0 && value is Component or SceneObject or Scene or GameRuntime) return;
        if (!type.IsValueType && !seen.Add(value)) return;

        // Only materialised collections: enumerating a lazy sequence or a routine could run game code.
        if (value is IEnumerable items && (value is ICollection || type.Namespace == "System.Collections.Generic"))
        {
            if (value is IDictionary dict)
            {
                foreach (var v in dict.Values) if (v is not null) Visit(v, names, seen, depth + 1);
                return;
            }
            foreach (var item in items) if (item is not null) Visit(item, names, seen, depth + 1);
            return;
        }

        // Other objects are looked into only when they are data of the game's own.
        if (depth > 0 && IsFrameworkType(type)) return;
        foreach (var f in FieldsOf(type))
        {
            var v = f.GetValue(value);
            if (v is not null) Visit(v, names, seen, depth + 1);
        }
    }

    private static bool IsFrameworkType(Type t)
    {
        var asm = t.Assembly.GetName().Name ?? "";
        return asm.StartsWith("System", StringComparison.Ordinal) || asm is "mscorlib" or "netstandard" || asm.StartsWith("Microsoft", StringComparison.Ordinal)
               || asm.StartsWith("Aether", StringComparison.Ordinal) || asm.StartsWith("Raylib", StringComparison.Ordinal) || asm.StartsWith("Skia", StringComparison.Ordinal);
    }

    /// <summary>Instance fields of the type and its bases, except the plumbing of <see cref="Component"/> itself.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft) || ft.IsPointer) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}
