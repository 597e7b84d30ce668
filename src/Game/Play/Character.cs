using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// A small figure that the child picks up, carries and lets go. Sits on the figure's root object, which carries the
/// tag "charcter", a <see cref="Body2D"/>, a collider and a <see cref="LayertypeObj"/>; child 0 is the drawn figure
/// with a <see cref="StateAnimator"/> ("Idle", "sit", "tredmilRun"), and child 0 → 3 → 0 and child 0 → 4 → 0 are
/// the left and right hand anchors that take the rackets.
/// <para>
/// Drag begin picks the figure up (and undoes a bed, closes the character panel it came from); each drag move
/// carries it to the pointer, upright and kinematic, clamped to x ±9 and y ±2.5, and frees whatever prop it held;
/// drag end lets it fall (dynamic, gravity scale 2, rotation frozen). The first place its body touches takes it: a
/// prop with a <see cref="FigurePlace"/>, which says what the figure does there, else a prop of a name the landing
/// knows (see <see cref="OnContactBegin"/>). All re-parenting keeps the figure's world position, rotation and size.
/// </para>
/// </summary>
public sealed class Character : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, ISceneDataCheck
{
    /// <summary>The tag without which a figure is carried but never placed.</summary>
    public const string FigureTag = "charcter";

    /// <summary>How far from the centre a carried figure may go, in world units.</summary>
    public const float LimitX = 9f;

    /// <inheritdoc cref="LimitX"/>
    public const float LimitY = 2.5f;

    /// <summary>The gravity scale of a figure that was let go.</summary>
    public const float FallGravityScale = 2f;

    private SceneObject? rectTransform;

    /// <summary>The backdrop under which a carried figure is placed (scene data).</summary>
    public SceneObject? bg;

    /// <summary>The figure stands on the weighing machine; cleared at the first drag move after that.</summary>
    public bool checkweight;

    /// <summary>The figure holds the left racket; cleared at the first drag move after that.</summary>
    public bool leftPlayer;

    /// <summary>The figure holds the right racket; cleared at the first drag move after that.</summary>
    public bool rightPlayer;

    /// <summary>Set in scene data for figures that start in the character panel; cleared at the first pick-up.</summary>
    public bool inGrid;

    private bool sit;
    private bool sleep;
    private bool runner;

    /// <summary>The data-told place the figure is on (<see cref="FigurePlace"/>), freed at the next pick-up.</summary>
    private FigurePlace? place;

    /// <summary>The name of the object with a solid collider that a dropped figure lands on when it misses every prop.</summary>
    public const string FloorName = "Floor";

    /// <summary>
    /// The prop names the landing knows by name (the rooms built before <see cref="FigurePlace"/>): each is a place for
    /// figures and needs a solid collider. A prop with a <see cref="FigurePlace"/> is asked first, whatever its name.
    /// </summary>
    public static readonly IReadOnlyList<string> PlaceNames =
        ["body", "bodyfirefighter", "bathTub", "Comode", "weightMachine", "racketleftCol", "racketRightCol", "sofa", "tredmilScreen", "bed", "stoolup", "heicopter"];

    private SceneObject Self => rectTransform ?? Owner;

    /// <summary>True once the figure has sat on a sofa or a stool (never cleared).</summary>
    internal bool HasSat => sit;

    /// <summary>True once the figure has been laid in a bed (never cleared).</summary>
    internal bool HasSlept => sleep;

    /// <summary>True once the figure has run on the treadmill (never cleared).</summary>
    internal bool HasRun => runner;

    /// <summary>Looks up the figure's own transform, which the drag moves.</summary>
    protected override void Start() => rectTransform = Owner;

    // ---------------------------------------------------------------- pick-up

    void IDragBeginHandler.OnDragBegin(PointerEvent e)
    {
        var self = Self;
        GetComponent<LayertypeObj>().Need("LayertypeObj").sitIn = false;
        var figure = self.GetChild(0).Get<StateAnimator>("the drawn figure (child 0)");
        figure.Enabled = true;
        figure.Play("Idle");
        GetComponent<Body2D>().Need("Body2D").Constraints = BodyConstraints.FreezeRotation;
        if (inGrid)
        {
            var panel = self.Parent.Need("the figure's parent").Parent.Need("the figure's grandparent");
            panel.GetChild(0).Get<StateAnimator>("the character panel (child 0 of the grandparent)").Play("gridClose");
            inGrid = false;
        }
        self.SetParent(bg.Need(nameof(bg)));
        self.LocalScale = Vector3.One;
        if (place is not null)
        {
            var left = place;
            place = null;
            if (left.IsAlive) left.Left(this);
        }
    }

    /// <summary>The data-told place the figure is on, or null.</summary>
    internal FigurePlace? Place => place;

    // ---------------------------------------------------------------- carrying

    void IDragMoveHandler.OnDragMove(PointerEvent e)
    {
        var self = Self;
        var pointer = Runtime.Pointer.PointerWorldPosition;
        self.Position = new Vector3(pointer.X, pointer.Y, 0f);
        var body = GetComponent<Body2D>().Need("Body2D");
        body.BodyType = BodyType2D.Kinematic;
        self.LocalRotation = 0f;
        var p = self.Position;
        self.Position = new Vector3(Math.Clamp(p.X, -LimitX, LimitX), Math.Clamp(p.Y, -LimitY, LimitY), p.Z);

        if (checkweight)
        {
            var needle = TableTennisManager.instance.Need("the gym").needle;
            needle.Get<PresetTween>("the gym's needle").PlayBackwards();
            needle!.Parent.Collider("the needle's parent").Enabled = true;
            checkweight = false;
        }
        if (leftPlayer)
        {
            var gym = TableTennisManager.instance.Need("the gym");
            ReturnRacket(gym, gym.racketLeftCol, nameof(gym.racketLeftCol), gym.racketLeft, nameof(gym.racketLeft), gym.posleft);
            leftPlayer = false;
            gym.GetActivebtn();
        }
        if (rightPlayer)
        {
            var gym = TableTennisManager.instance.Need("the gym");
            ReturnRacket(gym, gym.racketRightCol, nameof(gym.racketRightCol), gym.racketRight, nameof(gym.racketRight), gym.posRight);
            rightPlayer = false;
            gym.GetActivebtn();
        }
        if (sleep)
        {
            var upstairs = UpstairManager.instance.Need("the upstairs quarters");
            FreeWhen(upstairs.bed, nameof(upstairs.bed), maxChildren: 1);
            FreeWhen(upstairs.bed1, nameof(upstairs.bed1), maxChildren: 1);
        }
        if (sit)
        {
            if (UpstairManager.instance.IsAlive())
            {
                var upstairs = UpstairManager.instance;
                FreeWhen(upstairs.sofa, nameof(upstairs.sofa), maxChildren: 0);
                FreeWhen(upstairs.sofa1, nameof(upstairs.sofa1), maxChildren: 0);
            }
            else
            {
                var controlRoom = ControlRoom.instance.Need("the control room");
                FreeWhen(controlRoom.stool, nameof(controlRoom.stool), maxChildren: 0);
                FreeWhen(controlRoom.stool1, nameof(controlRoom.stool1), maxChildren: 0);
            }
        }
        if (runner && CorridorManager.instance.IsAlive())
            LeaveTreadmill(CorridorManager.instance);
    }

    /// <summary>A seat or bed is free (its collider enabled) exactly when it holds no more than its own children.</summary>
    private static void FreeWhen(SceneObject? place, string what, int maxChildren)
    {
        var p = place.Need(what);
        p.Collider(what).Enabled = p.ChildCount <= maxChildren;
    }

    /// <summary>Stops the treadmill unless another runner is still on its screen (child 2 of the belt's grandparent).</summary>
    private static void LeaveTreadmill(CorridorManager corridor)
    {
        var belt = corridor.tredmil.Need(nameof(corridor.tredmil));
        var screen = belt.Parent.Need("the belt's parent").Parent.Need("the belt's grandparent").GetChild(2);
        if (screen.ChildCount > 1)
        {
            screen.Collider("the treadmill screen").Enabled = false;
            return;
        }
        screen.Collider("the treadmill screen").Enabled = true;
        belt.Get<PresetTween>(nameof(corridor.tredmil)).Pause();
        belt.Get<Tredmil>(nameof(corridor.tredmil)).Enabled = false;
        SoundManager.instance.tredmil.Need("the sound manager's tredmil source").Stop();
    }

    // ---------------------------------------------------------------- let-go

    void IDragEndHandler.OnDragEnd(PointerEvent e)
    {
        var body = GetComponent<Body2D>().Need("Body2D");
        body.BodyType = BodyType2D.Dynamic;
        body.GravityScale = FallGravityScale;
    }

    // ---------------------------------------------------------------- landing

    /// <summary>
    /// The figure's body touched another body. A figure tagged "charcter" is taken by the prop whose exact name
    /// matches: vehicle bodies, the bath tub, the toilet, sofas and stools seat it, a bed lays it down, the weighing
    /// machine weighs it, a racket place hands it the racket, the treadmill makes it run, the helicopter seats it on
    /// its seat anchor. A prop with a <see cref="FigurePlace"/> is asked first: it says what the figure does there.
    /// Contacts with anything else are ignored.
    /// </summary>
    protected override void OnContactBegin(ContactInfo contact)
    {
        if (Owner.Tag != FigureTag) return;
        var other = contact.Other;
        if (place is not null) return; // on a data-told place until picked up: nothing else takes it
        if (other.GetComponent<FigurePlace>() is { } told)
        {
            if (told.IsActiveAndEnabled && !told.IsFull) TakePlace(told);
            return;
        }
        switch (other.Name)
        {
            case "body":
                Seat(other);
                break;
            case "bodyfirefighter":
            case "bathTub":
                Self.LocalScale = new Vector3(0.5f);
                Seat(other);
                break;
            case "Comode":
                Self.LocalScale = new Vector3(0.5f);
                Seat(other);
                SoundManager.instance.PlayFartingSound();
                break;
            case "weightMachine":
                StepOnScale(other);
                break;
            case "racketleftCol":
                TakeRacket(other, left: true);
                break;
            case "racketRightCol":
                TakeRacket(other, left: false);
                break;
            case "sofa":
            case "stoolup":
                Seat(other);
                sit = true;
                other.Collider(other.Name).Enabled = false;
                break;
            case "tredmilScreen":
                Run(other);
                break;
            case "bed":
                LieDown(other);
                break;
            case "heicopter":
                Figure.Play("sit");
                Self.SetParent(other.GetChild(0));
                Layers.sitIn = true;
                Body.Constraints = BodyConstraints.FreezeAll;
                break;
        }
    }

    /// <summary>Lands on a data-told place: sized, parented under its seat, posed as it offers, frozen; the place counts it.</summary>
    private void TakePlace(FigurePlace at)
    {
        var self = Self;
        if (at.scale != 1f) self.LocalScale = new Vector3(at.scale);
        var seat = at.Seat;
        var hand = self;
        switch (at.offers)
        {
            case PlaceOffer.Sit:
                Seat(seat);
                break;
            case PlaceOffer.Run:
                Figure.Play("tredmilRun");
                self.SetParent(seat);
                Layers.sitIn = true;
                Body.Constraints = BodyConstraints.FreezeAll;
                break;
            case PlaceOffer.Lie:
                Figure.Enabled = false;
                self.SetParent(seat);
                if (at.anchor is not null) self.Position = seat.Position;
                self.LocalRotation = 0f; // along the bed, or the anchor's pillow
                Body.Constraints = BodyConstraints.FreezeAll;
                break;
            case PlaceOffer.Weigh:
                self.SetParent(seat);
                Body.Constraints = BodyConstraints.FreezeAll;
                break;
            case PlaceOffer.HoldRacket:
                self.SetParent(seat);
                Layers.sitIn = true;
                hand = self.GetChild(0).GetChild(at.leftHand ? 3 : 4).GetChild(0);
                Body.Constraints = BodyConstraints.FreezeAll;
                break;
        }
        place = at;
        at.Took(this, hand);
    }

    private StateAnimator Figure => Self.GetChild(0).Get<StateAnimator>("the drawn figure (child 0)");

    private LayertypeObj Layers => GetComponent<LayertypeObj>().Need("LayertypeObj");

    private Body2D Body => GetComponent<Body2D>().Need("Body2D");

    /// <summary>Plays "sit", parents the figure under the seat, marks it seated and freezes its motion.</summary>
    private void Seat(SceneObject seat)
    {
        Figure.Play("sit");
        Self.SetParent(seat);
        Layers.sitIn = true;
        Body.Constraints = BodyConstraints.FreezeAll;
    }

    private void StepOnScale(SceneObject machine)
    {
        Self.SetParent(machine);
        var needle = TableTennisManager.instance.Need("the gym").needle;
        needle.Get<PresetTween>("the gym's needle").Restart();
        Body.Constraints = BodyConstraints.FreezeAll;
        checkweight = true;
        needle!.Parent.Collider("the needle's parent").Enabled = false;
    }

    private void TakeRacket(SceneObject place, bool left)
    {
        Self.SetParent(place);
        Layers.sitIn = true;
        var gym = TableTennisManager.instance.Need("the gym");
        var hand = Self.GetChild(0).GetChild(left ? 3 : 4).GetChild(0);
        (left ? gym.racketLeft : gym.racketRight).Need(left ? nameof(gym.racketLeft) : nameof(gym.racketRight)).SetParent(hand);
        Body.Constraints = BodyConstraints.FreezeAll;
        if (left) leftPlayer = true; else rightPlayer = true;
        (left ? gym.racketLeftCol : gym.racketRightCol).Collider(left ? nameof(gym.racketLeftCol) : nameof(gym.racketRightCol)).Enabled = false;
        gym.GetActivebtn();
    }

    private void Run(SceneObject screen)
    {
        Figure.Play("tredmilRun");
        Layers.sitIn = true;
        Self.SetParent(screen);
        Body.Constraints = BodyConstraints.FreezeAll;
        var belt = CorridorManager.instance.Need("the corridor").tredmil;
        belt.Get<PresetTween>("the corridor's tredmil").Play();
        belt.Get<Tredmil>("the corridor's tredmil").Enabled = true;
        screen.Collider("the treadmill screen").Enabled = false;
        runner = true;
        SoundManager.instance.tredmil.Need("the sound manager's tredmil source").Play();
    }

    private void LieDown(SceneObject bed)
    {
        Figure.Enabled = false;
        var self = Self;
        self.SetParent(bed);
        self.LocalScale = new Vector3(0.9f);
        var anchor = bed.GetChild(0);
        self.Position = anchor.Position;
        self.LocalRotation = anchor.Rotation;
        Body.Constraints = BodyConstraints.FreezeAll;
        sleep = true;
        bed.Collider("the bed").Enabled = false;
    }

    /// <summary>A player left its racket place: the place takes a figure again and the racket goes back to the table where it started.</summary>
    private static void ReturnRacket(TableTennisManager gym, SceneObject? place, string placeName, SceneObject? racketObj, string racketName, Vector3 start)
    {
        place.Collider(placeName).Enabled = true;
        var racket = racketObj.Need(racketName);
        racket.SetParent(gym.table.Need(nameof(gym.table)));
        racket.Position = start;
    }

    /// <summary>What a figure's code relies on: its tag, body, collider, backdrop, layered parts, the drawn figure with its
    /// animator states at child 0, the arms' hand anchors, and (in the panel) the panel two levels up.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        if (o.Tag != FigureTag) context.Report(o, "tag", $"a figure needs the tag \"{FigureTag}\" to be placed on props");
        if (o.GetComponent<Body2D>() is null) context.Report(o, null, "a figure needs a Body2D");
        if (o.GetComponent<Collider2D>() is null) context.Report(o, null, "a figure needs a collider on its root");
        if (bg is null) context.Report(o, "bg", "a figure needs the backdrop it is carried under");
        var layers = o.GetComponent<LayertypeObj>();
        if (layers is null) context.Report(o, null, "a figure needs a LayertypeObj");
        else if (layers.partSpr is not { Length: > 0 } parts || parts.Any(p => p is null || p.Owner.GetComponent<SortingLayer>() is null))
            context.Report(o, "partSpr", "every drawn part of a figure needs a SortingLayer (and there must be one at least)");
        if (o.ChildCount == 0 || o.GetChild(0).GetComponent<StateAnimator>() is not { } anim)
        {
            context.Report(o, null, "child 0 of a figure is the drawn figure with its StateAnimator");
            return;
        }
        foreach (var state in new[] { "Idle", "sit", "tredmilRun" })
            if (!anim.HasState(state)) context.Report(anim.Owner, "States", $"the figure's animator needs the state \"{state}\"");
        var drawn = o.GetChild(0);
        if (drawn.ChildCount < 5 || drawn.GetChild(3).ChildCount < 1 || drawn.GetChild(4).ChildCount < 1)
            context.Report(drawn, null, "children 3 and 4 of the drawn figure are the arms, each with a hand anchor as child 0");
        if (inGrid)
        {
            var panel = o.Parent?.Parent;
            if (panel is null || panel.ChildCount == 0 || panel.GetChild(0).GetComponent<StateAnimator>() is not { } grid || !grid.HasState("gridClose"))
                context.Report(o, "inGrid", "a figure in the panel sits two levels below it, and the panel's child 0 carries the \"gridClose\" state (a figure placed in the room itself, outside the panel, says \"inGrid\": false)");
        }
    }
}
