namespace RescueStation.Platform;

/// <summary>
/// A drag handler that takes drags only: a press whose topmost hit is on its object (or a descendant without handlers of
/// its own) still starts its drag, while the press, release and tap go to what lies under it (the topmost hit outside
/// its object's subtree). So a tap on something that can be picked up reaches the control it stands in front of.
/// </summary>
public interface IDragOnly
{
}
