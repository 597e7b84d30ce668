using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The four button behaviours that the room controllers share: leave for another scene, open or close the character
/// panel, raise or silence the alarm, switch the ceiling light. Each controller keeps its own fields and flags and
/// forwards its public handler here.
/// </summary>
internal static class RoomBehaviours
{
    /// <summary>Writes the target into the overlay, shows it, plays the button sound.</summary>
    public static void ReplaceScene(LoadingScene? loading, string name)
    {
        loading!.sceneToLoad = name;
        loading.Owner.SetActive(true);
        SoundManager.instance.PlayhomeSound();
    }

    /// <summary>Opens the panel when closed, closes it when open; flips the flag; plays the button sound.</summary>
    public static void OnCharacterIcon(StateAnimator? grid, ref bool gridOn)
    {
        grid!.Play(gridOn ? "gridClose" : "gridOpen");
        gridOn = !gridOn;
        SoundManager.instance.PlayhomeSound();
    }

    /// <summary>Raises the alarm when silent (lights, swinging bell, siren and bell sounds), silences it when sounding.</summary>
    public static void PressAlarm(SceneObject? lights, SceneObject? alarmbell, ref bool isAlarm)
    {
        if (isAlarm)
        {
            lights!.SetActive(false);
            alarmbell!.GetComponent<PresetTween>()!.Pause();
            alarmbell.LocalRotation = 0f;
            isAlarm = false;
            SoundManager.instance.StopAlarmSound();
        }
        else
        {
            lights!.SetActive(true);
            alarmbell!.GetComponent<PresetTween>()!.Play();
            isAlarm = true;
            SoundManager.instance.PlayAlarmSound();
        }
    }

    /// <summary>Switches the ceiling light and the switch's picture; the upstairs switch also clicks.</summary>
    public static void SwitchClick(SceneObject? roofLight, UiImage? switchbtn, Sprite?[]? switchSpr, ref bool lightOn, bool withSound)
    {
        if (lightOn)
        {
            roofLight!.SetActive(false);
            switchbtn!.Sprite = switchSpr![0];
            lightOn = false;
        }
        else
        {
            roofLight!.SetActive(true);
            switchbtn!.Sprite = switchSpr![1];
            lightOn = true;
        }
        if (withSound) SoundManager.instance.PlaySwitchSound();
    }

    /// <summary>
    /// A room door whose image is the open door: opening sets it white at alpha 1, shows child 0 and plays the open
    /// sound; closing sets alpha 0, hides child 0 and plays the close sound. Flips the flag.
    /// </summary>
    public static void RoomDoor(SceneObject? door, string what, ref bool open)
    {
        var image = door.Get<UiImage>(what);
        if (open)
        {
            image.Color = Color.White.WithAlpha(0f);
            door!.GetChild(0).SetActive(false);
            open = false;
            SoundManager.instance.PlayCloseDoorSound();
        }
        else
        {
            image.Color = Color.White;
            door!.GetChild(0).SetActive(true);
            open = true;
            SoundManager.instance.PlayOpenDoorSound();
        }
    }
}
