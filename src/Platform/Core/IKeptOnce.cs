namespace RescueStation.Platform;

/// <summary>
/// A component of which one lives for the whole run: a copy that a later scene carries removes itself in its wake, and
/// calls the later scene's data binds to the copy go to the kept one.
/// </summary>
public interface IKeptOnce
{
    /// <summary>The component kept for the run, or null while there is none.</summary>
    Component? Kept { get; }
}
