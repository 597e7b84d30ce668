using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>
/// One sky at a time: what a scene shows on a fresh start (a morning sun) gives way to a stored weather, and what belongs
/// to one weather (a lamp's glow, a night view) comes with it; drops above the night veil dim with the night.
/// </summary>
public class WeatherDressTests : GameTestBase
{
    private sealed class Dress
    {
        public GameRuntime Rt = null!;
        public SceneObject MorningSun = null!, Glow = null!;
        public UiImage Drop = null!;
        public ParticleEmitter Spray = null!;
    }

    private Dress Load(string weather)
    {
        WeatherController.currentWeather = weather;
        var d = new Dress();
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            var sky = s.CreateObjectUnwoken("Sky");
            d.MorningSun = s.CreateObjectUnwoken("MorningSun", sky); // shown in the scene data
            sky.AddComponentDeferred(new ShowForWeather { target = d.MorningSun, weathers = new[] { "Default", "Day" } });
            var lamp = s.CreateObjectUnwoken("Lamp");
            d.Glow = s.CreateObjectUnwoken("Glow", lamp);
            d.Glow.SetActive(false);
            lamp.AddComponentDeferred(new ShowForWeather { target = d.Glow, weathers = new[] { "Night" }, follow = true });
            var drop = s.CreateObjectUnwoken("Drop");
            d.Drop = new UiImage { Color = new Color(0.2f, 0.6f, 1f, 0.8f) };
            drop.AddComponentDeferred(d.Drop);
            drop.AddComponentDeferred(new WeatherTint { weathers = new[] { "Night", "RainyDay" }, tint = new Color(0.5f, 0.5f, 0.5f, 1f) });
            var spray = s.CreateObjectUnwoken("Spray");
            d.Spray = new ParticleEmitter { StartColor = new Color(1f, 1f, 1f, 1f), PlayOnStart = false };
            spray.AddComponentDeferred(d.Spray);
            spray.AddComponentDeferred(new WeatherTint { tint = new Color(0.5f, 0.5f, 0.5f, 1f) });
        });
        d.Rt = NewRuntime(scenes);
        d.Rt.LoadSceneNow("Room");
        d.Rt.StepFrames(1);
        return d;
    }

    [Theory]
    // stored weather: morning sun shown, lamp glow shown, drop dimmed, spray dimmed (the spray dims at night only)
    [InlineData("Default", true, false, false, false)]
    [InlineData("Day", true, false, false, false)]
    [InlineData("SunnyDay", false, false, false, false)]
    [InlineData("RainyDay", false, false, true, false)]
    [InlineData("Night", false, true, true, true)]
    public void A_stored_weather_dresses_the_scene_once(string weather, bool morningSun, bool glow, bool dropDim, bool sprayDim)
    {
        var d = Load(weather);
        Assert.Equal(morningSun, d.MorningSun.ActiveSelf);
        Assert.Equal(glow, d.Glow.ActiveSelf);
        Assert.Equal(dropDim ? 0.1f : 0.2f, d.Drop.Color.R, 3);
        Assert.Equal(0.8f, d.Drop.Color.A, 3); // alpha kept
        Assert.Equal(sprayDim ? 0.5f : 1f, d.Spray.StartColor.G, 3);
    }

    [Fact]
    public void A_following_object_changes_with_the_chooser_and_a_start_only_one_does_not()
    {
        var d = Load("Day");
        WeatherController.currentWeather = "Night";
        d.Rt.StepFrames(1);
        Assert.True(d.Glow.ActiveSelf);
        Assert.True(d.MorningSun.ActiveSelf); // the morning sun is the chooser's to hide (its toggles do)
        WeatherController.currentWeather = "Day";
        d.Rt.StepFrames(1);
        Assert.False(d.Glow.ActiveSelf);
    }
}
