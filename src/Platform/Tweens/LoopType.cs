namespace RescueStation.Platform;

/// <summary>How a tween with several runs (<see cref="PresetTween.Loops"/>) goes on after each run.</summary>
public enum LoopType
{
    /// <summary>Every run goes from the start value to the end value.</summary>
    Restart,

    /// <summary>Runs alternate: start to end, then end back to start.</summary>
    Yoyo,

    /// <summary>Every run starts where the last one ended and moves by the same amount (position, rotation, scale, alpha, fill).</summary>
    Incremental,
}
