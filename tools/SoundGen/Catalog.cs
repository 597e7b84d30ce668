namespace RescueStation.Tools.SoundGen;

/// <summary>
/// Every sound of the game. The clip names are the sound manager's field names where it has one
/// (<c>alertAlarm</c>, <c>grageDoorOutdoor</c>, ...) and descriptive names otherwise. The README table
/// follows this order.
/// </summary>
internal static partial class Catalog
{
    /// <summary>All clips, in the order of the sound list.</summary>
    public static IReadOnlyList<Clip> All { get; } =
    [
        .. StationClips(),
        .. StationLoops(),
        .. VehicleSounds(),
        .. WeatherSounds(),
        .. PlaySounds(),
        .. InterfaceSounds(),
        .. TelevisionSounds(),
        .. WindDownSounds(),
    ];
}
