using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Scripted pointer actions for tests: the <see cref="PointerDriver"/> on the runtime's <see cref="ManualPointer"/>,
/// running stepped frames, so the events are routed by the same loop as in the game. Positions are screen reference pixels.
/// Each action ends with the pointer up (except <see cref="Press"/>) and returns after its last frame.
/// </summary>
public static class PointerScript
{
    /// <summary>The frame length the actions step with, in seconds.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The runtime's pointer driven one stepped frame at a time (<see cref="GameRuntime.StepFrames"/>).</summary>
    public static PointerDriver Driver(this GameRuntime rt)
    {
        var pointer = Pointer(rt);
        if (Drivers.TryGetValue(rt, out var d) && d.Pointer == pointer) return d;
        d = NewDriver(rt, pointer);
        Drivers.AddOrUpdate(rt, d);
        return d;
    }

    // Apart, so that the lambda's closure is made only when a driver is (a closure over a parameter is made on entry).
    private static PointerDriver NewDriver(GameRuntime rt, ManualPointer pointer) => new(pointer, () => rt.StepFrames(1, FrameSeconds));

    // One driver a runtime (a step allocates nothing); it goes with its runtime.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, PointerDriver> Drivers = new();

    /// <summary>Presses and releases at one point: one frame down, one frame up.</summary>
    public static void Tap(this GameRuntime rt, Vector2 screen) => rt.Driver().Tap(screen);

    /// <summary>Taps the centre of an object's rectangle.</summary>
    public static void Tap(this GameRuntime rt, SceneObject obj) => rt.Tap(rt.ScreenCenterOf(obj));

    /// <summary>Moves the pointer to <paramref name="screen"/>, puts it down and runs one frame.</summary>
    public static void Press(this GameRuntime rt, Vector2 screen) => rt.Driver().Press(screen);

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public static void MoveTo(this GameRuntime rt, Vector2 screen) => rt.Driver().MoveTo(screen);

    /// <summary>Lifts the pointer where it is (or at <paramref name="screen"/>) and runs one frame.</summary>
    public static void Release(this GameRuntime rt, Vector2? screen = null) => rt.Driver().Release(screen);

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="frames"/> even steps (one frame each) to <paramref name="to"/>
    /// and releases there.
    /// </summary>
    public static void Drag(this GameRuntime rt, Vector2 from, Vector2 to, int frames = 10) => rt.Driver().Drag(from, to, frames);

    /// <summary>Holds the pointer down where it is for <paramref name="seconds"/>.</summary>
    public static void Hold(this GameRuntime rt, double seconds)
    {
        Pointer(rt).Down = true;
        rt.Step(seconds, FrameSeconds);
    }

    private static ManualPointer Pointer(GameRuntime rt) =>
        rt.Pointer.ManualInput ?? throw new InvalidOperationException("Scripted pointer actions need the runtime's Input to be a ManualPointer.");
}
