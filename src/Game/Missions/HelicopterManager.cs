using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The helicopter rescue's controller. Start: shows the picked accident (<see cref="ControlRoom.accNum"/>); for the
/// fire (accident 8) it shows the lake backdrop and the bucket to fill and hides the flight controls until the
/// bucket is full (<see cref="FillWater"/>); then it dresses the sky by the weather, publishes
/// <see cref="instance"/> and asks for the banner. The fan, rotor and door switches work as in the control room,
/// silently.
/// </summary>
public sealed class HelicopterManager : Component, ISceneDataCheck
{
    /// <summary>The accident of the water bucket.</summary>
    internal const int FireAccident = 8;

    /// <summary>The indicators on the helicopter's buttons (at least 3), each with a UiImage: 0 fan, 1 rotor, 2 door.</summary>
    public SceneObject?[]? UIObj;

    /// <summary>The accident set-ups (at least 9), by accident number; element 8 is the fire.</summary>
    public SceneObject?[]? accident;

    /// <summary>The rotor, whose StateAnimator is enabled while it turns.</summary>
    public SceneObject? wings;

    /// <summary>The fan, whose <see cref="Rotator"/> is enabled while it turns.</summary>
    public SceneObject? fan;

    /// <summary>The door drawn open.</summary>
    public SceneObject? doorOpen;

    /// <summary>The door drawn closed.</summary>
    public SceneObject? doorClose;

    /// <summary>The main backdrop; nothing here touches it.</summary>
    public SceneObject? bg;

    /// <summary>The backdrop of the bucket filling; shown for the fire, hidden once the bucket is full.</summary>
    public SceneObject? bg1;

    /// <summary>The flight controls; hidden while the bucket is filled.</summary>
    public SceneObject? remote;

    /// <summary>The bucket-filling set-up; shown for the fire.</summary>
    public SceneObject? waterBucket;

    private bool wingsOn;
    private bool fanOn;

    /// <summary>The door is open.</summary>
    public bool door;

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

    /// <summary>The helicopter scene that started last; the bucket reaches it when it is full.</summary>
    public static HelicopterManager? instance;

    /// <summary>Dresses the accident, the bucket set-up and the sky; publishes the controller; asks for the banner.</summary>
    protected override void Start()
    {
        var accidents = accident.Need(nameof(accident));
        accidents[ControlRoom.accNum].Need($"accident[{ControlRoom.accNum}]").SetActive(true);
        if (accidents[FireAccident].Need($"accident[{FireAccident}]").IsShown)
        {
            bg1.Need(nameof(bg1)).SetActive(true);
            waterBucket.Need(nameof(waterBucket)).SetActive(true);
            remote.Need(nameof(remote)).SetActive(false);
        }
        WeatherController.CheckSceneWeather(skyImg, sky, sun, night, moon, rain);
        instance = this;
        AdManager.instance.Need("the ad service").bannerShow();
    }

    /// <summary>Switches the fan.</summary>
    public void Fan()
    {
        ControlRoom.SetIndicator(UIObj, 0, !fanOn);
        fan.Get<Rotator>(nameof(fan)).Enabled = !fanOn;
        fanOn = !fanOn;
    }

    /// <summary>Switches the rotor (no sound here).</summary>
    public void Wings()
    {
        ControlRoom.SetIndicator(UIObj, 1, !wingsOn);
        wings.Get<StateAnimator>(nameof(wings)).Enabled = !wingsOn;
        wingsOn = !wingsOn;
    }

    /// <summary>Opens or closes the door (pictures only, no sound).</summary>
    public void HelicopterDoor()
    {
        ControlRoom.SetIndicator(UIObj, 2, !door);
        doorOpen.Need(nameof(doorOpen)).SetActive(!door);
        doorClose.Need(nameof(doorClose)).SetActive(door);
        door = !door;
    }

    void ISceneDataCheck.CheckSceneData(SceneContractContext c)
    {
        var o = Owner;
        MissionChecks.Array(c, o, "UIObj", UIObj, 3, "the indicators of the fan, rotor and door");
        if (UIObj is not null)
            for (var i = 0; i < Math.Min(UIObj.Length, 3); i++)
                if (UIObj[i] is { } ind && ind.GetComponent<UiImage>() is null) c.Report(ind, null, $"UIObj[{i}] needs a UiImage (the indicator)");
        MissionChecks.Array(c, o, "accident", accident, 9, "an accident for every number the control room can pick (0 to 8; 8 is the fire)");
        if (wings?.GetComponent<StateAnimator>() is null) c.Report(o, "wings", "the rotor needs a StateAnimator");
        if (fan?.GetComponent<Rotator>() is null) c.Report(o, "fan", "the fan needs a Rotator");
        foreach (var (field, value) in new[] { ("doorOpen", doorOpen), ("doorClose", doorClose), ("bg1", bg1), ("remote", remote), ("waterBucket", waterBucket) })
            if (value is null) c.Report(o, field, "the helicopter scene needs this object");
        MissionChecks.Sky(c, o, skyImg, sky, sun, night, moon, rain);
    }
}
