using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>
/// A room for the hand-held props, built in code the way the scene files build them. Every tool carries a dynamic
/// body frozen in place, a box collider, a drawn (pressable) sprite and an <see cref="ApplicatorListener"/>; every
/// target is a static box. The washing set is a field of bubbles (dynamic bodies frozen in place, gravity 0, so
/// that the carried, kinematic brush touches them) with dust patches, sponge and brush.
/// World units: the camera shows x −10..10 and y −5..5.
/// </summary>
internal sealed class Workshop
{
    public required GameRuntime Rt;
    public required SceneObject Backdrop;
    public required SoundManager Sounds;
    public required Dictionary<string, SceneObject> Objects;
    public required Dictionary<string, SceneObject> Targets;
    public Washing? Wash;
    public SceneObject[] Bubbles = [];
    public SceneObject[] Dust = [];
    public WashroomManager? Washroom;
    public RemoteControll? Road;

    /// <summary>A tool (or the wash's icons) by name, else a target.</summary>
    public SceneObject this[string name] => Objects.TryGetValue(name, out var o) ? o : Targets[name];

    public ApplicatorListener Listener(string tool) => Objects[tool].GetComponent<ApplicatorListener>()!;

    public Body2D Body(string tool) => Objects[tool].GetComponent<Body2D>()!;

    public static bool ColliderOn(SceneObject o) => o.GetComponent<Collider2D>()!.Enabled;

    public Vector2 Screen(Vector2 world) => Rt.WorldToScreen(world);

    public static Vector2 At(SceneObject o) => new(o.Position.X, o.Position.Y);

    /// <summary>Presses the tool (off its centre by <paramref name="grab"/>), drags past the threshold and on to <paramref name="world"/>; the pointer stays down.</summary>
    public void PickUp(string tool, Vector2 world, Vector2 grab = default)
    {
        var at = Screen(At(Objects[tool]) + grab);
        Rt.Press(at);
        Rt.MoveTo(at + new Vector2(12, 0));
        Rt.MoveTo(Screen(world));
    }

    /// <summary>Moves the held pointer to <paramref name="world"/> (one frame).</summary>
    public void CarryTo(Vector2 world) => Rt.MoveTo(Screen(world));

    /// <summary>Moves the held pointer to <paramref name="world"/> in steps of at most <paramref name="step"/> world units, a frame each.</summary>
    public void SweepTo(Vector2 world, float step = 0.25f)
    {
        var from = Rt.Pointer.PointerWorldPosition;
        var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, world) / step));
        for (var i = 1; i <= n; i++) CarryTo(Vector2.Lerp(from, world, i / (float)n));
    }

    /// <summary>Picks the tool up, carries it just above the target and lets it fall; then a second passes.</summary>
    public void DropOn(string tool, string target, float above = 0.7f)
    {
        LetFallOn(tool, target, above);
        Rt.Step(1.0);
    }

    /// <summary>Picks the tool up, carries it just above the target and lets go; returns at the first frame the tool is no longer under <see cref="Backdrop"/> (or after a second).</summary>
    public void LetFallOn(string tool, string target, float above = 0.7f)
    {
        PickUp(tool, At(Targets[target]) + new Vector2(0, above));
        Rt.Release();
        for (var i = 0; i < 60 && Objects[tool].Parent == Backdrop && Objects[tool].IsShown; i++) Rt.StepFrames(1);
    }
}

public abstract class WorkshopTestBase : GameTestBase
{
    /// <summary>A tool: name, tag, where it rests; optional children (the torch's light, the patient's three drawings).</summary>
    internal sealed record ToolSpec(string Name, string Tag, Vector2 At, int Children = 0, float Scale = 1f, bool ColliderOn = true);

    /// <summary>A target: a static box of that name at a place, tilted by <paramref name="Rotation"/> degrees.</summary>
    internal sealed record TargetSpec(string Name, Vector2 At, float Rotation = 0f, float Scale = 1f);

    /// <summary>The washing set: bubbles in rows (spacing 1 world unit), dust patches between the bubbles of the first row, tools and icons.</summary>
    internal sealed record WashLayout(int Rows = 6, int Columns = 10, int DustPatches = 3, bool BubblesDynamic = true);

    internal const float BubbleTop = 3f;
    internal const float BubbleLeft = -4.5f;

    internal Workshop NewWorkshop(IEnumerable<ToolSpec>? tools = null, IEnumerable<TargetSpec>? targets = null, WashLayout? wash = null,
        bool washroom = false, bool road = false, bool backgroundImage = true, bool parentObj = true)
    {
        Workshop? shop = null;
        var scenes = new CodeSceneSource().Add("Workshop", s =>
        {
            var sounds = ShellFixtures.AddSoundManager(s);
            ShellFixtures.AddPacer(s);
            var objects = new Dictionary<string, SceneObject>();
            var targetObjects = new Dictionary<string, SceneObject>();
            var backdrop = s.CreateObjectUnwoken(backgroundImage ? "BackgroundImage" : "Backdrop");
            var shelf = s.CreateObjectUnwoken("Shelf");

            foreach (var t in targets ?? [])
            {
                var o = s.CreateObjectUnwoken(t.Name);
                o.Size = new Vector2(1.2f, 0.3f);
                o.Position = new Vector3(t.At, 0);
                o.LocalRotation = t.Rotation;
                o.LocalScale = new Vector3(t.Scale, t.Scale, 1);
                o.AddComponentDeferred(new BoxCollider2D());
                targetObjects[t.Name] = o;
            }

            foreach (var t in tools ?? [])
            {
                var o = s.CreateObjectUnwoken(t.Name, shelf);
                o.Tag = t.Tag;
                o.Size = new Vector2(0.5f, 0.5f);
                o.Position = new Vector3(t.At, 0);
                o.LocalScale = new Vector3(t.Scale, t.Scale, 1);
                o.AddComponentDeferred(new SpriteView { SortingOrder = 50 });
                o.AddComponentDeferred(new Body2D { Constraints = BodyConstraints.FreezeAll, GravityScale = 0f });
                o.AddComponentDeferred(new BoxCollider2D { Enabled = t.ColliderOn });
                o.AddComponentDeferred(new ApplicatorListener { parentObj = parentObj ? backdrop : null });
                for (var i = 0; i < t.Children; i++)
                {
                    var c = s.CreateObjectUnwoken($"{t.Name}Part{i}", o);
                    c.SetActive(t.Name == "patient" ? i < 2 : false);
                }
                objects[t.Name] = o;
            }

            Workshop w = shop = new Workshop { Rt = null!, Backdrop = backdrop, Sounds = sounds, Objects = objects, Targets = targetObjects };

            if (washroom)
            {
                var bin = targetObjects.TryGetValue("trash", out var b) ? b : s.CreateObjectUnwoken("trash");
                var lid = new StateAnimator();
                lid.States.Add(new AnimatorState { Name = "trashLid", Length = 0.3f });
                lid.States.Add(new AnimatorState { Name = "Idle", Length = 0.3f });
                bin.AddComponentDeferred(lid);
                w.Washroom = new WashroomManager { trash = bin };
                s.CreateObjectUnwoken("Washroom").AddComponentDeferred(w.Washroom);
            }
            if (targetObjects.TryGetValue("fryPan", out var pan))
            {
                var egg = s.CreateObjectUnwoken("FriedEgg", pan);
                egg.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalScale, From = Vector3.Zero, To = Vector3.One, Duration = 1f });
            }
            if (targetObjects.TryGetValue("ComodeBrushHolder", out var holder))
            {
                s.CreateObjectUnwoken("HolderFront", holder);
                s.CreateObjectUnwoken("HolderBack", holder);
            }
            if (road)
            {
                var first = s.CreateObjectUnwoken("CityRoad");
                var second = s.CreateObjectUnwoken("HospitalRoad");
                second.SetActive(false);
                w.Road = new RemoteControll { backgound = first, backgound1 = second };
                s.CreateObjectUnwoken("Road").AddComponentDeferred(w.Road);
            }
            if (wash is not null) BuildWash(s, w, wash, backdrop);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Workshop");
        rt.StepFrames(2);
        shop!.Rt = rt;
        return shop;
    }

    /// <summary>The world position of bubble (row, column).</summary>
    internal static Vector2 BubbleAt(int row, int column) => new(BubbleLeft + column, BubbleTop - row);

    private static void BuildWash(Scene s, Workshop w, WashLayout layout, SceneObject backdrop)
    {
        var set = s.CreateObjectUnwoken("WashingSet");
        var bubbles = new List<SceneObject>();
        for (var r = 0; r < layout.Rows; r++)
        for (var c = 0; c < layout.Columns; c++)
        {
            var b = s.CreateObjectUnwoken($"Bubble{r}_{c}", set);
            b.Tag = "bubble";
            b.Size = new Vector2(0.4f, 0.4f);
            b.Position = new Vector3(BubbleAt(r, c), 0);
            b.AddComponentDeferred(new UiImage { RaycastTarget = false });
            b.AddComponentDeferred(new SoundSource { Clip = SoundClip.Named("test-bubble") });
            b.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalScale, From = new Vector3(0.8f, 0.8f, 1), To = Vector3.One, Duration = 0.3f });
            if (layout.BubblesDynamic) b.AddComponentDeferred(new Body2D { Constraints = BodyConstraints.FreezeAll, GravityScale = 0f });
            b.AddComponentDeferred(new CircleCollider2D { Radius = 0.3f });
            bubbles.Add(b);
        }
        var dust = new List<SceneObject>();
        for (var i = 0; i < layout.DustPatches; i++)
        {
            var d = s.CreateObjectUnwoken("dust", set);
            d.Size = new Vector2(0.6f, 0.3f);
            d.Position = new Vector3(BubbleAt(0, 2 * i) + new Vector2(0.5f, 0f), 0);
            d.AddComponentDeferred(new UiImage { RaycastTarget = false });
            d.AddComponentDeferred(new BoxCollider2D());
            dust.Add(d);
        }

        SceneObject Tool(string name, Vector2 at)
        {
            var o = s.CreateObjectUnwoken(name, set);
            o.Tag = "washtool";
            o.Size = new Vector2(0.6f, 0.6f);
            o.Position = new Vector3(at, 0);
            o.SetActive(false);
            o.AddComponentDeferred(new SpriteView { SortingOrder = 50 });
            o.AddComponentDeferred(new Body2D { Constraints = BodyConstraints.FreezeAll, GravityScale = 0f });
            o.AddComponentDeferred(new BoxCollider2D());
            o.AddComponentDeferred(new ApplicatorListener { parentObj = set });
            w.Objects[name] = o;
            return o;
        }
        var sponge = Tool("sponge", new Vector2(-8f, -3.5f));
        var brush = Tool("brush", new Vector2(8f, -3.5f));
        var spongeIcon = s.CreateObjectUnwoken("SpongeIcon", set);
        var brushIcon = s.CreateObjectUnwoken("BrushIcon", set);
        brushIcon.AddComponentDeferred(new Button { Enabled = false });
        brushIcon.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalScale, From = Vector3.One, To = new Vector3(1.2f, 1.2f, 1), Duration = 0.4f, Loops = -1, LoopType = LoopType.Yoyo });
        w.Objects["SpongeIcon"] = spongeIcon;
        w.Objects["BrushIcon"] = brushIcon;

        w.Wash = new Washing { brush = brush, brushIcon = brushIcon, sponge = sponge, spongeIcon = spongeIcon, bubble = bubbles.ToArray() };
        set.AddComponentDeferred(w.Wash);
        w.Bubbles = bubbles.ToArray();
        w.Dust = dust.ToArray();
    }
}
