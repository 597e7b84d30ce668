using System.Collections;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The control room, where a rescue begins. A wall of nine accident screens shows one accident at a time: next and
/// previous page through them (no wrap-around) and record the shown one in <see cref="accNum"/>; the rescue button
/// sends the matching vehicle out, loading its mission scene directly (not through the loading overlay). The room
/// also has the emergency alarm with its warning light, two stools that lift and lower half a second after their
/// button, and the parked helicopter whose fan, rotor, door and lights the child switches. Start: publishes
/// <see cref="instance"/>, dresses the sky by the weather and plays the button sound, then asks for the banner.
/// </summary>
public sealed class ControlRoom : Component, ISceneDataCheck
{
    /// <summary>How many accident screens the wall has; the indicators of the helicopter's four switches.</summary>
    internal const int ScreenCount = 9;
    internal const int IndicatorCount = 4;

    /// <summary>Where the stools move (their parents' local units), after how long and for how long.</summary>
    internal const float StoolX = 869.86f;
    internal const float StoolRaisedY = -116.8f;
    internal const float StoolLoweredY = -138.4f;
    internal const float StoolWait = 0.5f;
    internal const float StoolSeconds = 0.5f;

    /// <summary>The mission scenes the rescue button loads.</summary>
    internal const string AmbulanceScene = "DriveScene";
    internal const string FireTruckScene = "DriveScene 1";
    internal const string HelicopterScene = "HelicopterScene";

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    /// <summary>The scene's hidden loading overlay.</summary>
    public LoadingScene? loading;

    /// <summary>The accident screens (at least 9): element i shows accident i.</summary>
    public SceneObject?[]? screenObj;

    /// <summary>The indicators on the helicopter's buttons (at least 4), each with a UiImage: 0 fan, 1 rotor, 2 door, 3 lights.</summary>
    public SceneObject?[]? UIObj;

    /// <summary>The previous-screen button; shown by <see cref="NextClick"/>.</summary>
    public SceneObject? prev;

    /// <summary>The first lifting stool (named "stoolup"), with a collider and no children of its own.</summary>
    public SceneObject? stool;

    /// <summary>The second lifting stool (also named "stoolup").</summary>
    public SceneObject? stool1;

    /// <summary>The emergency light, shown while the alarm sounds.</summary>
    public SceneObject? lightObj;

    /// <summary>The helicopter's lights.</summary>
    public SceneObject? lightObj1;

    /// <summary>The helicopter's rotor, whose StateAnimator is enabled while it turns.</summary>
    public SceneObject? wings;

    /// <summary>The helicopter's fan, whose <see cref="Rotator"/> is enabled while it turns.</summary>
    public SceneObject? fan;

    /// <summary>The helicopter door drawn open.</summary>
    public SceneObject? doorOpen;

    /// <summary>The helicopter door drawn closed.</summary>
    public SceneObject? doorClose;

    /// <summary>The helicopter's seat area ("heicopter"); its collider takes figures only while the door is open.</summary>
    public SceneObject? heliCol;

    /// <summary>The rescue button; shown by <see cref="NextClick"/>.</summary>
    public SceneObject? accidentBtn;

    /// <summary>The sky picture.</summary>
    public UiImage? skyImg;

    /// <summary>The skies (at least 3): 0 plain, 1 rainy, 2 sunny.</summary>
    public Sprite?[]? sky;

    /// <summary>The sun of sunshine.</summary>
    public SceneObject? sun;

    /// <summary>The darkening of night and rain.</summary>
    public SceneObject? night;

    /// <summary>The moon.</summary>
    public SceneObject? moon;

    /// <summary>The rain.</summary>
    public SceneObject? rain;

    private bool gridOn;
    private bool stoolUp;
    private bool stoolUp1;
    private bool alarm;
    private bool lightOn;
    private bool wingsOn;
    private bool fanOn;

    /// <summary>The helicopter door is open; the flying helicopter clears it when it moves off.</summary>
    public bool door;

    /// <summary>The screen counter: the shown screen's index plus 1, or 0 before any screen was shown.</summary>
    public int GetNum;

    private int curNum;

    /// <summary>The control room that started last; test it with the liveness check (it counts as absent once the room is left).</summary>
    public static ControlRoom? instance;

    /// <summary>The index of the accident screen shown last, 0 to 8. Kept for the whole run; the mission scenes read it.</summary>
    public static int accNum;

    /// <summary>Publishes the room, dresses the sky and asks for the banner.</summary>
    protected override void Start()
    {
        instance = this;
        CheckWeather();
        AdManager.instance.Need("the ad service").bannerShow();
    }

    private void CheckWeather()
    {
        WeatherController.CheckSceneWeather(skyImg, sky, sun, night, moon, rain);
        SoundManager.instance.PlayhomeSound();
    }

    /// <summary>Leaves for the scene <paramref name="name"/> through the loading overlay.</summary>
    public void ReplaceScene([SceneName] string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the room counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Shows the next accident screen (the first press shows screen 0; paging stops at screen 8).</summary>
    public void NextClick()
    {
        if (GetNum <= ScreenCount - 1)
        {
            accNum = GetNum;
            ShowScreen(GetNum);
            GetNum++;
        }
        prev.Need(nameof(prev)).SetActive(true);
        accidentBtn.Need(nameof(accidentBtn)).SetActive(true);
        SoundManager.instance.PlayhomeSound();
    }

    /// <summary>Shows the previous accident screen; on screen 0, or before any screen, only the sound plays.</summary>
    public void PrevClick()
    {
        if (GetNum > 1)
        {
            GetNum--;
            ShowScreen(GetNum - 1);
            accNum = GetNum - 1;
        }
        SoundManager.instance.PlayhomeSound();
    }

    private void ShowScreen(int index)
    {
        var screens = screenObj.Need(nameof(screenObj));
        foreach (var s in screens) s.Need("an accident screen").SetActive(false);
        screens[index].Need($"screenObj[{index}]").SetActive(true);
    }

    /// <summary>
    /// Sends the rescue for the screen counter: up to 3 the ambulance's road, 8 or 9 the helicopter (the vehicle
    /// is left as it was), anything else the fire truck's road. The scene is loaded directly.
    /// </summary>
    public void RescuePatient()
    {
        if (GetNum <= 3)
        {
            Runtime.LoadScene(AmbulanceScene);
            GarageOutdoor.vehicleName = "Ambulance";
        }
        else if (GetNum == 8 || GetNum == 9)
        {
            Runtime.LoadScene(HelicopterScene);
        }
        else
        {
            Runtime.LoadScene(FireTruckScene);
            GarageOutdoor.vehicleName = "FireFighter";
        }
    }

    /// <summary>Raises or lowers stool <paramref name="num"/> (0 or 1) half a second later; any other number only plays the sound.</summary>
    public void StoolHandle(int num)
    {
        StartRoutine(Wait(), nameof(Wait));
        curNum = num;
        SoundManager.instance.PlayChairliftSound();
    }

    /// <summary>Which stool moves is read when the wait ends, so two quick presses both act on the later one's stool.</summary>
    private IEnumerator Wait()
    {
        yield return Platform.Wait.Seconds(StoolWait);
        if (curNum == 0)
        {
            stool.Need(nameof(stool)).MoveLocal(new Vector3(StoolX, stoolUp ? StoolLoweredY : StoolRaisedY, 0f), StoolSeconds);
            stoolUp = !stoolUp;
        }
        if (curNum == 1)
        {
            stool1.Need(nameof(stool1)).MoveLocal(new Vector3(StoolX, stoolUp1 ? StoolLoweredY : StoolRaisedY, 0f), StoolSeconds);
            stoolUp1 = !stoolUp1;
        }
    }

    /// <summary>Sounds the alarm with its warning light, or silences it.</summary>
    public void EmergencyAlert()
    {
        if (alarm)
        {
            lightObj.Need(nameof(lightObj)).SetActive(false);
            alarm = false;
            SoundManager.instance.StopAlarmSound();
        }
        else
        {
            lightObj.Need(nameof(lightObj)).SetActive(true);
            alarm = true;
            SoundManager.instance.PlayAlarmSound();
        }
    }

    /// <summary>Switches the helicopter's fan.</summary>
    public void Fan()
    {
        SetIndicator(UIObj, 0, !fanOn);
        fan.Get<Rotator>(nameof(fan)).Enabled = !fanOn;
        fanOn = !fanOn;
    }

    /// <summary>Switches the helicopter's rotor with its sound.</summary>
    public void Wings()
    {
        SetIndicator(UIObj, 1, !wingsOn);
        wings.Get<StateAnimator>(nameof(wings)).Enabled = !wingsOn;
        var sound = SoundManager.instance.helicopter.Need("the sound manager's helicopter source");
        if (wingsOn) sound.Stop();
        else sound.Play();
        wingsOn = !wingsOn;
    }

    /// <summary>Opens the helicopter door (figures may board) or closes it, with the door sound.</summary>
    public void HelicopterDoor()
    {
        SetIndicator(UIObj, 2, !door);
        doorOpen.Need(nameof(doorOpen)).SetActive(!door);
        doorClose.Need(nameof(doorClose)).SetActive(door);
        heliCol.Collider(nameof(heliCol)).Enabled = !door;
        SoundManager.instance.PlayDoorHeliSound();
        door = !door;
    }

    /// <summary>Switches the helicopter's lights.</summary>
    public void heliLightsOn()
    {
        SetIndicator(UIObj, 3, !lightOn);
        lightObj1.Need(nameof(lightObj1)).SetActive(!lightOn);
        lightOn = !lightOn;
    }

    /// <summary>Sets indicator <paramref name="index"/> to white, fully shown when <paramref name="on"/>, transparent otherwise.</summary>
    internal static void SetIndicator(SceneObject?[]? indicators, int index, bool on) =>
        indicators.Need("UIObj")[index].Get<UiImage>($"UIObj[{index}]").Color = Color.White.WithAlpha(on ? 1f : 0f);

    /// <summary>Closes the helicopter door as the helicopter moves off: indicator, pictures, seat area and flag.</summary>
    internal void CloseDoorForFlight()
    {
        SetIndicator(UIObj, 2, false);
        doorClose.Need(nameof(doorClose)).SetActive(true);
        doorOpen.Need(nameof(doorOpen)).SetActive(false);
        heliCol.Collider(nameof(heliCol)).Enabled = false;
        door = false;
    }

    void ISceneDataCheck.CheckSceneData(SceneContractContext c)
    {
        var o = Owner;
        foreach (var mission in new[] { AmbulanceScene, FireTruckScene, HelicopterScene })
            c.RequireScene(o, null, mission, "the rescue button loads the mission scene");
        MissionChecks.Array(c, o, "screenObj", screenObj, ScreenCount, "the accident screens");
        MissionChecks.Array(c, o, "UIObj", UIObj, IndicatorCount, "the indicators of the fan, rotor, door and lights");
        if (UIObj is not null)
            for (var i = 0; i < Math.Min(UIObj.Length, IndicatorCount); i++)
                if (UIObj[i] is { } ind && ind.GetComponent<UiImage>() is null) c.Report(ind, null, $"UIObj[{i}] needs a UiImage (the indicator)");
        foreach (var (field, value) in new[] { ("prev", prev), ("accidentBtn", accidentBtn), ("lightObj", lightObj), ("lightObj1", lightObj1), ("doorOpen", doorOpen), ("doorClose", doorClose) })
            if (value is null) c.Report(o, field, "the control room needs this object");
        foreach (var (field, value) in new[] { ("stool", stool), ("stool1", stool1) })
        {
            if (value is null) c.Report(o, field, "the control room needs both stools");
            else if (value.Name != "stoolup" || value.GetComponent<Collider2D>() is null || value.ChildCount != 0)
                c.Report(value, null, "a stool is named \"stoolup\", has a collider and no children of its own (a child is a seated figure)");
        }
        if (wings?.GetComponent<StateAnimator>() is null) c.Report(o, "wings", "the rotor needs a StateAnimator");
        if (fan?.GetComponent<Rotator>() is null) c.Report(o, "fan", "the fan needs a Rotator");
        if (heliCol is null) c.Report(o, "heliCol", "the control room needs the helicopter's seat area");
        else if (heliCol.Name != "heicopter" || heliCol.GetComponent<Collider2D>() is null || heliCol.ChildCount < 1)
            c.Report(heliCol, null, "the helicopter's seat area is named \"heicopter\", has a collider and its seat anchor as child 0");
        if (loading is null) c.Report(o, "loading", "the control room needs its loading overlay");
        if (grid is null || !grid.HasState("gridOpen") || !grid.HasState("gridClose"))
            c.Report(o, "grid", "the character panel needs \"gridOpen\" and \"gridClose\"");
        MissionChecks.Sky(c, o, skyImg, sky, sun, night, moon, rain);
    }
}
