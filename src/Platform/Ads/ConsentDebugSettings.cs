/*
 * Holds the test geography and device ids a consent request carries.
 */
namespace RescueStation.Platform;

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
