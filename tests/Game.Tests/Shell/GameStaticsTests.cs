using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace RescueStation.Game.Tests.Shell;

/// <summary>
/// Every mutable static field of the game goes back to the value a fresh process gives it when
/// <see cref="GameStatics.ResetAll"/> runs, so a new room cannot forget to register its own. The game is loaded into a
/// load context of its own: its statics start fresh there, and the other tests' game state is not touched.
/// </summary>
public class GameStaticsTests
{
    private sealed class FreshGame(string folder) : AssemblyLoadContext("fresh game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is not { } n || !n.StartsWith("RescueStation.", StringComparison.Ordinal)) return null;
            var path = Path.Combine(folder, n + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    /// <summary>Static fields that hold state: not constants, not compiler caches; read-only ones only when they hold a collection that can change.</summary>
    private static IEnumerable<FieldInfo> MutableStatics(Assembly game) =>
        game.GetTypes()
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || IsChangeableCollection(f.FieldType)));

    private static bool IsChangeableCollection(Type t) =>
        !t.IsArray && (typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t) ||
                       t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ISet<>)));

    [Fact]
    public void Every_mutable_static_of_the_game_returns_to_its_fresh_value_when_the_game_state_is_reset()
    {
        var folder = Path.GetDirectoryName(typeof(GameStatics).Assembly.Location)!;
        var context = new FreshGame(folder);
        try
        {
            var game = context.LoadFromAssemblyPath(Path.Combine(folder, "RescueStation.Game.dll"));
            var fields = MutableStatics(game).ToList();
            Assert.Contains(fields, f => f.DeclaringType!.Name == "CorridorManager" && f.Name == "instance");
            Assert.Contains(fields, f => f.DeclaringType!.Name == "WeatherController" && f.Name == "currentWeather");

            var fresh = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));
            var planted = new Dictionary<FieldInfo, object?>();
            foreach (var f in fields) planted[f] = Plant(f, game);

            game.GetType("RescueStation.Game.GameStatics")!.GetMethod("ResetAll")!.Invoke(null, null);

            var kept = fields
                .Where(f => !IsFresh(f.GetValue(null), fresh[f], planted[f]))
                .Select(f => $"{f.DeclaringType!.FullName}.{f.Name}")
                .ToList();
            Assert.True(kept.Count == 0, "not put back by GameStatics.ResetAll: " + string.Join(", ", kept));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A value to compare with later: a copy of a collection's items, else the value itself.</summary>
    private static object? Snapshot(object? value) => value is IEnumerable items and not string ? items.Cast<object?>().ToList() : value;

    private static bool IsFresh(object? now, object? fresh, object? planted)
    {
        if (planted is not null && ReferenceEquals(now, planted) && !now!.GetType().IsValueType && now is not string) return false;
        if (fresh is List<object?> items) return now is IEnumerable e && e.Cast<object?>().SequenceEqual(items);
        if (fresh is null || now is null) return fresh is null && now is null;
        return fresh.GetType().IsValueType || fresh is string ? Equals(now, fresh) : now.GetType() == fresh.GetType();
    }

    /// <summary>Puts a value in the field that differs from its fresh one (for a collection: adds an item), and returns it.</summary>
    private static object? Plant(FieldInfo f, Assembly game)
    {
        var current = f.GetValue(null);
        if (f.IsInitOnly)
        {
            switch (current)
            {
                case IList list:
                    list.Add(Make(list.GetType().GetGenericArguments().FirstOrDefault() ?? typeof(object), game));
                    return list;
                case IDictionary map:
                    var args = map.GetType().GetGenericArguments();
                    map.Add(Make(args[0], game)!, Make(args[1], game));
                    return map;
                default:
                    throw new InvalidOperationException($"cannot change the read-only {f.DeclaringType!.Name}.{f.Name}; teach this test how");
            }
        }
        var value = Different(f.FieldType, current, game);
        f.SetValue(null, value);
        return value;
    }

    private static object? Different(Type type, object? current, Assembly game)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return (current as string ?? "") + "-planted";
        if (t == typeof(bool)) return !(current as bool? ?? false);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t).Cast<object>().Where(v => !v.Equals(current)).ToArray();
            return values.Length > 0 ? values[0] : Enum.ToObject(t, Convert.ToInt64(current) + 1);
        }
        if (t.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current ?? 0) + 7, t);
        return Make(t, game);
    }

    /// <summary>A new object of the type (or of a concrete type that is one), made without running its constructor.</summary>
    private static object? Make(Type t, Assembly game)
    {
        if (t == typeof(string)) return "planted";
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        var concrete = t.IsAbstract || t.IsInterface
            ? AssembliesOf(game).SelectMany(a => a.GetTypes()).FirstOrDefault(c => t.IsAssignableFrom(c) && !c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters)
            : t;
        if (concrete is null) throw new InvalidOperationException($"no concrete type to plant in a field of type {t.Name}");
        return RuntimeHelpers.GetUninitializedObject(concrete);
    }

    private static IEnumerable<Assembly> AssembliesOf(Assembly game) =>
        AssemblyLoadContext.GetLoadContext(game)!.Assemblies;
}
