using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The fire truck's fittings, each a toggle worked by one button: the driver door (with its sound both ways), the two
/// driver-door windows (always together), the rear door, three equipment compartments, and the water pipe, which
/// shows its spraying picture (child 0) in place of its resting one and runs the hose sound while it sprays.
/// Nothing happens at start or each frame.
/// </summary>
public sealed class FirefighterHandler : Component, ISceneDataCheck
{
    /// <summary>The driver door drawn open.</summary>
    public SceneObject? driverDoorOpen;

    /// <summary>The driver door drawn closed.</summary>
    public SceneObject? driverDoorClose;

    /// <summary>A driver-door window; its tween opens it.</summary>
    public SceneObject? driverDoorGlass;

    /// <summary>The second driver-door window, moved with the first.</summary>
    public SceneObject? driverDoorGlass1;

    /// <summary>The rear door; its tween opens it.</summary>
    public SceneObject? patientDoor;

    /// <summary>The first equipment compartment's door.</summary>
    public SceneObject? medDoor;

    /// <summary>The second equipment compartment's door.</summary>
    public SceneObject? medDoor1;

    /// <summary>The third equipment compartment's door.</summary>
    public SceneObject? medDoor2;

    /// <summary>The water pipe: its own image is the pipe at rest, its child 0 the pipe spraying.</summary>
    public SceneObject? waterPipe;

    private bool driverDoor;
    private bool patDoor;
    private bool shutter;
    private bool shutter1;
    private bool shutter2;
    private bool glass;
    private bool pipe;

    /// <summary>Opens the driver door when closed, closes it when open; the door sound plays both ways.</summary>
    public void OpenDriverDoor() => VehicleFittings.DriverDoor(driverDoorOpen, driverDoorClose, ref driverDoor);

    /// <summary>Opens or closes the rear door.</summary>
    public void OpenPatientDoor() => VehicleFittings.Toggle(patientDoor, nameof(patientDoor), ref patDoor);

    /// <summary>Opens or closes the first compartment.</summary>
    public void OpenMediBlockDoor() => VehicleFittings.Toggle(medDoor, nameof(medDoor), ref shutter);

    /// <summary>Opens or closes the second compartment.</summary>
    public void OpenMediBlockDoor1() => VehicleFittings.Toggle(medDoor1, nameof(medDoor1), ref shutter1);

    /// <summary>Opens or closes the third compartment.</summary>
    public void OpenMediBlockDoor2() => VehicleFittings.Toggle(medDoor2, nameof(medDoor2), ref shutter2);

    /// <summary>Opens or closes both driver-door windows.</summary>
    public void OpenGlass() => VehicleFittings.Windows(driverDoorGlass, driverDoorGlass1, ref glass);

    /// <summary>Every fitting set with its tween; the water pipe with its resting image and its spray (child 0).</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        VehicleFittings.CheckDoorsAndWindows(context, this, driverDoorOpen, driverDoorClose, driverDoorGlass, driverDoorGlass1);
        VehicleFittings.CheckTweened(context, this, patientDoor, nameof(patientDoor));
        VehicleFittings.CheckTweened(context, this, medDoor, nameof(medDoor));
        VehicleFittings.CheckTweened(context, this, medDoor1, nameof(medDoor1));
        VehicleFittings.CheckTweened(context, this, medDoor2, nameof(medDoor2));
        if (waterPipe is null) context.Report(Owner, nameof(waterPipe), "the fire truck needs its water pipe");
        else if (waterPipe.GetComponent<UiImage>() is null || waterPipe.ChildCount < 1)
            context.Report(waterPipe, null, "the water pipe needs its resting UiImage and the spray as child 0");
    }

    /// <summary>Starts the spray with its hose sound, or stops both.</summary>
    public void WaterPipe()
    {
        var p = waterPipe.Need(nameof(waterPipe));
        if (pipe)
        {
            p.GetChild(0).SetActive(false);
            p.Get<UiImage>(nameof(waterPipe)).Enabled = true;
            pipe = false;
            SoundManager.instance.fireSplash.Need("the sound manager's fireSplash source").Stop();
        }
        else
        {
            p.GetChild(0).SetActive(true);
            p.Get<UiImage>(nameof(waterPipe)).Enabled = false;
            pipe = true;
            SoundManager.instance.fireSplash.Need("the sound manager's fireSplash source").Play();
        }
    }
}
