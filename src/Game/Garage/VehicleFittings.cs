using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The fitting toggles both vehicles share, and what they expect of the scene data.</summary>
internal static class VehicleFittings
{
    /// <summary>The two driver-door pictures set, and the two windows each with the tween that opens it.</summary>
    public static void CheckDoorsAndWindows(SceneContractContext context, Component handler, SceneObject? open, SceneObject? close, SceneObject? glass, SceneObject? glass1)
    {
        if (open is null) context.Report(handler.Owner, "driverDoorOpen", "the vehicle needs its open driver door picture");
        if (close is null) context.Report(handler.Owner, "driverDoorClose", "the vehicle needs its closed driver door picture");
        CheckTweened(context, handler, glass, "driverDoorGlass");
        CheckTweened(context, handler, glass1, "driverDoorGlass1");
    }

    /// <summary>A fitting that opens by its tween: set, and carrying a PresetTween.</summary>
    public static void CheckTweened(SceneContractContext context, Component handler, SceneObject? fitting, string field)
    {
        if (fitting is null) context.Report(handler.Owner, field, "the vehicle needs this fitting");
        else if (fitting.GetComponent<PresetTween>() is null) context.Report(fitting, null, $"the fitting '{field}' needs a PresetTween (it opens and closes it)");
    }

    /// <summary>Swaps the closed and open door pictures, flips the flag, plays the door sound.</summary>
    public static void DriverDoor(SceneObject? open, SceneObject? close, ref bool isOpen)
    {
        if (isOpen)
        {
            close.Need("driverDoorClose").SetActive(true);
            open.Need("driverDoorOpen").SetActive(false);
            isOpen = false;
        }
        else
        {
            close.Need("driverDoorClose").SetActive(false);
            open.Need("driverDoorOpen").SetActive(true);
            isOpen = true;
        }
        SoundManager.instance.PlayDoorAmbSound();
    }

    /// <summary>Turns the door's tween back when open, runs it again from its start when closed; flips the flag.</summary>
    public static void Toggle(SceneObject? door, string what, ref bool isOpen)
    {
        var tween = door.Get<PresetTween>(what);
        if (isOpen)
        {
            tween.PlayBackwards();
            isOpen = false;
        }
        else
        {
            tween.Restart();
            isOpen = true;
        }
    }

    /// <summary>
    /// Both windows together: turned back when open, run again from their start when closed. The window of the door out of
    /// view (its tween stands still while hidden) goes straight to where the shown one is heading, so it is down (or up)
    /// already when its door is shown.
    /// </summary>
    public static void Windows(SceneObject? first, SceneObject? second, ref bool isOpen)
    {
        isOpen = !isOpen;
        Roll(first, "driverDoorGlass", isOpen);
        Roll(second, "driverDoorGlass1", isOpen);
    }

    private static void Roll(SceneObject? window, string what, bool open)
    {
        var tween = window.Get<PresetTween>(what);
        if (window!.IsShown)
        {
            if (open) tween.Restart();
            else tween.PlayBackwards();
        }
        else if (open) tween.JumpToEnd();
        else tween.JumpToStart();
    }
}
