using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The front of the station: shutters, the choice of vehicle, the hydrant.</summary>
public sealed class GarageOutdoor : Component
{
    /// <summary>The vehicle the child took: "Ambulance" the ambulance, anything else (the empty initial value included) the fire truck.</summary>
    public static string vehicleName = "";
}
