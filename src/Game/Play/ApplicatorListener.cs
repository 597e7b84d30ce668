using System.Collections;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// A small tool or prop that the child drags and that reacts to what its body touches: the wash's sponge and brush,
/// tools put away on "med", rubbish for the bin, the toilet brush, things for the rack and the fridge, the egg for the
/// pan, the glass for the fridge door, the patient laid in place on the road, the torch.
/// <para>
/// Drag begin (skipped for tag "washtool") picks it up: full size, frozen, collider on. Each drag move puts its origin
/// on the pointer; apart from the sponge it is then carried: kinematic and weightless, drawn on top under
/// <see cref="parentObj"/>, upright (the torch tilted, its light on). Drag end (skipped for "washtool") lets it fall
/// (dynamic, gravity scale 2, free to tumble but not to move sideways) and half a second later freezes it where it is
/// with its collider off. It takes drags only (<see cref="IDragOnly"/>): a tap on it reaches what lies behind it (the
/// glass in the dispenser, the fridge door).
/// </para>
/// <para>
/// Each solid contact its body begins starts a contact routine of its own that applies every matching row, in order:
/// tools onto "med", rubbish into "trash", "brush" onto "brush", the toilet brush into its holder, "access" onto the
/// rack, "fridgeItem" into the fridge, the egg into the pan, the glass into the lower fridge door, the patient into
/// its place; the sponge raising a bubble (counted; the 59th hands over to the brush) and wiping dust; the brush
/// popping a bubble (two seconds after the first, the wash is done and the vehicle counts as clean).
/// </para>
/// </summary>
public sealed class ApplicatorListener : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IDragOnly, ISceneDataCheck, IScanPlaces
{
    /// <summary>How many raised bubbles hand the wash over to the brush: the check wants more than this.</summary>
    public const int BubblesBeforeBrush = 58;

    /// <summary>The gravity scale of a tool that was let go.</summary>
    public const float FallGravityScale = 2f;

    /// <summary>The tilt of a carried torch, degrees about z.</summary>
    public const float TorchTilt = -150.62f;

    private static readonly Wait SettleWait = Wait.Seconds(0.5);

    /// <summary>How long a prop falling onto something may fall on after the half second, at most.</summary>
    private const double MaxFallSeconds = 3.0;

    private const double FallCheckSeconds = 0.1;

    private static readonly Wait FallCheckWait = Wait.Seconds(FallCheckSeconds);

    /// <summary>True while the let-go prop still falls (or bounces) and a solid collider it meets lies somewhere below it.</summary>
    private bool FallsOntoSomething()
    {
        if (MathF.Abs(Body.Velocity.Y) < 0.2f) return false; // settled (a bounce up still counts as moving)
        var own = OwnCollider;
        var from = new Vector2(Self.Position.X, Self.Position.Y);
        var left = 40f;
        // Past what it does not meet (a figure, a place that lets props through), down to the first thing it lands on.
        for (var i = 0; i < 8 && left > 0; i++)
        {
            if (Runtime.Physics.Raycast(from, -Vector2.UnitY, left, hitTriggers: false) is not { } h) return false;
            if (h.Collider != own && (own.CollisionMask & (1 << h.Collider.CollisionLayer)) != 0
                && (h.Collider.CollisionMask & (1 << own.CollisionLayer)) != 0) return true;
            var step = h.Distance + 0.05f;
            from.Y -= step;
            left -= step;
        }
        return false;
    }
    private static readonly Wait BubbleCheckWait = Wait.Seconds(0.5);
    private static readonly Wait WashEndWait = Wait.Seconds(2.0);

    private SceneObject? rectTransform;

    /// <summary>The object under which the tool is placed while carried and after it is let go (scene data); when empty, the scene's "BackgroundImage".</summary>
    public SceneObject? parentObj;

    private int buubleCount;

    /// <summary>How many bubbles this tool (the sponge) has raised; never reset.</summary>
    internal int BubblesRaised => buubleCount;

    private SceneObject Self => rectTransform ?? Owner;

    /// <summary>
    /// A hand-held prop (not a wash tool, whose layers are the wash's) goes on the hand-held layer, rubbish on its own:
    /// figures do not meet either. Without friction, so a prop let go against the side of something slides down past it.
    /// </summary>
    protected override void Awake()
    {
        if (!IsWashTool) PlayLayers.Apply(Owner, Owner.Tag == "items" ? PlayLayers.Rubbish : PlayLayers.HandHeld, PlayLayers.HandHeldMask, friction: 0f);
    }

    /// <summary>Looks up its own transform and, when the scene data left it empty, <see cref="parentObj"/>.</summary>
    protected override void Start()
    {
        rectTransform = Owner;
        parentObj ??= Owner.Scene.Find("BackgroundImage");
        if (Owner.Name == "patient" && Owner.Parent is { } parent) home = (parent, Owner.LocalPosition, Owner.LocalRotation, Owner.LocalScale);
    }

    private Body2D Body => GetComponent<Body2D>().Need("Body2D");

    private Collider2D OwnCollider => GetComponent<Collider2D>().Need("the tool's collider");

    private bool IsWashTool => Owner.Tag == "washtool";

    // ---------------------------------------------------------------- pick-up, carrying, let-go

    void IDragBeginHandler.OnDragBegin(PointerEvent e)
    {
        if (IsWashTool) return;
        // A prop caught again while it still falls: the earlier let-go's settle must not switch its collider off in the
        // child's hand (it would then be let go over its target and not be taken).
        StopRoutine(nameof(Settle));
        Self.LocalScale = Vector3.One;
        Body.Constraints = BodyConstraints.FreezeAll;
        OwnCollider.Enabled = true;
    }

    void IDragMoveHandler.OnDragMove(PointerEvent e)
    {
        var self = Self;
        var pointer = Runtime.Pointer.PointerWorldPosition;
        self.Position = new Vector3(pointer.X, pointer.Y, 0f);
        if (Owner.Name == "sponge") return;

        var body = Body;
        body.BodyType = BodyType2D.Kinematic;
        body.GravityScale = 0f;
        self.SetAsLastSibling();
        self.SetParent(parentObj.Need(nameof(parentObj)));
        self.LocalRotation = 0f;
        if (Owner.Name == "torch")
        {
            self.LocalRotation = TorchTilt;
            self.GetChild(0).SetActive(true);
        }
    }

    void IDragEndHandler.OnDragEnd(PointerEvent e)
    {
        if (IsWashTool) return;
        var self = Self;
        self.SetParent(parentObj.Need(nameof(parentObj)));
        var body = Body;
        body.BodyType = BodyType2D.Dynamic;
        body.GravityScale = FallGravityScale;
        // It may tumble, but it drops straight down from the pointer: nothing it overlaps pushes it sideways.
        body.Constraints = BodyConstraints.FreezePositionX;
        if (Owner.Name == "torch")
        {
            self.LocalRotation = 0f;
            self.GetChild(0).SetActive(false);
        }
        StartRoutine(Settle(), nameof(Settle));
    }

    /// <summary>
    /// Half a second after the let-go: frozen where it is, and no more contacts until picked up again. A patient that was
    /// not laid in its place goes back to where it lay on the road instead of staying in the air beside the vehicle.
    /// </summary>
    private IEnumerator Settle()
    {
        yield return SettleWait;
        // Let go high over a shelf or the floor, it is still falling onto something: it falls on until it lands (or
        // for at most a few seconds more). Only a prop let go over nothing freezes where it is.
        for (var waited = 0.0; waited < MaxFallSeconds && FallsOntoSomething(); waited += FallCheckSeconds)
            yield return FallCheckWait;
        Body.Constraints = BodyConstraints.FreezeAll;
        OwnCollider.Enabled = false;
        if (Owner.Name == "patient" && home is { } h && Self.Parent == parentObj)
        {
            Self.SetParent(h.Parent);
            Self.LocalPosition = h.Position;
            Self.LocalRotation = h.Rotation;
            Self.LocalScale = h.Scale;
        }
    }

    // ---------------------------------------------------------------- where it can go

    /// <summary>For the switch scanning: the shown objects a contact row holds for (their collider on).</summary>
    void IScanPlaces.CollectPlaces(List<SceneObject> into)
    {
        foreach (var collider in Runtime.FindAll<Collider2D>())
        {
            var o = collider.Owner;
            if (collider.Enabled && o != Owner && o.IsShown && Matches(Owner.Name, Owner.Tag, o.Name, o.Tag)) into.Add(o);
        }
    }

    /// <summary>Where a patient lay when the scene started: its parent and its local pose there.</summary>
    private (SceneObject Parent, Vector3 Position, float Rotation, Vector3 Scale)? home;

    // ---------------------------------------------------------------- contacts

    /// <summary>A routine for each contact that matches a row; null (nothing to do, nothing allocated) for the rest.</summary>
    protected override IEnumerator? ContactBeginRoutine(ContactInfo contact) =>
        Matches(Owner.Name, Owner.Tag, contact.Other.Name, contact.Other.Tag) ? OnContact(contact.Other) : null;

    /// <summary>Whether any contact row holds for a tool of this name and tag touching an object of that name and tag.</summary>
    internal static bool Matches(string name, string tag, string otherName, string otherTag) =>
        (tag == "tools" && otherName == "med")
        || (tag == "items" && otherName == "trash")
        || (name == "brush" && otherName == "brush")
        || (name == "comodebrush" && otherName == "ComodeBrushHolder")
        || (tag == "access" && otherName == "rack")
        || (tag == "fridgeItem" && otherName == "fridgeCollider")
        || (name == "egg" && otherName == "fryPan")
        || (name == "glass" && otherName == "fridgeDoorCloseLower")
        || (name == "patient" && otherName == "patient")
        || (name == "sponge" && (otherTag == "bubble" || otherName == "dust"))
        || (name == "brush" && otherTag == "bubble");

    private IEnumerator OnContact(SceneObject other)
    {
        var self = Self;
        var name = Owner.Name;
        var tag = Owner.Tag;

        if (tag == "tools" && other.Name == "med")
            PlaceUnder(self, other);
        if (tag == "items" && other.Name == "trash")
        {
            other.Get<StateAnimator>("the bin").Play("trashLid");
            self.SetActive(false);
            var washroom = WashroomManager.instance.Need("the washroom");
            washroom.StartRoutine(washroom.DisableAnim(), nameof(WashroomManager.DisableAnim));
        }
        if (name == "brush" && other.Name == "brush")
            PlaceUnder(self, other);
        if (name == "comodebrush" && other.Name == "ComodeBrushHolder")
        {
            self.SetParent(other);
            self.SetAsFirstSibling();
            self.LocalRotation = 0f;
        }
        if (tag == "access" && other.Name == "rack")
            PlaceUnder(self, other);
        if (tag == "fridgeItem" && other.Name == "fridgeCollider")
            PlaceUnder(self, other);
        if (name == "egg" && other.Name == "fryPan")
        {
            other.GetChild(0).Get<PresetTween>("the pan's child 0").Restart();
            self.SetActive(false);
        }
        if (name == "glass" && other.Name == "fridgeDoorCloseLower")
            self.SetParent(other);
        if (name == "patient" && other.Name == "patient")
            LayInPlace(self, other);

        if (name == "sponge" && other.Tag == "bubble")
        {
            other.Get<SoundSource>("the bubble's sound").Play();
            other.Get<PresetTween>("the bubble's tween").Play();
            other.Collider("the bubble").Enabled = false;
            buubleCount++;
            yield return BubbleCheckWait;
            if (buubleCount > BubblesBeforeBrush)
            {
                var icon = Washing.instance.Need("the washing set").brushIcon;
                icon.Get<Button>("the brush icon").Enabled = true;
                icon.Get<PresetTween>("the brush icon").Play();
                self.SetActive(false);
            }
        }
        if (name == "sponge" && other.Name == "dust")
        {
            other.Get<UiImage>("the dust").FadeAlpha(0f, 0.5f);
            other.Collider("the dust").Enabled = false;
        }
        if (name == "brush" && other.Tag == "bubble")
        {
            other.Get<UiImage>("the bubble's image").FadeAlpha(0f, 0.5f);
            yield return WashEndWait;
            self.SetActive(false);
            GarageController.vehicleState = "Default";
        }
    }

    private static void PlaceUnder(SceneObject self, SceneObject other)
    {
        self.SetParent(other);
        self.LocalRotation = 0f;
    }

    /// <summary>The patient takes its place's pose, shows its lying drawing, stays there, and the road's scenery switches.</summary>
    private void LayInPlace(SceneObject self, SceneObject place)
    {
        self.Position = place.Position;
        self.Rotation = place.Rotation;
        self.LocalScale = place.LocalScale;
        self.GetChild(0).SetActive(false);
        self.GetChild(1).SetActive(false);
        self.GetChild(2).SetActive(true);
        self.SetParent(place);
        Body.Constraints = BodyConstraints.FreezeAll;
        var road = RemoteControll.instance.Need("the road's controls");
        road.backgound.Need(nameof(road.backgound)).SetActive(false);
        road.backgound = road.backgound1;
        road.backgound.Need(nameof(road.backgound1)).SetActive(true);
    }

    // ---------------------------------------------------------------- scene data

    /// <summary>A tool needs a body and a collider, somewhere to be carried under, and the children its name relies on.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        if (o.GetComponent<Body2D>() is null) context.Report(o, null, "ApplicatorListener needs a Body2D on its object (it is carried, let fall and frozen)");
        if (o.GetComponent<Collider2D>() is null) context.Report(o, null, "ApplicatorListener needs a collider on its object (its contacts do the work)");
        if (parentObj is null && context.Scene.Find("BackgroundImage") is null)
            context.Report(o, "parentObj", "set parentObj, or give the scene an object named 'BackgroundImage', or the tool cannot be carried");
        var children = o.Name switch { "torch" => 1, "patient" => 3, _ => 0 };
        if (o.ChildCount < children)
            context.Report(o, "children", $"a tool named '{o.Name}' needs at least {children} children; there are {o.ChildCount}");
    }
}
