using System.Text.Json;

namespace RescueStation.Platform;

/// <summary>
/// A JSON value that knows the line it starts on. Scene files are read into these once and cached;
/// <see cref="System.Text.Json.JsonDocument"/> keeps no line information, so the tree is our own.
/// </summary>
internal sealed class JNode
{
    public JKind Kind { get; init; }

    /// <summary>1-based line of the value's first token.</summary>
    public int Line { get; init; }

    /// <summary>The value of a string; the raw text of a number.</summary>
    public string? Text { get; init; }

    public double Number { get; init; }

    /// <summary>True when the number was written as a whole number that fits a long.</summary>
    public bool IsInteger { get; init; }

    public long Integer { get; init; }

    public JProp[] Props { get; init; } = [];

    public JNode[] Items { get; init; } = [];

    public bool IsNull => Kind == JKind.Null;

    /// <summary>The last property of that exact name (JSON's "last one wins"), or null.</summary>
    public JProp? Prop(string name)
    {
        for (var i = Props.Length - 1; i >= 0; i--)
            if (Props[i].Name == name) return Props[i];
        return null;
    }

    public JNode? this[string name] => Prop(name)?.Value;

    /// <summary>How the value reads in an error message: <c>the string "abc"</c>, <c>an array</c>.</summary>
    public string Describe() => Kind switch
    {
        JKind.Object => "an object",
        JKind.Array => Items.Length switch { 0 => "an empty array", 1 => "an array of 1 value", var n => $"an array of {n} values" },
        JKind.String => Text!.Length <= 40 ? $"the string \"{Text}\"" : $"the string \"{Text[..37]}...\"",
        JKind.Number => $"the number {Text}",
        JKind.True => "true",
        JKind.False => "false",
        _ => "null",
    };
}
