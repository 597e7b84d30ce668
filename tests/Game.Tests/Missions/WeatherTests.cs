/*
 * Checks WeatherController in two roles: the chooser with its toggles, buttons and ambience, and
 * the static CheckSceneWeather that dresses a mission's sky. Both depend on the static
 * currentWeather, which outlives a single runtime, so the theories store a weather before the
 * chooser starts or the check runs. Load builds the chooser's scene and steps one frame; a test
 * then calls the button methods, and Describe flattens the outcome into one line to compare. The
 * mission theory makes its objects directly in an empty scene and calls the check by hand. A
 * change in what a weather shows has to be followed in the rows of both roles.
 */
using System.Reflection;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>
/// The weather chooser and the mission scenes' sky check. States are compared as one line:
/// rain elements 0 and 1, thunder, sun, morning sun, moon (1 shown, 0 hidden), the sky sprite, the ambience clip and
/// whether it plays, the stored weather, and which toggle is on (R rain, N night, S sunshine).
/// </summary>
public class WeatherTests : GameTestBase
{
    /// <summary>
    /// Rt is null while the scene is being built and is filled in at the end of Load. The objects
    /// are held here so that their state can be read after the controller has switched them.
    /// </summary>
    private sealed record Chooser(GameRuntime Rt, WeatherController Weather, SceneObject[] Rain, SceneObject Thunder, SceneObject Sun, SceneObject MorningSun, SceneObject Moon, SceneObject Grid);


    /// <summary>The chooser's scene; <paramref name="shown"/> gives rain0, rain1, thunder, sun, morning sun and moon as the scene data shows them.</summary>
    private Chooser Load(string shown = "000010")
    {
        // Assigned inside the scene builder, so it stays null until the scene is loaded; the
        // return at the end relies on that having happened.
        Chooser? chooser = null;
        var scenes = new CodeSceneSource().Add("Weather", s =>
        {
            // One character decides one object: in "000010" index 4 is '1', so the morning sun
            // starts shown and the other five hidden. A string shorter than six characters would
            // fail on the index.
            SceneObject Obj(string name, int index)
            {
                var o = s.CreateObjectUnwoken(name);
                o.SetActive(shown[index] == '1');
                return o;
            }
            // Two elements, because the weathers use them apart: rain shows both (rain=11), while
            // night shows just the second (rain=01).
            var rain = new[] { Obj("Rain", 0), Obj("Darkening", 1) };
            var thunder = Obj("Thunder", 2);
            var sun = Obj("Sun", 3);
            var morning = Obj("MorningSun", 4);
            var moon = Obj("Moon", 5);
            // Starts hidden, which is what makes the first press of the panel button a showing
            // one.
            var grid = s.CreateObjectUnwoken("WeatherButtons");
            grid.SetActive(false);
            // The name "scene" is none of the controller's three sprites, so sky=scene in a result
            // proves that the sky was left alone.
            var skyImg = new UiImage { Sprite = Sprite.Named("scene") };
            s.CreateObjectUnwoken("Sky").AddComponentDeferred(skyImg);
            var audio = new SoundSource { Loop = true };
            s.CreateObjectUnwoken("Ambience").AddComponentDeferred(audio);
            // The order within sky and audioClip matters. Night, for example, is expected with sky
            // 0 (plain) but clip 1 (rain), so the two arrays are not read at one common index.
            var weather = new WeatherController
            {
                toggleGrid = grid, skyImg = skyImg, rain = rain,
                sky = new[] { Sprite.Named("plain"), Sprite.Named("rainy"), Sprite.Named("sunny") },
                sun = sun, morningSun = morning, moon = moon, thunder = thunder, weatherAudio = audio,
                audioClip = new[] { SoundClip.Named("day"), SoundClip.Named("rain"), SoundClip.Named("sunny") },
            };
            s.CreateObjectUnwoken("Chooser").AddComponentDeferred(weather);
            chooser = new Chooser(null!, weather, rain, thunder, sun, morning, moon, grid);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Weather");
        // The frame lets the chooser's start work finish before a test reads its state or presses
        // a button.
        rt.StepFrames(1);
        return chooser! with { Rt = rt };
    }

    /// <summary>
    /// The toggles are private fields, so they are read by name through reflection. Renaming one in
    /// the controller still compiles and fails here at run time with a null reference.
    /// </summary>
    private static bool Flag(WeatherController w, string name) =>
        (bool)typeof(WeatherController).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(w)!;

    /// <summary>
    /// The expected strings are compared whole, so spacing, order and the "-" for a missing clip
    /// must match the rows exactly.
    /// </summary>
    private static string Describe(Chooser c)
    {
        static char B(SceneObject o) => o.ActiveSelf ? '1' : '0';
        var w = c.Weather;
        var audio = w.weatherAudio!;
        var toggles = $"{(Flag(w, "toggleRain") ? 'R' : '-')}{(Flag(w, "toggleNight") ? 'N' : '-')}{(Flag(w, "toggleSunlight") ? 'S' : '-')}";
        return $"rain={B(c.Rain[0])}{B(c.Rain[1])} thunder={B(c.Thunder)} sun={B(c.Sun)} morning={B(c.MorningSun)} moon={B(c.Moon)} " +
               $"sky={w.skyImg!.Sprite?.Name} clip={audio.Clip?.Name ?? "-"} {(audio.IsPlaying ? "playing" : "silent")} " +
               $"weather={WeatherController.currentWeather} toggles={toggles}";
    }

    /// <summary>
    /// Starting adds what the stored weather needs but, apart from "Day", does not clear what is
    /// already there: the "RainyDay" row keeps morning=1 from the scene. An unknown name such as
    /// "Storm" acts like "Default" and stays stored as it is.
    /// </summary>
    [Theory]
    // a scene that shows only the morning sun
    [InlineData("Default", "000010", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=scene clip=- silent weather=Default toggles=---")]
    [InlineData("Storm", "000010", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=scene clip=- silent weather=Storm toggles=---")]
    [InlineData("RainyDay", "000010", "rain=11 thunder=1 sun=0 morning=1 moon=0 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    [InlineData("Night", "000010", "rain=01 thunder=0 sun=0 morning=1 moon=1 sky=plain clip=rain playing weather=Night toggles=-N-")]
    [InlineData("Day", "000000", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("SunnyDay", "000010", "rain=00 thunder=0 sun=1 morning=1 moon=0 sky=sunny clip=sunny playing weather=SunnyDay toggles=--S")]
    // a scene that shows everything: only the "Day" case hides anything
    [InlineData("Default", "111111", "rain=11 thunder=1 sun=1 morning=1 moon=1 sky=scene clip=- silent weather=Default toggles=---")]
    [InlineData("RainyDay", "111111", "rain=11 thunder=1 sun=1 morning=1 moon=1 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    [InlineData("Night", "111111", "rain=11 thunder=1 sun=1 morning=1 moon=1 sky=plain clip=rain playing weather=Night toggles=-N-")]
    [InlineData("Day", "111111", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("SunnyDay", "111111", "rain=11 thunder=1 sun=1 morning=1 moon=1 sky=sunny clip=sunny playing weather=SunnyDay toggles=--S")]
    public void The_chooser_shows_the_stored_weather_when_it_starts(string stored, string shown, string expected)
    {
        // Stored before Load, because the chooser reads it while starting.
        WeatherController.currentWeather = stored;
        var c = Load(shown);
        Assert.Equal(expected, Describe(c));
    }

    /// <summary>
    /// A press, unlike the start, clears the other weathers first. Traced for "OnRain,OnRain": the
    /// first press hides the morning sun and gives rain=11 with R on; the second finds R on, drops
    /// to "Day" with the day clip and leaves morning=0. Pressing OnDay after that is what brings
    /// morning=1.
    /// </summary>
    [Theory]
    [InlineData("Default", "OnRain", "rain=11 thunder=1 sun=0 morning=0 moon=0 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    [InlineData("Default", "OnNight", "rain=01 thunder=0 sun=0 morning=0 moon=1 sky=plain clip=rain playing weather=Night toggles=-N-")]
    [InlineData("Default", "OnSunLight", "rain=00 thunder=0 sun=1 morning=0 moon=0 sky=sunny clip=sunny playing weather=SunnyDay toggles=--S")]
    [InlineData("Default", "OnDay", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    // switched off again: "Day", but without the morning sun
    [InlineData("Default", "OnRain,OnRain", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("Default", "OnNight,OnNight", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("Default", "OnSunLight,OnSunLight", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("Default", "OnRain,OnRain,OnDay", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    // one weather after another
    [InlineData("Default", "OnNight,OnRain", "rain=11 thunder=1 sun=0 morning=0 moon=0 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    [InlineData("Default", "OnRain,OnNight", "rain=01 thunder=0 sun=0 morning=0 moon=1 sky=plain clip=rain playing weather=Night toggles=-N-")]
    [InlineData("Default", "OnNight,OnSunLight", "rain=00 thunder=0 sun=1 morning=0 moon=0 sky=sunny clip=sunny playing weather=SunnyDay toggles=--S")]
    [InlineData("Default", "OnSunLight,OnNight", "rain=01 thunder=0 sun=0 morning=0 moon=1 sky=plain clip=rain playing weather=Night toggles=-N-")]
    [InlineData("Default", "OnSunLight,OnRain", "rain=11 thunder=1 sun=0 morning=0 moon=0 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    [InlineData("Default", "OnRain,OnSunLight", "rain=00 thunder=0 sun=1 morning=0 moon=0 sky=sunny clip=sunny playing weather=SunnyDay toggles=--S")]
    [InlineData("Default", "OnNight,OnDay", "rain=00 thunder=0 sun=0 morning=1 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("Default", "OnRain,OnNight,OnNight", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("Default", "OnRain,OnNight,OnRain", "rain=11 thunder=1 sun=0 morning=0 moon=0 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    // the toggles go on where the child left them when the chooser's scene is loaded again
    [InlineData("Night", "OnNight", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("RainyDay", "OnRain", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("SunnyDay", "OnSunLight", "rain=00 thunder=0 sun=0 morning=0 moon=0 sky=plain clip=day playing weather=Day toggles=---")]
    [InlineData("Day", "OnRain", "rain=11 thunder=1 sun=0 morning=0 moon=0 sky=rainy clip=rain playing weather=RainyDay toggles=R--")]
    public void Each_weather_button_shows_its_weather_and_leaves_at_most_one_toggle_on(string stored, string presses, string expected)
    {
        // The start turns on the toggle that matches the stored weather. With "Night" stored, N is
        // already on, so a single OnNight switches the night off.
        WeatherController.currentWeather = stored;
        var c = Load();
        // Method names come from the row and must be public for GetMethod to find them. No frame
        // runs between presses or before the comparison, so each press has to take effect at once.
        foreach (var press in presses.Split(','))
            typeof(WeatherController).GetMethod(press)!.Invoke(c.Weather, null);
        Assert.Equal(expected, Describe(c));
    }

    /// <summary>
    /// Night and rain share a clip, which makes this the pair where a chooser that skipped an
    /// unchanged clip would go unnoticed by the state line.
    /// </summary>
    [Fact]
    public void Every_weather_press_starts_its_ambience_from_the_beginning()
    {
        var c = Load();
        c.Weather.OnNight();
        c.Rt.Step(0.5);
        c.Weather.OnRain(); // the same clip as night, started again
        // Two entries also mean that starting the chooser played nothing; the night and rain
        // presses account for both.
        var plays = ((SilentSoundBackend)c.Rt.Device.Sound).Plays.Select(p => p.Clip).ToArray();
        Assert.Equal(new[] { "rain", "rain" }, plays);
        // Half a second passed after the night press, so a position of zero shows a restart and
        // not a clip that ran on.
        Assert.Equal(0f, c.Weather.weatherAudio!.PlaybackTime, 3);
    }

    /// <summary>
    /// Three presses are needed: the third proves that the panel returns to its first state and
    /// does not stay hidden after one round.
    /// </summary>
    [Fact]
    public void The_panel_button_shows_the_weather_buttons_first_then_hides_them()
    {
        var c = Load();
        c.Weather.OnToggleImage();
        Assert.True(c.Grid.ActiveSelf);
        c.Weather.OnToggleImage();
        Assert.False(c.Grid.ActiveSelf);
        c.Weather.OnToggleImage();
        Assert.True(c.Grid.ActiveSelf);
    }

    /// <summary>
    /// The mission check differs from the chooser: "RainyDay" also shows the night object, "Night"
    /// leaves the scene's own sky, and "Day" changes the sky but hides nothing.
    /// </summary>
    [Theory]
    // a mission scene that shows none of its weather objects
    [InlineData("Default", false, "rain=0 night=0 moon=0 sun=0 sky=scene")]
    [InlineData("RainyDay", false, "rain=1 night=1 moon=0 sun=0 sky=rainy")]
    [InlineData("Night", false, "rain=0 night=1 moon=1 sun=0 sky=scene")]
    [InlineData("Day", false, "rain=0 night=0 moon=0 sun=0 sky=plain")]
    [InlineData("SunnyDay", false, "rain=0 night=0 moon=0 sun=1 sky=sunny")]
    // one that shows them all: the check hides nothing
    [InlineData("Day", true, "rain=1 night=1 moon=1 sun=1 sky=plain")]
    [InlineData("Default", true, "rain=1 night=1 moon=1 sun=1 sky=scene")]
    public void A_mission_scene_dresses_its_sky_once_by_the_stored_weather(string stored, bool allShown, string expected)
    {
        // The scene is empty because the check takes all it needs as arguments; no controller
        // exists here.
        var rt = NewRuntime(new CodeSceneSource().Add("Mission", _ => { }));
        rt.LoadSceneNow("Mission");
        SceneObject Obj(string name)
        {
            var o = rt.CreateObject(name);
            o.SetActive(allShown);
            return o;
        }
        var (rain, night, moon, sun) = (Obj("Rain"), Obj("Night"), Obj("Moon"), Obj("Sun"));
        var skyImg = rt.CreateObject("Sky").AddComponent<UiImage>();
        skyImg.Sprite = Sprite.Named("scene");
        var sky = new[] { Sprite.Named("plain"), Sprite.Named("rainy"), Sprite.Named("sunny") };

        WeatherController.currentWeather = stored;
        // Four of the arguments have the same type, so a swapped pair would compile. Rows where
        // one object differs from the others, such as sun in "SunnyDay", catch that.
        WeatherController.CheckSceneWeather(skyImg, sky, sun, night, moon, rain);

        static int B(SceneObject o) => o.ActiveSelf ? 1 : 0;
        Assert.Equal(expected, $"rain={B(rain)} night={B(night)} moon={B(moon)} sun={B(sun)} sky={skyImg.Sprite!.Name}");
        // Dressing a mission must stay silent: the ambience belongs to the chooser.
        Assert.Empty(((SilentSoundBackend)rt.Device.Sound).Plays);
    }
}
