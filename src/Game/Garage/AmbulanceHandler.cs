using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The ambulance's fittings, each a toggle worked by one button: the driver door (with its sound both ways), the two
/// driver-door windows (always together), the rear patient door (the patient inside takes figures and props only
/// while it is open) and the medicine compartment. Opening restarts a fitting's tween; closing turns it back from
/// wherever it is. Nothing happens at start or each frame.
/// </summary>
public sealed class AmbulanceHandler : Component, ISceneDataCheck
{
    /// <summary>The driver door drawn open.</summary>
    public SceneObject? driverDoorOpen;

    /// <summary>The driver door drawn closed.</summary>
    public SceneObject? driverDoorClose;

    /// <summary>A driver-door window; its tween opens it.</summary>
    public SceneObject? driverDoorGlass;

    /// <summary>The second driver-door window, moved with the first.</summary>
    public SceneObject? driverDoorGlass1;

    /// <summary>The rear patient door; its tween opens it.</summary>
    public SceneObject? patientDoor;

    /// <summary>The patient inside; its collider is enabled only while the patient door is open.</summary>
    public SceneObject? patient;

    /// <summary>The medicine compartment door; its tween opens it.</summary>
    public SceneObject? medDoor;

    private bool driverDoor;
    private bool patDoor;
    private bool shutter;
    private bool glass;

    /// <summary>Opens the driver door when closed, closes it when open; the door sound plays both ways.</summary>
    public void OpenDriverDoor() => VehicleFittings.DriverDoor(driverDoorOpen, driverDoorClose, ref driverDoor);

    /// <summary>Opens or closes the rear door, and lets the patient be reached only while it is open.</summary>
    public void OpenPatientDoor()
    {
        if (patDoor)
        {
            patientDoor.Get<PresetTween>(nameof(patientDoor)).PlayBackwards();
            patient.Collider(nameof(patient)).Enabled = false;
            patDoor = false;
        }
        else
        {
            patientDoor.Get<PresetTween>(nameof(patientDoor)).Restart();
            patient.Collider(nameof(patient)).Enabled = true;
            patDoor = true;
        }
    }

    /// <summary>Opens or closes the medicine compartment.</summary>
    public void OpenMediBlockDoor() => VehicleFittings.Toggle(medDoor, nameof(medDoor), ref shutter);

    /// <summary>Opens or closes both driver-door windows.</summary>
    public void OpenGlass() => VehicleFittings.Windows(driverDoorGlass, driverDoorGlass1, ref glass);

    /// <summary>Every fitting set with its tween; the patient with a collider.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        VehicleFittings.CheckDoorsAndWindows(context, this, driverDoorOpen, driverDoorClose, driverDoorGlass, driverDoorGlass1);
        VehicleFittings.CheckTweened(context, this, patientDoor, nameof(patientDoor));
        VehicleFittings.CheckTweened(context, this, medDoor, nameof(medDoor));
        if (patient is null) context.Report(Owner, nameof(patient), "the ambulance needs its patient");
        else if (patient.GetComponent<Collider2D>() is null) context.Report(patient, null, "the patient needs a collider (enabled while the side door is open)");
    }
}
