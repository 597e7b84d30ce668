namespace RescueStation.Platform;

/// <summary>Receives the press of the primary pointer on its object or a descendant.</summary>
public interface IPressHandler
{
    /// <summary>Called in the frame the pointer goes down over the object (or a descendant without a press handler of its own).</summary>
    void OnPress(PointerEvent e);
}
