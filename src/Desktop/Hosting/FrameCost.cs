using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// The parts of one window frame, in milliseconds: the host's own work (keys, letterbox, atlas swap, pointer, late sprite
/// loads), the runtime's frame, building the draw list, the drawer's CPU submission (vertices into raylib's batch and
/// its flush to GL), and presenting (EndDrawing: the rest of the batch, the swap, waiting for the GPU, polling input).
/// <see cref="AllocatedBytes"/>: managed bytes the main thread allocated during the frame.
/// </summary>
public readonly record struct FrameCost(double Host, double Runtime, double DrawList, double Submit, double Present, long AllocatedBytes)
{
    public double Total => Host + Runtime + DrawList + Submit + Present;
}
