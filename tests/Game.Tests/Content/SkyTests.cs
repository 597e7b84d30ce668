using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// One sky at a time: every shipped scene that shows the weather, started with every stored weather, shows at most one
/// body in its sky (the plain day's sun, the bright sun or the moon), the one that weather has, and no white day cloud
/// at night or in rain; the indoor garage's door view follows the weather.
/// </summary>
public class SkyTests : GameTestBase
{
    private static readonly string[] Weathers = { "Default", "Day", "SunnyDay", "RainyDay", "Night" };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var scene in new[] { "OutdoorGarage", "ControlRoom", "DriveScene", "DriveScene 1", "HelicopterScene" })
            foreach (var w in Weathers) data.Add(scene, w);
        return data;
    }

    private GameRuntime Load(string scene, string weather)
    {
        WeatherController.currentWeather = weather;
        var rt = NewRuntime(standIns: "delay=0.1;consent=obtained");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(3);
        return rt;
    }

    private static IEnumerable<string> ShownSprites(GameRuntime rt) =>
        rt.ActiveScene.AllObjects().Where(o => o.IsShown).Select(o => o.GetComponent<UiImage>()?.Sprite?.Name).OfType<string>();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_weather_gives_one_body_in_the_sky(string scene, string weather)
    {
        var rt = Load(scene, weather);
        var sprites = ShownSprites(rt).ToList();
        var bodies = sprites.Where(s => s is "weather/morningSun" or "weather/sunFace" or "weather/moon").Distinct().ToList();
        var expected = weather switch
        {
            "SunnyDay" => "weather/sunFace",
            "Night" => "weather/moon",
            "RainyDay" => null,
            _ => scene == "OutdoorGarage" ? "weather/morningSun" : null,
        };
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, bodies);
        if (weather is "Night" or "RainyDay")
            Assert.DoesNotContain("weather/cloudSmall", sprites);
        if (bodies.Contains("weather/sunFace"))
            Assert.Contains("weather/sunRays", sprites); // rays turn behind the upright face
    }

    [Theory]
    [InlineData("Default", false, false)]
    [InlineData("SunnyDay", false, false)]
    [InlineData("Night", true, false)]
    [InlineData("RainyDay", false, true)]
    public void The_view_through_the_indoor_garage_door_follows_the_weather(string weather, bool night, bool rain)
    {
        var rt = Load("IndoorGarage", weather);
        var view = rt.ActiveScene.AllObjects().Single(o => o.Name == "DoorView");
        Assert.Equal(night, view.Find("Night")!.ActiveSelf);
        Assert.Equal(rain, view.Find("Rainy")!.ActiveSelf);
    }
}
