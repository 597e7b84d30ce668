using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The weather chooser and the scenes' weather check.</summary>
public sealed class WeatherController : Component
{
    /// <summary>"Day", "SunnyDay", "RainyDay", "Night"; "Default" matches none of them.</summary>
    public static string currentWeather = "Default";
}
