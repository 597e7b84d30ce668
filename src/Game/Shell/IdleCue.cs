using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Marks something the child can touch (a door, a figure icon, a prop) as one that may invite an idle child to play.
/// Once nobody has pressed for <see cref="StartAfter"/> seconds, one cue of the scene moves: the first at once, then
/// every <see cref="Every"/> seconds the next one, in turn (scene order). A cue wiggles (turns a little to and fro) or,
/// with <see cref="wiggle"/> off, hops (rises a little and lands twice), for <see cref="Length"/> seconds. The cue only
/// adds to the object's rotation or position and takes back exactly what it added, so whatever else moves the object
/// meanwhile (a button's pressed look, a drag) keeps its effect. The first press stops it at once and the count starts again.
/// A cue never plays while it is not the topmost thing at its centre (under an ad, the consent form, the loading
/// overlay or an open panel), while it shows nothing (a see-through picture, such as an open door's while it is shut),
/// nor while a loading overlay is shown; its turn passes to the next cue that can.
/// Time is real time (a paused game still invites). Only objects shown at that moment take part.
/// </summary>
public sealed class IdleCue : Component, ISceneDataCheck
{
    /// <summary>Seconds without input before the first cue.</summary>
    public const float StartAfter = 10f;

    /// <summary>Seconds between two cues while the child stays idle.</summary>
    public const float Every = 6f;

    /// <summary>How long one cue moves.</summary>
    public const float Length = 1.2f;

    /// <summary>True: wiggle (turn to and fro); false: hop (rise and land).</summary>
    public bool wiggle = true;

    /// <summary>How far it turns (degrees) or rises (percent of its height) at most.</summary>
    public float strength = 12f;

    private long _slotSeen = -1;
    private double _cueStartedAt = -1;
    private float _turned;
    private float _raised;
    private float _baseRotation;
    private float _setRotation;
    private System.Numerics.Vector3 _basePosition;
    private System.Numerics.Vector3 _setPosition;

    /// <summary>True while this cue moves.</summary>
    public bool IsCueing => _cueStartedAt >= 0;

    protected override void Update()
    {
        var idle = Runtime.Pointer.IdleSeconds;
        if (idle < StartAfter)
        {
            StopCue();
            _slotSeen = -1;
            return;
        }
        var slot = (long)Math.Floor((idle - StartAfter) / Every);
        if (slot != _slotSeen)
        {
            _slotSeen = slot;
            if (!IsCueing && ChosenFor(slot) == this) BeginCue();
        }
        if (IsCueing) Animate();
    }

    protected override void OnDisable() => StopCue();

    /// <summary>The cue whose turn <paramref name="slot"/> is: the cues that can play now, in scene order, taken in turn.</summary>
    private IdleCue? ChosenFor(long slot)
    {
        if (LoadingScene.IsShown(Runtime)) return null;
        var ready = Runtime.FindAll<IdleCue>().Where(c => c.IsActiveAndEnabled && ShowsSomething(c.Owner) && c.IsUncovered()).ToList();
        return ready.Count == 0 ? null : ready[(int)(slot % ready.Count)];
    }

    /// <summary>Whether a press at the object's centre would reach it (or something inside it).</summary>
    internal bool IsUncovered()
    {
        var hit = Runtime.Pointer.HitTest(Runtime.ScreenCenterOf(Owner));
        for (var o = hit; o is not null; o = o.Parent)
            if (o == Owner) return true;
        return false;
    }

    private void BeginCue()
    {
        _turned = _raised = 0f;
        _baseRotation = _setRotation = Owner.LocalRotation;
        _basePosition = _setPosition = Owner.LocalPosition;
        _cueStartedAt = Time.UnscaledNow;
    }

    private void Animate()
    {
        var t = (float)((Time.UnscaledNow - _cueStartedAt) / Length);
        if (t >= 1f)
        {
            StopCue();
            return;
        }
        var envelope = MathF.Sin(MathF.PI * t); // eases in and out
        if (wiggle) SetOffsets(strength * envelope * MathF.Sin(t * MathF.PI * 6f), 0f);
        else SetOffsets(0f, strength / 100f * Owner.Size.Y * envelope * MathF.Abs(MathF.Sin(t * MathF.PI * 2f)));
    }

    /// <summary>
    /// Replaces the cue's own share of the object's rotation and height. While nothing else moved the object the value is
    /// set from where it started (so the end is exactly the start); otherwise only the cue's share changes.
    /// </summary>
    private void SetOffsets(float turn, float raise)
    {
        if (turn != _turned)
        {
            var r = Owner.LocalRotation;
            if (r != _setRotation) _baseRotation = r - _turned; // turned by something else meanwhile: keep that
            Owner.LocalRotation = _setRotation = _baseRotation + turn;
        }
        if (raise != _raised)
        {
            var p = Owner.LocalPosition;
            if (p != _setPosition) _basePosition = p with { Y = p.Y - _raised };
            Owner.LocalPosition = _setPosition = _basePosition with { Y = _basePosition.Y + raise };
        }
        _turned = turn;
        _raised = raise;
    }

    private void StopCue()
    {
        if (!IsCueing) return;
        _cueStartedAt = -1;
        SetOffsets(0f, 0f);
    }

    /// <summary>
    /// A cue must move something the child sees and can press, and nothing may hold the same property all the time
    /// (an endless tween, a spinning <see cref="Rotator"/>, physics): such a cue would never show or never play.
    /// </summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        if (!ShowsSomething(o))
            context.Report(o, null, "an idle cue on an object that shows nothing (no picture, or a see-through one, and nothing shown inside it) never plays: put it on the drawn picture");
        else if (!TakesPresses(o))
            context.Report(o, null, "an idle cue plays only where a press at its centre reaches its object, and neither it nor anything inside it takes a press: put it on the thing the child taps");
        var moved = wiggle ? TweenProperty.LocalRotation : TweenProperty.LocalPosition;
        var held = context.Scene.AllObjects().SelectMany(x => x.GetComponents<PresetTween>())
            .FirstOrDefault(t => t.Loops < 0 && t.Property == moved && (t.Target ?? t.Owner) == o);
        if (held is not null)
            context.Report(o, null, $"an endless tween ({held.Owner.Path}) sets this object's {(wiggle ? "rotation" : "position")} all the time, so the idle cue's {(wiggle ? "wiggle" : "hop")} never shows: cue another object or let it {(wiggle ? "hop" : "wiggle")}");
        if (wiggle && o.GetComponent<Rotator>() is not null)
            context.Report(o, null, "a Rotator turns this object, so the idle cue's wiggle fights it: let it hop (\"wiggle\": false)");
        if (o.GetComponent<Body2D>() is { DrivesTransform: true })
            context.Report(o, null, "physics moves this object (a dynamic Body2D), so an idle cue on it would fight the body: cue something that stays put");
    }

    /// <summary>Whether the object, or a shown object inside it, draws something the child can see (a see-through picture does not).</summary>
    internal static bool ShowsSomething(SceneObject o)
    {
        if (o.GetComponents<Renderer>().Any(r => r.Enabled && Shows(r))) return true;
        for (var i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i) is { ActiveSelf: true } child && ShowsSomething(child)) return true;
        return false;
    }

    private static bool Shows(Renderer r) => r switch
    {
        UiImage i => i.Color.A > 0f,
        SpriteView v => v.Sprite is not null && v.Color.A > 0f,
        TextLabel t => t.Color.A > 0f,
        _ => false,
    };

    private static bool TakesPresses(SceneObject o)
    {
        foreach (var r in o.GetComponents<Renderer>())
            if (r is UiImage { RaycastTarget: true } or SpriteView { RaycastTarget: true } or IPointerTarget) return true;
        for (var i = 0; i < o.ChildCount; i++)
            if (TakesPresses(o.GetChild(i))) return true;
        return false;
    }
}
