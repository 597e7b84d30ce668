using System.Collections.Concurrent;

namespace RescueStation.Platform;

/// <summary>A sprite by content name: the art file <c>content/art/&lt;Name&gt;.svg</c>. One instance per name.</summary>
public sealed class Sprite
{
    private static readonly ConcurrentDictionary<string, Sprite> ByName = new(StringComparer.Ordinal);

    private Sprite(string name) => Name = name;

    public string Name { get; }

    public static Sprite Named(string name) => ByName.GetOrAdd(name, static n => new Sprite(n));

    public override string ToString() => Name;
}
