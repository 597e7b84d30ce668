using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>A pointer that reads whatever the runtime's input is at the moment (the demo's fountain follows the window's mouse or a script's pointer alike).</summary>
public sealed class RuntimeInputPointer(Func<GameRuntime?> runtime) : IPointerInput
{
    public PointerState Read()
    {
        var input = runtime()?.Pointer.Input;
        return input is null || ReferenceEquals(input, this) ? default : input.Read();
    }
}
