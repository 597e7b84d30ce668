namespace RescueStation.Platform;

/// <summary>What choosing a touch target does.</summary>
public enum TouchKind
{
    /// <summary>A button or a prop: pointer down while the choosing key is held, up when it is let go (a tap).</summary>
    Tap,

    /// <summary>A control that acts while held (pedals, flight buttons, the hydrant, the crank, the gate's tiles).</summary>
    Hold,

    /// <summary>A figure or a prop that is dragged: picked up, then carried to one of its places.</summary>
    Carry,

    /// <summary>A place a carried figure or prop can be put down.</summary>
    Place,
}
