using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The weather chooser: plain day, sunshine, rain with thunder, or night, kept in <see cref="currentWeather"/> for
/// the rest of the run. When the chooser starts it shows the stored weather (and the matching toggle continues from
/// there); each handler shows its weather at once with its ambience sound. At most one of the three weather toggles
/// is on after any handler. The mission scenes dress their own sky with <see cref="CheckSceneWeather"/>.
/// </summary>
public sealed class WeatherController : Component, ISceneDataCheck
{
    /// <summary>Nothing chosen yet: no scene changes its sky.</summary>
    public const string Default = "Default";

    /// <summary>Plain day.</summary>
    public const string Day = "Day";

    /// <summary>Sunshine.</summary>
    public const string SunnyDay = "SunnyDay";

    /// <summary>Rain with thunder.</summary>
    public const string RainyDay = "RainyDay";

    /// <summary>Night with the moon.</summary>
    public const string Night = "Night";

    /// <summary>The chooser's panel of weather buttons.</summary>
    public SceneObject? toggleGrid;

    /// <summary>The sky picture.</summary>
    public UiImage? skyImg;

    /// <summary>The rain objects (at least 2): all shown for rain; element 1 alone is also the night darkening.</summary>
    public SceneObject?[]? rain;

    /// <summary>The skies (at least 3): 0 plain (day and night), 1 rainy, 2 sunny.</summary>
    public Sprite?[]? sky;

    /// <summary>The bright sun of sunshine.</summary>
    public SceneObject? sun;

    /// <summary>The sun of plain day.</summary>
    public SceneObject? morningSun;

    /// <summary>The moon.</summary>
    public SceneObject? moon;

    /// <summary>Thunder and lightning, shown with rain.</summary>
    public SceneObject? thunder;

    /// <summary>The ambience player.</summary>
    public SoundSource? weatherAudio;

    /// <summary>The ambiences (at least 3): 0 day, 1 rain and night, 2 sunshine.</summary>
    public SoundClip?[]? audioClip;

    private bool toggle;
    private bool toggleRain;
    private bool toggleNight;
    private bool toggleSunlight;

    /// <summary>The station's weather: "Default" until the child first chooses, then "Day", "SunnyDay", "RainyDay" or "Night".</summary>
    public static string currentWeather = "Default";

    /// <summary>Shows the stored weather.</summary>
    protected override void Start() => CheckWeather();

    /// <summary>The chooser's start check: each stored value shows what its case names; "Default" leaves the scene as it is, silent.</summary>
    private void CheckWeather()
    {
        if (currentWeather == RainyDay)
        {
            ShowAll(rain, true);
            toggleRain = true;
            Audio.Clip = Clip(1);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(1);
            thunder.Need(nameof(thunder)).SetActive(true);
            Audio.Play();
        }
        if (currentWeather == Night)
        {
            Rain(1).SetActive(true);
            toggleNight = true;
            Audio.Clip = Clip(1);
            moon.Need(nameof(moon)).SetActive(true);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
            Audio.Play();
        }
        if (currentWeather == Day)
        {
            ShowAll(rain, false);
            thunder.Need(nameof(thunder)).SetActive(false);
            morningSun.Need(nameof(morningSun)).SetActive(true);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
            sun.Need(nameof(sun)).SetActive(false);
            moon.Need(nameof(moon)).SetActive(false);
            Audio.Clip = Clip(0);
            toggleRain = false;
            toggleNight = false;
            toggleSunlight = false;
            Audio.Play();
        }
        if (currentWeather == SunnyDay)
        {
            toggleSunlight = true;
            Audio.Clip = Clip(2);
            sun.Need(nameof(sun)).SetActive(true);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(2);
            Audio.Play();
        }
    }

    /// <summary>Shows the panel of weather buttons when hidden, hides it when shown.</summary>
    public void OnToggleImage()
    {
        toggleGrid.Need(nameof(toggleGrid)).SetActive(!toggle);
        toggle = !toggle;
    }

    /// <summary>Switches rain with thunder on, or off (back to plain day).</summary>
    public void OnRain()
    {
        if (toggleRain)
        {
            ShowAll(rain, false);
            toggleRain = false;
            skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
            Audio.Clip = Clip(0);
            thunder.Need(nameof(thunder)).SetActive(false);
            currentWeather = Day;
        }
        else
        {
            ShowAll(rain, true);
            toggleRain = true;
            Audio.Clip = Clip(1);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(1);
            thunder.Need(nameof(thunder)).SetActive(true);
            currentWeather = RainyDay;
        }
        morningSun.Need(nameof(morningSun)).SetActive(false);
        sun.Need(nameof(sun)).SetActive(false);
        moon.Need(nameof(moon)).SetActive(false);
        toggleNight = false;
        toggleSunlight = false;
        Audio.Play();
    }

    /// <summary>Switches night on, or off (back to plain day).</summary>
    public void OnNight()
    {
        if (toggleNight)
        {
            moon.Need(nameof(moon)).SetActive(false);
            Rain(1).SetActive(false);
            toggleNight = false;
            skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
            Audio.Clip = Clip(0);
            currentWeather = Day;
        }
        else
        {
            Rain(1).SetActive(true);
            toggleNight = true;
            Audio.Clip = Clip(1);
            moon.Need(nameof(moon)).SetActive(true);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
            currentWeather = Night;
        }
        thunder.Need(nameof(thunder)).SetActive(false);
        morningSun.Need(nameof(morningSun)).SetActive(false);
        sun.Need(nameof(sun)).SetActive(false);
        Rain(0).SetActive(false);
        toggleRain = false;
        toggleSunlight = false;
        Audio.Play();
    }

    /// <summary>Switches sunshine on, or off (back to plain day).</summary>
    public void OnSunLight()
    {
        if (toggleSunlight)
        {
            sun.Need(nameof(sun)).SetActive(false);
            toggleSunlight = false;
            skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
            Audio.Clip = Clip(0);
            currentWeather = Day;
        }
        else
        {
            toggleSunlight = true;
            Audio.Clip = Clip(2);
            sun.Need(nameof(sun)).SetActive(true);
            skyImg.Need(nameof(skyImg)).Sprite = Sky(2);
            currentWeather = SunnyDay;
        }
        ShowAll(rain, false);
        thunder.Need(nameof(thunder)).SetActive(false);
        moon.Need(nameof(moon)).SetActive(false);
        morningSun.Need(nameof(morningSun)).SetActive(false);
        toggleRain = false;
        toggleNight = false;
        Audio.Play();
    }

    /// <summary>Plain day with the morning sun; every toggle off.</summary>
    public void OnDay()
    {
        ShowAll(rain, false);
        currentWeather = Day;
        thunder.Need(nameof(thunder)).SetActive(false);
        morningSun.Need(nameof(morningSun)).SetActive(true);
        skyImg.Need(nameof(skyImg)).Sprite = Sky(0);
        sun.Need(nameof(sun)).SetActive(false);
        moon.Need(nameof(moon)).SetActive(false);
        Audio.Clip = Clip(0);
        toggleRain = false;
        toggleNight = false;
        toggleSunlight = false;
        Audio.Play();
    }

    /// <summary>
    /// The sky check of a mission scene (control room, drive scene, helicopter scene), run once when it starts:
    /// "RainyDay" shows the rain and the darkening with the rainy sky; "Night" shows the darkening and the moon and
    /// keeps the scene's sky picture; "Day" sets the plain sky; "SunnyDay" the sunny sky and the sun. Any other value,
    /// "Default" included, changes nothing. It only shows and sets the sprite: it hides nothing and plays no sound.
    /// </summary>
    internal static void CheckSceneWeather(UiImage? skyImg, Sprite?[]? sky, SceneObject? sun, SceneObject? night, SceneObject? moon, SceneObject? rain)
    {
        var weather = currentWeather;
        if (weather == RainyDay)
        {
            rain.Need(nameof(rain)).SetActive(true);
            night.Need(nameof(night)).SetActive(true);
            skyImg.Need(nameof(skyImg)).Sprite = sky.Need(nameof(sky))[1];
        }
        if (weather == Night)
        {
            night.Need(nameof(night)).SetActive(true);
            moon.Need(nameof(moon)).SetActive(true);
        }
        if (weather == Day)
            skyImg.Need(nameof(skyImg)).Sprite = sky.Need(nameof(sky))[0];
        if (weather == SunnyDay)
        {
            skyImg.Need(nameof(skyImg)).Sprite = sky.Need(nameof(sky))[2];
            sun.Need(nameof(sun)).SetActive(true);
        }
    }

    private SoundSource Audio => weatherAudio.Need(nameof(weatherAudio));

    private SoundClip? Clip(int index) => audioClip.Need(nameof(audioClip))[index];

    private Sprite? Sky(int index) => sky.Need(nameof(sky))[index];

    private SceneObject Rain(int index) => rain.Need(nameof(rain))[index].Need($"rain[{index}]");

    private static void ShowAll(SceneObject?[]? objects, bool shown)
    {
        foreach (var o in objects.Need(nameof(rain)))
            o.Need("a rain element").SetActive(shown);
    }

    /// <summary>Two rain objects, three skies, three ambience clips and every object the chooser switches.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        if (rain is not { Length: >= 2 }) context.Report(o, "rain", "the weather needs at least 2 rain objects (rain, night darkening)");
        if (sky is not { Length: >= 3 }) context.Report(o, "sky", "the weather needs 3 sky sprites (plain, rainy, sunny)");
        if (audioClip is not { Length: >= 3 }) context.Report(o, "audioClip", "the weather needs 3 ambience clips (day, rain and night, sunny)");
        if (skyImg is null || sun is null || morningSun is null || moon is null || thunder is null || weatherAudio is null || toggleGrid is null)
            context.Report(o, null, "every object of the weather chooser must be set");
        if (weatherAudio is { Kind: not SoundKind.Ambience })
            context.Report(o, "weatherAudio", "the weather's sound source must be \"Kind\": \"Ambience\" (the parents' music and ambience switch silences it)");
    }
}
