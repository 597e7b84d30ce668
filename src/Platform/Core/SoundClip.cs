using System.Collections.Concurrent;

namespace RescueStation.Platform;

/// <summary>A sound by content name: the file <c>content/sounds/&lt;Name&gt;.wav</c>. One instance per name.</summary>
public sealed class SoundClip
{
    private static readonly ConcurrentDictionary<string, SoundClip> ByName = new(StringComparer.Ordinal);

    private SoundClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Length in seconds, when known (the content catalog reads it from the file); 0 when unknown.</summary>
    public float Length { get; set; }

    public static SoundClip Named(string name) => ByName.GetOrAdd(name, static n => new SoundClip(n));

    public override string ToString() => Name;
}
