using RescueStation.Desktop.Rendering;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Draws slow motion less often once the game has been left alone for a moment. The game's frames all run (every clock,
/// tween, routine and sound goes on exactly as before); only drawing waits: while the game is calm (no input for
/// <see cref="CalmAfterSeconds"/>, the pointer not held), a frame whose picture has moved less than
/// <see cref="StepPixels"/> and changed colour less than <see cref="StepColour"/> since the picture shown, and moves
/// slower than <see cref="FastPixelsPerSecond"/> (and <see cref="FastColourPerSecond"/>), keeps the picture shown. So a
/// turning sun, drifting clouds, breathing figures and a pulsing button are drawn a few pixels at a time, each
/// drawn frame exactly as it would be at that moment, while anything fast (an idle cue's wiggle, a tween after a
/// tap, a drive, a flight) is drawn every frame, as is any change besides place and colour (something shown or
/// hidden, another picture or text). The first input draws in the same frame, and so does every frame of a drag.
/// </summary>
/// <remarks>Distances are in reference pixels (the 1440 × 720 screen), so a window of any size paces alike.</remarks>
public sealed class FramePacing
{
    /// <summary>Seconds without input before slow motion is drawn at the lower rate.</summary>
    public const double CalmAfterSeconds = 3;

    /// <summary>While calm, a picture is drawn again once something in it has moved this far (reference pixels).</summary>
    public const float StepPixels = 3f;

    /// <summary>While calm, a picture is drawn again once a colour channel or a fill amount has changed this much (0..1; about 8 of 255).</summary>
    public const float StepColour = 0.03f;

    /// <summary>Motion at least this fast (reference pixels a second: 1.5 pixels a frame at 60 fps) is drawn every frame.</summary>
    public const float FastPixelsPerSecond = 90f;

    /// <summary>A colour or fill changing at least this fast (a second) is drawn every frame.</summary>
    public const float FastColourPerSecond = 1f;

    /// <summary>Whether the window paces its frames (the player's own run, and the bench's awake probe; off by default).</summary>
    public bool Enabled { get; set; }

    /// <summary>Frames that kept the picture shown because what changed was slow enough to wait (a bench figure).</summary>
    public long FramesPaced { get; private set; }

    /// <summary>Whether pacing is on and the game calm: <paramref name="idleSeconds"/> without input, the pointer not held.</summary>
    public bool IsCalm(double idleSeconds, bool pointerHeld) => Enabled && !pointerHeld && idleSeconds >= CalmAfterSeconds;

    /// <summary>
    /// Whether a frame may keep the picture shown: pacing is on, the game is calm (<paramref name="idleSeconds"/> without
    /// input, <paramref name="pointerHeld"/> false) and <paramref name="motion"/> since it was drawn
    /// <paramref name="sinceDrawn"/> seconds ago is small and slow. A null motion (a change besides place and colour) is drawn.
    /// </summary>
    public bool MayWait(FrameMotion? motion, double sinceDrawn, double idleSeconds, bool pointerHeld)
    {
        if (!IsCalm(idleSeconds, pointerHeld) || motion is not { } m || sinceDrawn <= 0) return false;
        if (m.Pixels >= StepPixels || m.Colour >= StepColour) return false;
        if (m.Pixels / sinceDrawn >= FastPixelsPerSecond || m.Colour / sinceDrawn >= FastColourPerSecond) return false;
        FramesPaced++;
        return true;
    }
}
