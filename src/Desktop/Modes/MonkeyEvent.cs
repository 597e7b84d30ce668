using System.Globalization;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>One thing the monkey did: its number (0 is the start, before any event), kind, where, on what, and in which scene.</summary>
public sealed record MonkeyEvent(int Number, string Kind, Vector2 At, Vector2? To, string? Target, string Scene)
{
    /// <summary>The game's real-time clock (seconds) when the event began.</summary>
    public double Time { get; init; }

    public override string ToString()
    {
        var where = To is { } to ? $"from {Point(At)} to {Point(to)}" : $"at {Point(At)}";
        var on = Target is null ? "" : $" on {Target}";
        return Number == 0 ? $"event 0 (the start) in scene '{Scene}'" : $"event {Number}: {Kind} {where}{on} in scene '{Scene}'";
    }

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");
}
