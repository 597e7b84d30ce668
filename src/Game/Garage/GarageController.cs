using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The indoor garage, where a vehicle leaves on its run and comes back dusty. Start: asks for the bottom banner,
/// shows the vehicle the child took (<see cref="GarageOutdoor.vehicleName"/>), and shows the dust and the washing set
/// while <see cref="vehicleState"/> says a vehicle is dusty (hides them all for "Default"). The door button starts the
/// shown vehicle: at the press the door sound; 0.5 s later its sound, its child tweens (0 and 3) and its flashing
/// lights; at 1 s the door opens, the vehicle drives off and its wheels (children 1 and 2) turn; at 6 s the loading
/// overlay takes the child to the vehicle's drive scene. Each press starts another such routine; nothing stops them.
/// Also the room behaviours: scene change, character panel, alarm. The controller publishes no instance.
/// </summary>
public sealed class GarageController : Component, ISceneDataCheck
{
    /// <summary>The ambulance's drive scene.</summary>
    public const string AmbulanceDrive = "DriveScene";

    /// <summary>The fire truck's drive scene.</summary>
    public const string FireTruckDrive = "DriveScene 1";

    /// <summary>The waits of a start routine: before the vehicle wakes, before it moves off, before the overlay shows.</summary>
    internal const float WakeWait = 0.5f;
    internal const float MoveOffWait = 0.5f;
    internal const float DriveWait = 5f;

    private static readonly Wait WakeDelay = Wait.Seconds(WakeWait);
    private static readonly Wait MoveOffDelay = Wait.Seconds(MoveOffWait);
    private static readonly Wait DriveDelay = Wait.Seconds(DriveWait);

    /// <summary>The scene's hidden loading overlay.</summary>
    public LoadingScene? loading;

    /// <summary>The garage door; its tween opens it.</summary>
    public SceneObject? garageDoor;

    /// <summary>The alarm lights, shown while the alarm sounds.</summary>
    public SceneObject? lights;

    /// <summary>The alarm bell; its tween swings it while the alarm sounds.</summary>
    public SceneObject? alarmbell;

    /// <summary>
    /// The ambulance: a SoundSource and a tween (its drive out) on itself; children 0 and 3 carry tweens, children 1 and
    /// 2 the wheels' (disabled) Rotators.
    /// </summary>
    public SceneObject? ambulance;

    /// <summary>The fire truck, arranged as <see cref="ambulance"/>.</summary>
    public SceneObject? fireTruck;

    /// <summary>The ambulance's flashing lights, shown when it starts.</summary>
    public SceneObject? lightsAmb;

    /// <summary>The fire truck's flashing lights, shown when it starts.</summary>
    public SceneObject? lightsFire;

    /// <summary>The dust on the fire truck.</summary>
    public SceneObject? dustFiretruck;

    /// <summary>The dust on the ambulance.</summary>
    public SceneObject? dustAmb;

    /// <summary>The washing set, shown while a vehicle is dusty.</summary>
    public SceneObject? washingObj;

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    private bool gridOn;
    private bool isAlarm;

    /// <summary>"Default": the garage's vehicle is clean; "Amb" or "FireTruck": that vehicle is dusty from a drive.</summary>
    public static string vehicleState = "Default";

    /// <summary>Asks for the banner, shows the chosen vehicle, and the dust and washing set as <see cref="vehicleState"/> says.</summary>
    protected override void Start()
    {
        AdManager.instance.Need("the ad service").bannerShow();
        if (GarageOutdoor.vehicleName == "Ambulance") ambulance.Need(nameof(ambulance)).SetActive(true);
        else fireTruck.Need(nameof(fireTruck)).SetActive(true);

        if (vehicleState == "FireTruck")
        {
            dustFiretruck.Need(nameof(dustFiretruck)).SetActive(true);
            washingObj.Need(nameof(washingObj)).SetActive(true);
        }
        if (vehicleState == "Amb")
        {
            dustAmb.Need(nameof(dustAmb)).SetActive(true);
            washingObj.Need(nameof(washingObj)).SetActive(true);
        }
        if (vehicleState == "Default")
        {
            dustAmb.Need(nameof(dustAmb)).SetActive(false);
            washingObj.Need(nameof(washingObj)).SetActive(false);
            dustFiretruck.Need(nameof(dustFiretruck)).SetActive(false);
        }
    }

    /// <summary>Starts the shown vehicle on its run (the ambulance when it is shown, else the fire truck), with the door sound at once.</summary>
    public void OpenGarage()
    {
        if (ambulance.Need(nameof(ambulance)).IsShown) StartRoutine(StartAmb(), nameof(StartAmb));
        else StartRoutine(StartFireTruck(), nameof(StartFireTruck));
        SoundManager.instance.PlayIndoorGarageDoorSound();
    }

    /// <summary>Leaves for the scene <paramref name="name"/> through the loading overlay.</summary>
    public void ReplaceScene([SceneName] string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the garage counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Raises the alarm when silent, silences it when sounding.</summary>
    public void PressAlarm() => RoomBehaviours.PressAlarm(lights, alarmbell, ref isAlarm);

    private IEnumerator StartAmb() => DriveOut(ambulance, nameof(ambulance), lightsAmb, nameof(lightsAmb), AmbulanceDrive);

    private IEnumerator StartFireTruck() => DriveOut(fireTruck, nameof(fireTruck), lightsFire, nameof(lightsFire), FireTruckDrive);

    private IEnumerator DriveOut(SceneObject? vehicleRef, string vehicleName, SceneObject? flashers, string flashersName, string driveScene)
    {
        yield return WakeDelay;
        var vehicle = vehicleRef.Need(vehicleName);
        vehicle.Get<SoundSource>(vehicleName).Play();
        vehicle.GetChild(0).Get<PresetTween>($"{vehicleName}'s child 0").Play();
        vehicle.GetChild(3).Get<PresetTween>($"{vehicleName}'s child 3").Play();
        flashers.Need(flashersName).SetActive(true);
        yield return MoveOffDelay;

        garageDoor.Get<PresetTween>(nameof(garageDoor)).Play();
        vehicle.Get<PresetTween>(vehicleName).Play();
        vehicle.GetChild(1).Get<Rotator>($"{vehicleName}'s child 1 (a wheel)").Enabled = true;
        vehicle.GetChild(2).Get<Rotator>($"{vehicleName}'s child 2 (a wheel)").Enabled = true;
        yield return DriveDelay;

        var overlay = loading.Need(nameof(loading));
        overlay.sceneToLoad = driveScene;
        overlay.Owner.SetActive(true);
    }

    /// <summary>What the start and the drive-out routines rely on: every reference set, each vehicle arranged as the routine expects.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        foreach (var drive in new[] { AmbulanceDrive, FireTruckDrive })
            context.RequireScene(o, null, drive, "the garage door drives out to the scene");
        void Need(object? value, string field)
        {
            if (value is null) context.Report(o, field, "the garage needs this set");
        }
        Need(loading, nameof(loading));
        Need(lights, nameof(lights));
        Need(lightsAmb, nameof(lightsAmb));
        Need(lightsFire, nameof(lightsFire));
        Need(dustAmb, nameof(dustAmb));
        Need(dustFiretruck, nameof(dustFiretruck));
        Need(washingObj, nameof(washingObj));
        if (grid is null || !grid.HasState("gridOpen") || !grid.HasState("gridClose"))
            context.Report(o, nameof(grid), "the character panel needs \"gridOpen\" and \"gridClose\"");
        Need(garageDoor, nameof(garageDoor));
        Need(alarmbell, nameof(alarmbell));
        if (garageDoor is not null && garageDoor.GetComponent<PresetTween>() is null)
            context.Report(garageDoor, null, "the garage door needs a PresetTween (it opens the door)");
        if (alarmbell is not null && alarmbell.GetComponent<PresetTween>() is null)
            context.Report(alarmbell, null, "the alarm bell needs a PresetTween (it swings the bell)");
        if (washingObj is not null && washingObj.GetComponentInChildren<Washing>(includeHidden: true) is null)
            context.Report(washingObj, null, "the washing set needs a Washing component on it or below it");
        CheckVehicle(context, ambulance, nameof(ambulance));
        CheckVehicle(context, fireTruck, nameof(fireTruck));
    }

    private void CheckVehicle(SceneContractContext context, SceneObject? vehicle, string field)
    {
        if (vehicle is null)
        {
            context.Report(Owner, field, "the garage needs this set");
            return;
        }
        if (vehicle.GetComponent<SoundSource>() is null) context.Report(vehicle, null, $"the {field} needs a SoundSource (its engine, played as it starts)");
        if (vehicle.GetComponent<PresetTween>() is null) context.Report(vehicle, null, $"the {field} needs a PresetTween (its drive out of the garage)");
        if (vehicle.ChildCount < 4)
        {
            context.Report(vehicle, "children", $"the {field} needs at least 4 children (0 and 3 with tweens, 1 and 2 wheels with Rotators); there are {vehicle.ChildCount}");
            return;
        }
        foreach (var i in new[] { 0, 3 })
            if (vehicle.GetChild(i).GetComponent<PresetTween>() is null)
                context.Report(vehicle.GetChild(i), null, $"child {i} of the {field} needs a PresetTween (played as it starts)");
        foreach (var i in new[] { 1, 2 })
        {
            var r = vehicle.GetChild(i).GetComponent<Rotator>();
            if (r is null) context.Report(vehicle.GetChild(i), null, $"child {i} of the {field} needs a Rotator (a wheel that turns as it drives out)");
            else if (r.Enabled) context.Report(vehicle.GetChild(i), null, $"the wheel's Rotator (child {i} of the {field}) must start disabled: the wheels turn only on the way out");
        }
    }
}
