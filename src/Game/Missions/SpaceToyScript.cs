using System.Collections;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The flying helicopter. Four held direction buttons fly it (one direction at a time: a held left or right wins,
/// so it never moves diagonally) inside the box x −9..9, y −2.5..1.5 in world units; left and right also turn it to
/// face the way it flies. In scrolling mode (<see cref="IsDrive"/>) left and right scroll the scenery instead.
/// Reaching the dog lowers the rope and, after a short pause, takes the dog on board and shows the loading overlay;
/// reaching the fire pours the bucket's water. Flying off in the control room closes its helicopter door.
/// </summary>
public sealed class SpaceToyScript : Component, ISceneDataCheck
{
    /// <summary>The flight box in world units.</summary>
    internal const float MinX = -9f, MaxX = 9f, MinY = -2.5f, MaxY = 1.5f;

    /// <summary>The scenery's scroll bounds (its world x) in scrolling mode.</summary>
    internal const float ScrollLeftBound = -137f, ScrollRightBound = 10f;

    /// <summary>The helicopter's local scale facing left (as drawn); facing right mirrors x.</summary>
    internal const float FacingScale = 0.8f;

    /// <summary>The names of the two things the helicopter can reach.</summary>
    internal const string DogName = "dog";
    internal const string FireName = "Fire";

    /// <summary>The scene's loading overlay object.</summary>
    public SceneObject? loading;

    /// <summary>Flying speed in world units per second.</summary>
    public float moveSpeed = 5f;

    /// <summary>Scenery scroll speed in world units per second (scrolling mode).</summary>
    public float movementSpeed;

    /// <summary>The scenery scrolled in scrolling mode.</summary>
    public SceneObject? backgound;

    /// <summary>The animal being picked up.</summary>
    public SceneObject? pupp;

    private bool RightMove;
    private bool LeftMove;
    private bool UpMove;
    private bool DownMove;
    private bool moving;

    /// <summary>The dog is on board: the helicopter holds still, its rope and the dog in view, until the scene ends.</summary>
    private bool rescued;

    /// <summary>Scrolling mode: left and right scroll <see cref="backgound"/> instead of moving the helicopter.</summary>
    public bool IsDrive;

    /// <summary>Left button pressed (true) or released (false).</summary>
    public void leftbtnClicked(bool isPressed)
    {
        if (rescued) return;
        LeftMove = isPressed;
        moving = true;
    }

    /// <summary>Right button pressed (true) or released (false).</summary>
    public void RightbtnClicked(bool isPressed)
    {
        if (rescued) return;
        RightMove = isPressed;
        moving = true;
    }

    /// <summary>Up button pressed (true) or released (false).</summary>
    public void upbtnClicked(bool isPressed)
    {
        if (rescued) return;
        UpMove = isPressed;
        moving = true;
    }

    /// <summary>Down button pressed (true) or released (false).</summary>
    public void downbtnClicked(bool isPressed)
    {
        if (rescued) return;
        DownMove = isPressed;
        moving = true;
    }

    /// <summary>Flies one frame, keeps the helicopter in its box, closes the control room's door, scrolls.</summary>
    protected override void Update()
    {
        var heli = Owner;
        var step = moveSpeed * Time.DeltaTime;
        if (RightMove)
        {
            if (!IsDrive) heli.Position += new Vector3(step, 0f, 0f);
            heli.LocalScale = new Vector3(-FacingScale, FacingScale, FacingScale);
        }
        else if (LeftMove)
        {
            if (!IsDrive) heli.Position += new Vector3(-step, 0f, 0f);
            heli.LocalScale = new Vector3(FacingScale, FacingScale, FacingScale);
        }
        else if (UpMove) heli.Position += new Vector3(0f, step, 0f);
        else if (DownMove) heli.Position += new Vector3(0f, -step, 0f);
        else moving = false;

        if (moving)
        {
            var p = heli.Position;
            heli.Position = new Vector3(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY), p.Z);
            var room = ControlRoom.instance;
            if (room.IsAlive() && room.doorOpen.Need("the control room's doorOpen").ActiveSelf)
                room.CloseDoorForFlight();
        }

        if (IsDrive)
        {
            var scenery = backgound.Need(nameof(backgound));
            var scroll = movementSpeed * Time.DeltaTime;
            if (RightMove && scenery.Position.X >= ScrollLeftBound) scenery.Position += new Vector3(-scroll, 0f, 0f);
            if (LeftMove && scenery.Position.X <= ScrollRightBound) scenery.Position += new Vector3(scroll, 0f, 0f);
        }
    }

    /// <summary>
    /// Each physics step inside the helicopter's trigger area: the dog is picked up once the end of the rope (child 1's
    /// bottom) is on it, and the helicopter then stays where it is; the fire gets the water once the bucket (child 0's
    /// child 0) hangs over it from above.
    /// </summary>
    protected override void OnTriggerStay(ContactInfo contact)
    {
        var other = contact.Other;
        if (other.Name == DogName && contact.OtherCollider is Collider2D dog && Holds(dog, BottomOf(Owner.GetChild(1))))
        {
            Owner.GetChild(1).SetActive(true);
            RightMove = false;
            LeftMove = false;
            UpMove = false;
            DownMove = false;
            rescued = true;
            other.Collider("the dog").Enabled = false;
            Owner.Collider("the helicopter").Enabled = false;
            pupp = other;
            StartRoutine(PickAnimal(), nameof(PickAnimal));
        }
        if (other.Name == FireName && contact.OtherCollider is Collider2D fire && Above(fire, BottomOf(Owner.GetChild(0).GetChild(0))))
        {
            Owner.GetChild(0).GetChild(1).SetActive(true);
            RightMove = false;
            LeftMove = false;
            other.Collider("the fire").Enabled = false;
            Owner.Collider("the helicopter").Enabled = false;
        }
    }

    /// <summary>The world point in the middle of an object's bottom edge (a rope's end, a bucket's bottom).</summary>
    internal static Vector2 BottomOf(SceneObject o) =>
        o.TransformPoint(new Vector2((0.5f - o.Pivot.X) * o.Size.X, -o.Pivot.Y * o.Size.Y));

    /// <summary>Whether a world point lies inside a collider's shape (boxes by their world rectangle, other shapes by their bounds).</summary>
    private static bool Holds(Collider2D c, Vector2 p)
    {
        var (min, max) = Bounds(c);
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>Whether a world point hangs over a collider: within its width, and no lower than a fifth of its height below its top.</summary>
    private static bool Above(Collider2D c, Vector2 p)
    {
        var (min, max) = Bounds(c);
        return p.X >= min.X && p.X <= max.X && p.Y >= max.Y - 0.2f * (max.Y - min.Y);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Collider2D c)
    {
        var centre = c.WorldCenter;
        var half = c switch
        {
            BoxCollider2D box => box.WorldSize / 2f,
            CircleCollider2D circle => new Vector2(circle.WorldRadius),
            _ => Vector2.Zero,
        };
        return (centre - half, centre + half);
    }

    private IEnumerator PickAnimal()
    {
        yield return Wait.Seconds(0.5f);
        Owner.GetChild(1).GetChild(0).SetActive(true);
        pupp.Need(nameof(pupp)).SetActive(false);
        yield return Wait.Seconds(1f);
        loading.Need(nameof(loading)).SetActive(true);
    }

    void ISceneDataCheck.CheckSceneData(SceneContractContext c)
    {
        var o = Owner;
        if (o.GetComponent<Collider2D>() is not { IsTrigger: true })
            c.Report(o, null, "the flying helicopter needs a trigger collider of its own (its contacts with the dog and the fire)");
        if (o.GetComponentInParent<Body2D>() is null)
            c.Report(o, null, "the flying helicopter needs a Body2D (dynamic, FreezeAll, no gravity) so that it meets the dog and the fire");
        if (o.ChildCount < 2 || o.GetChild(0).ChildCount < 2 || o.GetChild(1).ChildCount < 1)
            c.Report(o, null, "the helicopter's child 0 holds the water as its child 1, and child 1 (the rope) holds the animal as its child 0");
        if (loading is null) c.Report(o, "loading", "the dog rescue ends through the loading overlay");
        if (IsDrive && backgound is null) c.Report(o, "backgound", "scrolling mode needs the scenery it scrolls");
        var all = c.Scene.AllObjects().ToList();
        foreach (var name in new[] { DogName, FireName })
            foreach (var target in all.Where(t => t.Name == name))
                if (target.GetComponent<Collider2D>() is null) c.Report(target, null, $"\"{name}\" needs a collider for the helicopter to reach it");
    }
}
