using System.Globalization;
using System.Text.RegularExpressions;

namespace RescueStation.Platform;

/// <summary>
/// The two forms of scene data that stand for several written objects, turned into the plain form before objects are
/// built: a <c>"repeat"</c> list (one object or instance written once, copied for each entry with the entry's keys on top)
/// and prefab parameters (<c>"$name"</c> values, or <c>${name}</c> inside a text, in a prefab file, given per instance with
/// <c>"with"</c>). The copies keep
/// the lines they were written on, so a fault in one still names its file and line.
/// </summary>
internal static partial class SceneTemplates
{
    /// <summary>The most copies one <c>"repeat"</c> makes (a typo of a count never builds a million objects).</summary>
    public const int MaxRepeat = 1000;

    [GeneratedRegex(@"^\$([A-Za-z_][A-Za-z0-9_]*)$")]
    private static partial Regex ParameterRef();

    [GeneratedRegex(@"\$\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex EmbeddedRef();

    [GeneratedRegex(@"\{i(?::([0#]+))?\}")]
    private static partial Regex IndexRef();

    /// <summary>
    /// The objects an array item stands for: itself, or one copy per entry of its <c>"repeat"</c>. Faults are passed to
    /// <paramref name="report"/> with the line they are on; a faulty repeat stands for nothing.
    /// <paramref name="shifts"/> receives, for copies of a <c>{ "count", "step" }</c> repeat, how far each copy moves.
    /// </summary>
    public static IEnumerable<JNode> Expand(JNode item, Action<int, string> report, Dictionary<JNode, (float X, float Y)> shifts)
    {
        if (item.Kind != JKind.Object || item.Prop("repeat") is not { } repeat)
        {
            yield return item;
            yield break;
        }
        var template = item.Props.Where(p => p.Name != "repeat").ToArray();
        if (repeat.Value.Kind == JKind.Array)
        {
            var entries = repeat.Value.Items;
            if (entries.Length > MaxRepeat)
            {
                report(repeat.Line, $"\"repeat\" makes at most {MaxRepeat} copies, not {entries.Length}");
                yield break;
            }
            for (var i = 0; i < entries.Length; i++)
            {
                var entry = entries[i];
                if (entry.Kind != JKind.Object)
                {
                    report(entry.Line, "an entry of \"repeat\" is an object of the keys that differ in this copy ({ \"position\": [0, 1] }), not " + entry.Describe());
                    continue;
                }
                if (entry.Prop("repeat") is { } nested)
                {
                    report(nested.Line, "a copy cannot repeat again; write the copies as entries of the outer \"repeat\"");
                    continue;
                }
                yield return Copy(item, Merge(template, entry.Props), i);
            }
            yield break;
        }
        if (repeat.Value.Kind == JKind.Object)
        {
            var count = repeat.Value["count"];
            var step = repeat.Value["step"];
            foreach (var p in repeat.Value.Props)
                if (p.Name is not ("count" or "step"))
                    report(p.Line, $"unknown key '{p.Name}' in \"repeat\" (a counted repeat has \"count\" and \"step\" [dx, dy])");
            if (count is not { IsInteger: true, Integer: >= 0 and <= MaxRepeat })
            {
                report(repeat.Line, $"\"count\" is a whole number of copies from 0 to {MaxRepeat}, not " + (count?.Describe() ?? "missing"));
                yield break;
            }
            if (step is not { Kind: JKind.Array, Items.Length: 2 } || step.Items.Any(s => s.Kind != JKind.Number))
            {
                report(step?.Line ?? repeat.Line, "\"step\" is how far each copy moves from the one before, [dx, dy], not " + (step?.Describe() ?? "missing"));
                yield break;
            }
            for (var i = 0; i < count.Integer; i++)
            {
                var copy = Copy(item, template, i);
                shifts[copy] = ((float)(step.Items[0].Number * i), (float)(step.Items[1].Number * i));
                yield return copy;
            }
            yield break;
        }
        report(repeat.Line, "\"repeat\" is a list of the keys that differ in each copy, or { \"count\": n, \"step\": [dx, dy] }, not " + repeat.Value.Describe());
    }

    /// <summary>The template's keys with the entry's on top; a <c>"with"</c> of both is merged key by key.</summary>
    private static JProp[] Merge(JProp[] template, JProp[] entry)
    {
        var result = template.ToList();
        foreach (var p in entry)
        {
            var at = result.FindLastIndex(t => t.Name == p.Name);
            if (at < 0)
            {
                result.Add(p);
                continue;
            }
            if (p.Name == "with" && result[at].Value.Kind == JKind.Object && p.Value.Kind == JKind.Object)
            {
                var merged = result[at].Value.Props.Where(t => p.Value.Prop(t.Name) is null).Concat(p.Value.Props).ToArray();
                result[at] = p with { Value = new JNode { Kind = JKind.Object, Line = p.Value.Line, Props = merged } };
            }
            else result[at] = p;
        }
        return result.ToArray();
    }

    /// <summary>A copy of an object with these keys; <c>{i}</c> (or <c>{i:00}</c>) in its name becomes the copy's index.</summary>
    private static JNode Copy(JNode item, JProp[] props, int index)
    {
        var named = props.Select(p => p.Name == "name" && p.Value.Kind == JKind.String && p.Value.Text!.Contains("{i", StringComparison.Ordinal)
            ? p with { Value = new JNode { Kind = JKind.String, Line = p.Value.Line, Text = IndexRef().Replace(p.Value.Text!, m => index.ToString(m.Groups[1].Success ? m.Groups[1].Value : "0", CultureInfo.InvariantCulture)) } }
            : p).ToArray();
        return new JNode { Kind = JKind.Object, Line = item.Line, Props = named };
    }

    /// <summary>
    /// A prefab file's tree with each <c>"$name"</c> value replaced by the instance's value for that parameter, or the
    /// default the prefab's <c>"parameters"</c> gives. Unknown names, on either side, are reported.
    /// </summary>
    public static JNode Substitute(JNode prefabRoot, JNode? with, Action<int, string> reportInPrefab, Action<int, string> reportAtInstance)
    {
        var declared = prefabRoot["parameters"];
        var values = new Dictionary<string, JNode>(StringComparer.Ordinal);
        if (declared is { Kind: JKind.Object })
            foreach (var p in declared.Props) values[p.Name] = p.Value;
        else if (declared is not null)
            reportInPrefab(declared.Line, "\"parameters\" is an object of each parameter's name and its default value, not " + declared.Describe());
        if (with is not null)
        {
            if (with.Kind != JKind.Object)
                reportAtInstance(with.Line, "\"with\" is an object of the prefab's parameters and their values, not " + with.Describe());
            else
                foreach (var p in with.Props)
                {
                    if (!values.ContainsKey(p.Name))
                    {
                        var near = NearName.Find(p.Name, values.Keys);
                        reportAtInstance(p.Line, values.Count == 0
                            ? $"the prefab has no parameters, so '{p.Name}' sets nothing (a prefab declares them in \"parameters\")"
                            : $"the prefab has no parameter '{p.Name}'" + (near is null ? $" (its parameters: {string.Join(", ", values.Keys)})" : $" (did you mean '{near}'?)"));
                        continue;
                    }
                    values[p.Name] = p.Value;
                }
        }
        if (values.Count == 0) return prefabRoot;
        return Replace(prefabRoot, values, reportInPrefab);
    }

    private static JNode Replace(JNode n, Dictionary<string, JNode> values, Action<int, string> report)
    {
        switch (n.Kind)
        {
            case JKind.String when n.Text!.StartsWith('$') && ParameterRef().Match(n.Text) is { Success: true } m:
                if (values.TryGetValue(m.Groups[1].Value, out var value)) return AtLine(value, n.Line);
                var near = NearName.Find(m.Groups[1].Value, values.Keys);
                report(n.Line, $"'{n.Text}' names no parameter of this prefab" + (near is null ? $" (its parameters: {string.Join(", ", values.Keys)})" : $" (did you mean '${near}'?)"));
                return n;
            case JKind.String when n.Text!.Contains("${", StringComparison.Ordinal):
                var text = EmbeddedRef().Replace(n.Text, e =>
                {
                    var name = e.Groups[1].Value;
                    if (values.TryGetValue(name, out var v) && v.Kind is JKind.String or JKind.Number) return v.Text!;
                    report(n.Line, values.ContainsKey(name)
                        ? $"'${{{name}}}' stands inside a text, so its value is a string or a number, not {v!.Describe()}"
                        : $"'${{{name}}}' names no parameter of this prefab" + (NearName.Find(name, values.Keys) is { } close ? $" (did you mean '${{{close}}}'?)" : $" (its parameters: {string.Join(", ", values.Keys)})"));
                    return e.Value;
                });
                return new JNode { Kind = JKind.String, Line = n.Line, Text = text };
            case JKind.Object:
                return new JNode
                {
                    Kind = JKind.Object, Line = n.Line,
                    Props = n.Props.Select(p => p.Name == "parameters" ? p : p with { Value = Replace(p.Value, values, report) }).ToArray(),
                };
            case JKind.Array:
                return new JNode { Kind = JKind.Array, Line = n.Line, Items = n.Items.Select(i => Replace(i, values, report)).ToArray() };
            default:
                return n;
        }
    }

    /// <summary>A value given elsewhere, now standing on this line of the prefab (errors about it point there).</summary>
    private static JNode AtLine(JNode n, int line) => new()
    {
        Kind = n.Kind, Line = line, Text = n.Text, Number = n.Number, IsInteger = n.IsInteger, Integer = n.Integer,
        Props = n.Props.Select(p => new JProp(p.Name, line, AtLine(p.Value, line))).ToArray(),
        Items = n.Items.Select(i => AtLine(i, line)).ToArray(),
    };
}
