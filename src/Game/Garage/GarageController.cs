using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The indoor garage, where a vehicle leaves on its run and comes back dusty.</summary>
public sealed class GarageController : Component
{
    /// <summary>"Default": the garage's vehicle is clean; "Amb" or "FireTruck": that vehicle is dusty from a drive.</summary>
    public static string vehicleState = "Default";
}
