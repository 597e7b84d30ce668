using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// A place for figures, told by data: what a figure does there (<see cref="offers"/>), how many figures it takes at
/// once, the size a figure has there and where it goes. A landing figure (<see cref="Character"/>) asks the place it
/// touched first, before the prop names the station's rooms were built with, so a new room's chairs, beds and
/// mats need nothing but this component and a solid collider on the same object.
/// <para>
/// A figure lands: it is sized (<see cref="scale"/>, relative to its carried size), parented under <see cref="anchor"/>
/// (or the place), posed as <see cref="offers"/> says and frozen; <see cref="tween"/> is restarted. When the place is
/// full its collider is disabled, so the next figure falls past it. Picking the figure up frees the place again: the
/// collider comes back, a racket goes back where it was, and once the last figure has left the tween plays backwards.
/// </para>
/// </summary>
public sealed class FigurePlace : Component, ISceneDataCheck
{
    /// <summary>What a figure does here.</summary>
    public PlaceOffer offers = PlaceOffer.Sit;

    /// <summary>How many figures the place takes at once; 0: any number.</summary>
    public int figures = 1;

    /// <summary>A figure's size here relative to its carried size (applied before it is parented, like the bath's 0.5).</summary>
    public float scale = 1f;

    /// <summary>Where a figure goes: its parent here (a seat's anchor, a bed's pillow); unset: the place itself. A lying figure also takes its position and rotation.</summary>
    public SceneObject? anchor;

    /// <summary>For <see cref="PlaceOffer.HoldRacket"/>: the racket hung in the figure's hand while it stands here.</summary>
    public SceneObject? racket;

    /// <summary>For <see cref="PlaceOffer.HoldRacket"/>: the left hand takes the racket (else the right).</summary>
    public bool leftHand = true;

    /// <summary>Restarted when a figure lands (a needle, a belt); played backwards once the last figure has left.</summary>
    public PresetTween? tween;

    private readonly List<Character> _held = new();
    private Character? _racketHolder;
    private SceneObject? _racketHome;
    private Vector3 _racketAt;

    /// <summary>The figures on the place now.</summary>
    public IReadOnlyList<Character> Held => _held;

    /// <summary>True when it takes no more figures (its collider is then disabled).</summary>
    public bool IsFull => figures > 0 && _held.Count >= figures;

    /// <summary>The object a figure is parented under.</summary>
    internal SceneObject Seat => anchor ?? Owner;

    /// <summary>A figure was placed here: counts it, hands it the racket, answers with the tween, closes the place when full.</summary>
    internal void Took(Character figure, SceneObject hand)
    {
        _held.Add(figure);
        if (offers == PlaceOffer.HoldRacket && racket is { } r && _racketHolder is null)
        {
            _racketHolder = figure;
            _racketHome = r.Parent;
            _racketAt = r.Position;
            r.SetParent(hand);
        }
        tween?.Restart();
        if (IsFull && Owner.GetComponent<Collider2D>() is { } collider) collider.Enabled = false;
    }

    /// <summary>A figure was picked up from here: the racket goes back, the place opens again, and the tween runs back once it is empty.</summary>
    internal void Left(Character figure)
    {
        if (!_held.Remove(figure)) return;
        if (_racketHolder == figure && racket is { } r)
        {
            r.SetParent(_racketHome);
            r.Position = _racketAt;
            _racketHolder = null;
        }
        if (!IsFull && Owner.GetComponent<Collider2D>() is { } collider) collider.Enabled = true;
        if (_held.Count == 0) tween?.PlayBackwards();
    }

    /// <summary>A place takes figures on solid contacts only, so it needs a solid collider on its own object; a racket place needs its racket.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        if (o.GetComponent<Collider2D>() is not { IsTrigger: false })
            context.Report(o, null, "a place for figures needs a solid collider on its own object (add a BoxCollider2D; a trigger takes no landing)");
        if (figures < 0) context.Report(o, "figures", "how many figures the place takes: 1 or more, or 0 for any number");
        if (!(scale > 0)) context.Report(o, "scale", "a figure's size here relative to its carried size must be above 0 (1 keeps it)");
        if (offers == PlaceOffer.HoldRacket && racket is null)
            context.Report(o, "racket", "a place that offers HoldRacket needs the racket it hands to the figure");
    }
}
