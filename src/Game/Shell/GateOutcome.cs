namespace RescueStation.Game;

/// <summary>What a press or a finished hold on the gate came to.</summary>
public enum GateOutcome
{
    /// <summary>The press is on the tile asked for now: its hold begins.</summary>
    Holding,
    /// <summary>The held tile was right and another number follows.</summary>
    NextNumber,
    /// <summary>The last number was held: the gate opens.</summary>
    Opened,
    /// <summary>A wrong tile: the gate closes.</summary>
    Wrong,
    /// <summary>The second wrong tile in a row: the gate closes and stays closed for <see cref="GateRules.LockSeconds"/>.</summary>
    Locked,
    /// <summary>Nothing is asked (the gate is closed for a while, or shows no question).</summary>
    Ignored,
}
