using System.Collections.Concurrent;
using System.Reflection;

namespace RescueStation.Platform;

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
