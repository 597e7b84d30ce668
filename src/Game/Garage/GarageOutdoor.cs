using System.Collections;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The front of the station: two bays (ambulance, fire truck) behind roller shutters with a toggle switch each, the
/// choice of vehicle, the hydrant's water sound and the character panel. Start: asks for the bottom banner.
/// A toggle press flips its bay at once (knob slides over 0.5 s, shutter animation, sound) and starts a routine that
/// follows later: 0.7 s after raising the bay image fills and the take-vehicle button shows; 0.1 s after lowering the
/// image drops to 0.4 (the button hides at the press). Routines of earlier presses are never stopped by later ones.
/// The controller publishes no instance and has no scene-change handler.
/// </summary>
public sealed class GarageOutdoor : Component, ISceneDataCheck
{
    /// <summary>Knob positions (the parent's local units) and routine waits of the two bays.</summary>
    internal static readonly Vector3 AmbKnobDown = new(355.7f, 38.2f, 0f);
    internal static readonly Vector3 AmbKnobUp = new(355.7f, 69.9f, 0f);
    internal static readonly Vector3 FirefighterKnobDown = new(-327.1f, 39.2f, 0f);
    internal static readonly Vector3 FirefighterKnobUp = new(-327.1f, 69.1f, 0f);
    internal const float KnobSeconds = 0.5f;
    internal const float OpenWait = 0.7f;
    internal const float CloseWait = 0.1f;
    internal const float ClosedFill = 0.4f;

    /// <summary>The ambulance bay's toggle knob.</summary>
    public SceneObject? toggleAmb;

    /// <summary>The fire truck bay's toggle knob.</summary>
    public SceneObject? togglefirefighter;

    /// <summary>The button that takes the ambulance; shown only while its shutter is up.</summary>
    public SceneObject? btnAmb;

    /// <summary>The button that takes the fire truck; shown only while its shutter is up.</summary>
    public SceneObject? btnfirefighter;

    /// <summary>The ambulance shutter ("Amb_shutterUp", "Amb_shutterDown").</summary>
    public StateAnimator? shutterAmb;

    /// <summary>The fire truck shutter ("Firefighter_shutterUp", "Firefighter_shutterDown").</summary>
    public StateAnimator? shutterfirefighter;

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    /// <summary>The ambulance bay's image: fill 1 once the shutter is up, 0.4 once it is down.</summary>
    public UiImage? closeAmb;

    /// <summary>The fire truck bay's image, likewise.</summary>
    public UiImage? closefirefighter;

    private bool ambOff;
    private bool firefighterOff;
    private bool gridOn;

    /// <summary>The vehicle the child took: "Ambulance" the ambulance, anything else (the empty initial value included) the fire truck.</summary>
    public static string vehicleName = "";

    /// <summary>Asks the ad service for the bottom banner.</summary>
    protected override void Start() => AdManager.instance.Need("the ad service").bannerShow();

    /// <summary>Raises the ambulance shutter when it is down, lowers it when it is up.</summary>
    public void AmbulanceShutterToggle()
    {
        if (ambOff)
        {
            toggleAmb.Need(nameof(toggleAmb)).MoveLocal(AmbKnobDown, KnobSeconds);
            shutterAmb.Need(nameof(shutterAmb)).Play("Amb_shutterDown");
            ambOff = false;
            StartRoutine(CloseShutter(), nameof(CloseShutter));
            btnAmb.Need(nameof(btnAmb)).SetActive(false);
            SoundManager.instance.PlayOutdoorGarageCloseSound();
        }
        else
        {
            toggleAmb.Need(nameof(toggleAmb)).MoveLocal(AmbKnobUp, KnobSeconds);
            shutterAmb.Need(nameof(shutterAmb)).Play("Amb_shutterUp");
            ambOff = true;
            StartRoutine(OpenShutter(), nameof(OpenShutter));
            SoundManager.instance.PlayOutdoorGarageOpenSound();
        }
    }

    /// <summary>Raises the fire truck shutter when it is down, lowers it when it is up.</summary>
    public void FirefighterShutterToggle()
    {
        if (firefighterOff)
        {
            togglefirefighter.Need(nameof(togglefirefighter)).MoveLocal(FirefighterKnobDown, KnobSeconds);
            shutterfirefighter.Need(nameof(shutterfirefighter)).Play("Firefighter_shutterDown");
            firefighterOff = false;
            StartRoutine(CloseShutter_firefighter(), nameof(CloseShutter_firefighter));
            btnfirefighter.Need(nameof(btnfirefighter)).SetActive(false);
            SoundManager.instance.PlayOutdoorGarageCloseSound();
        }
        else
        {
            togglefirefighter.Need(nameof(togglefirefighter)).MoveLocal(FirefighterKnobUp, KnobSeconds);
            shutterfirefighter.Need(nameof(shutterfirefighter)).Play("Firefighter_shutterUp");
            firefighterOff = true;
            StartRoutine(OpenShutter_firefighter(), nameof(OpenShutter_firefighter));
            SoundManager.instance.PlayOutdoorGarageOpenSound();
        }
    }

    /// <summary>Takes a vehicle: 1 the ambulance, any other number the fire truck. The scene does not change.</summary>
    public void SelectVehicle(int num)
    {
        vehicleName = num == 1 ? "Ambulance" : "FireFighter";
        SoundManager.instance.PlayhomeSound();
    }

    /// <summary>Opens the character panel when the garage counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Starts the hydrant's water sound.</summary>
    public void PlayWaterSound() => SoundManager.instance.hydrant.Need("the sound manager's hydrant source").Play();

    /// <summary>Stops the hydrant's water sound.</summary>
    public void StopWaterSound() => SoundManager.instance.hydrant.Need("the sound manager's hydrant source").Stop();

    private IEnumerator OpenShutter()
    {
        yield return Wait.Seconds(OpenWait);
        closeAmb.Need(nameof(closeAmb)).FillAmount = 1f;
        btnAmb.Need(nameof(btnAmb)).SetActive(true);
    }

    private IEnumerator CloseShutter()
    {
        yield return Wait.Seconds(CloseWait);
        closeAmb.Need(nameof(closeAmb)).FillAmount = ClosedFill;
    }

    private IEnumerator OpenShutter_firefighter()
    {
        yield return Wait.Seconds(OpenWait);
        closefirefighter.Need(nameof(closefirefighter)).FillAmount = 1f;
        btnfirefighter.Need(nameof(btnfirefighter)).SetActive(true);
    }

    private IEnumerator CloseShutter_firefighter()
    {
        yield return Wait.Seconds(CloseWait);
        closefirefighter.Need(nameof(closefirefighter)).FillAmount = ClosedFill;
    }

    /// <summary>The two shutters' and the panel's states, both bay images, both knobs and both take-vehicle buttons.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        void States(StateAnimator? a, string field, params string[] names)
        {
            if (a is null || names.Any(n => !a.HasState(n))) context.Report(o, field, "needs the states " + string.Join(", ", names.Select(n => $"\"{n}\"")));
        }
        States(shutterAmb, "shutterAmb", "Amb_shutterUp", "Amb_shutterDown");
        States(shutterfirefighter, "shutterfirefighter", "Firefighter_shutterUp", "Firefighter_shutterDown");
        States(grid, "grid", "gridOpen", "gridClose");
        if (closeAmb is null || closefirefighter is null) context.Report(o, null, "both bay images must be set");
        if (toggleAmb is null || togglefirefighter is null || btnAmb is null || btnfirefighter is null)
            context.Report(o, null, "both knobs and both take-vehicle buttons must be set");
    }
}
