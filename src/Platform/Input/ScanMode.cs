namespace RescueStation.Platform;

/// <summary>How the switch scanning is worked.</summary>
public enum ScanMode
{
    /// <summary>Two switches: Space moves the highlight one step, Enter chooses (and holds while held).</summary>
    TwoSwitch,

    /// <summary>One switch: the highlight moves by itself every <see cref="SwitchAccess.StepSeconds"/>; any key chooses (a held control toggles).</summary>
    OneSwitch,
}
