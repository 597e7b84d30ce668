/*
 * Finds by reflection, and caches per component type, whether Update and FixedUpdate are
 * overridden, so that GameRuntime lists a component only for the callbacks it has.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RescueStation.Platform;

/// <summary>Which callbacks a component type overrides (per-frame work is opt-in).</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static type => new ComponentTypeInfo
    {
        HasUpdate = Overrides(type, nameof(Component.Update)),
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // DeclaringType is the most derived class that overrides the method, so an override
        // inherited from a base class counts too.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
