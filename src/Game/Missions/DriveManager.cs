using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The road rescue's scene controller. When the drive starts it shows the accident picked in the control room
/// (<see cref="ControlRoom.accNum"/>), marks the vehicle dusty for its return to the garage ("Amb" for the ambulance,
/// "FireTruck" for anything else), dresses the sky by the stored weather and asks for the bottom banner. A step whose
/// scene reference is missing ends the start there.
/// </summary>
public sealed class DriveManager : Component, ISceneDataCheck
{
    /// <summary>How many accidents the control room can pick (indices 0 to 8): each drive scene has a set-up for every one.</summary>
    public const int AccidentCount = 9;

    /// <summary>The accident set-ups of this scene, indexed by accident number; the picked one is shown at the start.</summary>
    public SceneObject?[]? accident;

    /// <summary>The sky picture.</summary>
    public UiImage? skyImg;

    /// <summary>The skies: 0 plain, 1 rainy, 2 sunny.</summary>
    public Sprite?[]? sky;

    /// <summary>The bright sun of sunshine.</summary>
    public SceneObject? sun;

    /// <summary>The darkening shown at night and in the rain.</summary>
    public SceneObject? night;

    /// <summary>The moon.</summary>
    public SceneObject? moon;

    /// <summary>The rain.</summary>
    public SceneObject? rain;

    /// <summary>Shows the accident, marks the vehicle dusty, dresses the sky and asks for the banner, in that order.</summary>
    protected override void Start()
    {
        accident.Need(nameof(accident))[ControlRoom.accNum].Need($"accident[{ControlRoom.accNum}]").SetActive(true);
        GarageController.vehicleState = GarageOutdoor.vehicleName == "Ambulance" ? "Amb" : "FireTruck";
        CheckWeather();
        AdManager.instance.Need("the ad service").bannerShow();
    }

    private void CheckWeather() => WeatherController.CheckSceneWeather(skyImg, sky, sun, night, moon, rain);

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (accident is not { Length: >= AccidentCount } || accident.Take(AccidentCount).Any(a => a is null))
            context.Report(Owner, "DriveManager." + nameof(accident), $"a drive scene needs a set-up for every accident 0 to {AccidentCount - 1} (the garage can start a drive after any earlier choice)");
        if (sky is not { Length: >= 3 } || sky.Take(3).Any(s => s is null))
            context.Report(Owner, "DriveManager." + nameof(sky), "the sky check needs 3 sky sprites (plain, rainy, sunny)");
        if (skyImg is null || sun is null || night is null || moon is null || rain is null)
            context.Report(Owner, null, "the sky check needs the sky picture, sun, darkening, moon and rain");
    }
}
