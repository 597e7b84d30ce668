namespace RescueStation.Game;

/// <summary>The process-wide values that carry the child's choices from one scene to the next.</summary>
public static class CrossSceneValues
{
    /// <summary>Puts the four values back to their initial values, as in a fresh process (tests and scenario scripts).</summary>
    public static void Reset()
    {
        GarageOutdoor.vehicleName = "";
        GarageController.vehicleState = "Default";
        WeatherController.currentWeather = "Default";
        ControlRoom.accNum = 0;
    }
}
