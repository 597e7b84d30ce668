using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Scripted pointer actions for tests and the scenario runner. Each action sets the runtime's <see cref="ManualPointer"/>
/// and runs frames, so the events are routed by the same loop as in the game. Positions are screen reference pixels.
/// Each action ends with the pointer up (except <see cref="Press"/>) and returns after its last frame.
/// </summary>
public static class PointerScript
{
    /// <summary>The frame length the actions step with, in seconds.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Presses and releases at one point: one frame down, one frame up.</summary>
    public static void Tap(this GameRuntime rt, Vector2 screen)
    {
        rt.Press(screen);
        rt.Release();
    }

    /// <summary>Taps the centre of an object's rectangle.</summary>
    public static void Tap(this GameRuntime rt, SceneObject obj) => rt.Tap(rt.ScreenCenterOf(obj));

    /// <summary>Moves the pointer to <paramref name="screen"/>, puts it down and runs one frame.</summary>
    public static void Press(this GameRuntime rt, Vector2 screen)
    {
        var p = Pointer(rt);
        p.Position = screen;
        p.Down = true;
        rt.Frame(FrameSeconds);
    }

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public static void MoveTo(this GameRuntime rt, Vector2 screen)
    {
        Pointer(rt).Position = screen;
        rt.Frame(FrameSeconds);
    }

    /// <summary>Lifts the pointer where it is (or at <paramref name="screen"/>) and runs one frame.</summary>
    public static void Release(this GameRuntime rt, Vector2? screen = null)
    {
        var p = Pointer(rt);
        if (screen is { } s) p.Position = s;
        p.Down = false;
        rt.Frame(FrameSeconds);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="frames"/> even steps (one frame each) to <paramref name="to"/>
    /// and releases there.
    /// </summary>
    public static void Drag(this GameRuntime rt, Vector2 from, Vector2 to, int frames = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        rt.Press(from);
        for (var i = 1; i <= frames; i++) rt.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        rt.Release();
    }

    /// <summary>Holds the pointer down where it is for <paramref name="seconds"/>.</summary>
    public static void Hold(this GameRuntime rt, double seconds)
    {
        Pointer(rt).Down = true;
        rt.Step(seconds, FrameSeconds);
    }

    private static ManualPointer Pointer(GameRuntime rt) =>
        rt.Pointer.ManualInput ?? throw new InvalidOperationException("Scripted pointer actions need the runtime's Input to be a ManualPointer.");
}
