using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Pointer actions played on a <see cref="ManualPointer"/>, one frame per step, for everything that plays the game by
/// code: tests (through <see cref="PointerScript"/>), the scenario runner and the monkey. Positions are screen reference
/// pixels. Each action ends with the pointer up (but <see cref="Press"/> and <see cref="Hold"/>) and returns after its
/// last frame; the frames are run by the caller's own loop (<paramref name="runFrame"/>), so they are the frames the
/// caller counts, logs and draws.
/// </summary>
public sealed class PointerDriver(ManualPointer pointer, Action runFrame)
{
    public ManualPointer Pointer { get; } = pointer;

    /// <summary>Presses and releases at one point: one frame down, one frame up.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    /// <summary>Moves the pointer to <paramref name="at"/>, puts it down and runs one frame.</summary>
    public void Press(Vector2 at)
    {
        Pointer.Position = at;
        Pointer.Down = true;
        runFrame();
    }

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public void MoveTo(Vector2 at)
    {
        Pointer.Position = at;
        runFrame();
    }

    /// <summary>Lifts the pointer where it is (or at <paramref name="at"/>) and runs one frame.</summary>
    public void Release(Vector2? at = null)
    {
        if (at is { } p) Pointer.Position = p;
        Pointer.Down = false;
        runFrame();
    }

    /// <summary>Holds the pointer down (at <paramref name="at"/>, or where it is) for <paramref name="frames"/> frames.</summary>
    public void Hold(int frames, Vector2? at = null)
    {
        if (at is { } p) Pointer.Position = p;
        Pointer.Down = true;
        for (var i = 0; i < frames; i++) runFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> even steps (a frame each) to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>The most steps of a drag: one per 24 pixels across the screen ten times (a drag far off it, a typo, still ends).</summary>
    public const int MaxSteps = 600;

    /// <summary>Steps a drag takes as a hand moves: at least 8, one for every 24 reference pixels of the way, at most <see cref="MaxSteps"/>.</summary>
    public static int StepsFor(Vector2 from, Vector2 to)
    {
        var distance = Vector2.Distance(from, to);
        return float.IsFinite(distance) ? Math.Clamp((int)Math.Ceiling(distance / 24f), 8, MaxSteps) : 8;
    }
}
