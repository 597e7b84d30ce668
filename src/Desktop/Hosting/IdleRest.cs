using System.Numerics;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Lets a game left alone come to rest. Once nobody has touched it for <see cref="RestAfterSeconds"/> (no press, no
/// drag, no pointer move, no key, no wheel), the window stops running the game's frames: no clock advances, scaled or
/// real, so tweens, animators, particles, routines and idle cues all stand where they are; the draw list stays the same,
/// and the window keeps showing the presented picture instead of drawing it again (see <see cref="PresentedFrame"/>).
/// Sounds fade out over <see cref="FadeSeconds"/> (loops go on unheard). The first input wakes the game in that same
/// frame: the frame runs with the input in it, so the press that woke the game also reaches what it hit, and everything
/// goes on from where it stood. The sound comes back at once.
/// </summary>
/// <remarks>
/// The idle clock is the one idle cues count from (<see cref="PointerRouter.IdleSeconds"/>: presses and drags), joined by
/// the window's own inputs that the game does not route (a pointer moved without a press, a key, the wheel).
/// The game never rests while a full-screen ad, the consent form or the loading overlay is on screen, nor while the
/// pointer is held. Banners do not hold it awake: they sit beside play all the time. Only the player's own run rests
/// (<see cref="Enabled"/>); scripts, the monkey, the bench, screenshots and tests run every frame.
/// </remarks>
public sealed class IdleRest
{
    /// <summary>Seconds without any input before the game rests: two minutes, well past every idle cue's invitation.</summary>
    public const double RestAfterSeconds = 120;

    /// <summary>Seconds over which the sound fades out once the game rests.</summary>
    public const double FadeSeconds = 3;

    private readonly GameRuntime _runtime;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private double _lastActivityAt;
    private double _restedFor;

    public IdleRest(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Whether the game may rest at all (the player's own run; off by default).</summary>
    public bool Enabled { get; set; }

    /// <summary>True while the game rests: its frames are not run.</summary>
    public bool IsResting { get; private set; }

    /// <summary>How many times the game has come to rest.</summary>
    public int Rests { get; private set; }

    /// <summary>How loud the game plays: 1 awake, falling to 0 over <see cref="FadeSeconds"/> of rest.</summary>
    public float SoundLevel => IsResting ? (float)Math.Clamp(1 - _restedFor / FadeSeconds, 0, 1) : 1f;

    /// <summary>Real seconds without input as the rest counts them (game time: it stands still while resting).</summary>
    public double IdleSeconds => Math.Min(_runtime.Pointer.IdleSeconds, _runtime.Time.UnscaledNow - _lastActivityAt);

    /// <summary>
    /// Called once a window frame before the game's frame, with the pointer as this frame reads it and whether a key or
    /// the wheel was used (or button changes came in between frames). True: run the game's frame; false: the game rests.
    /// </summary>
    public bool BeforeFrame(PointerState pointer, bool otherInput, double realSeconds)
    {
        var moved = pointer.Present && pointer.Position != _lastPosition && !float.IsNaN(_lastPosition.X);
        if (pointer.Present) _lastPosition = pointer.Position;
        var input = moved || otherInput || (pointer.Down && pointer.Present);
        if (input) _lastActivityAt = _runtime.Time.UnscaledNow;

        if (IsResting)
        {
            if (!input)
            {
                _restedFor += realSeconds;
                return false;
            }
            IsResting = false;
            _runtime.Log.Info($"Awake after {_restedFor:0} s of rest.");
            return true;
        }

        if (!Enabled || input || IdleSeconds < RestAfterSeconds || !MayRest()) return true;
        RestNow();
        return false;
    }

    /// <summary>Rests from this frame on, as if the idle time had passed (the bench measures a resting game this way).</summary>
    public void RestNow()
    {
        if (IsResting) return;
        IsResting = true;
        _restedFor = 0;
        Rests++;
        _runtime.Log.Info($"Resting after {IdleSeconds:0} s without input.");
    }

    /// <summary>Whether nothing on screen needs the game to go on: no full-screen ad, consent form or loading overlay, no held pointer.</summary>
    private bool MayRest() =>
        !_runtime.Pointer.IsPointerDown
        && _runtime.StandIns.Ads.Showing is null
        && _runtime.StandIns.Consent.Showing is null
        && !LoadingScene.IsShown(_runtime);
}
