using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>One draggable figure as the scenes build it: root with body, collider, Character and LayertypeObj; child 0 the drawing.</summary>
internal sealed class Figure
{
    public required SceneObject Root;
    public required Character Character;
    public required LayertypeObj Layers;
    public required Body2D Body;
    public required StateAnimator Animator;
    public required SceneObject Drawn;
    public required SceneObject LeftHand;
    public required SceneObject RightHand;
    public required SpriteView[] Parts;

    public Vector2 World => new(Root.Position.X, Root.Position.Y);

    /// <summary>Sorting orders a figure part gets: seated 20, 21, 22; otherwise 10, 11, 12.</summary>
    public static int Seated(int part) => 20 + part;

    public static int Standing(int part) => 10 + part;
}

/// <summary>Counts the solid contacts that begin on a prop.</summary>
internal sealed class LandingCounter : Component
{
    public int Begins;

    protected override void OnContactBegin(ContactInfo contact) => Begins++;
}

/// <summary>
/// A station in one scene: a row of thirteen props at the same height, every one a column of its own, with the
/// controllers that the figures reach (gym, corridor, and the upstairs quarters or the control room), the character
/// panel, a floor, the sound manager and the ad service. Figures rest in the air above the props until picked up.
/// World units: the default camera shows x −10..10 and y −5..5.
/// </summary>
internal sealed class Station
{
    /// <summary>The props from left to right; the two seats are "sofa" upstairs and "stoolup" in the control room.</summary>
    public static string[] Columns(bool upstairs) => new[]
    {
        "body", "bodyfirefighter", "bathTub", "Comode", "weightMachine", "racketleftCol", "racketRightCol",
        upstairs ? "sofa" : "stoolup", upstairs ? "sofa" : "stoolup", "tredmilScreen", "bed", "bed", "heicopter",
    };

    public const float PropTop = -1f;
    public const float PropScale = 2f;

    public required GameRuntime Rt;
    public required SceneObject Backdrop;
    public required SoundManager Sounds;
    public required SceneObject[] Props;
    public required TableTennisManager Gym;
    public required CorridorManager Corridor;
    public UpstairManager? Upstairs;
    public ControlRoom? ControlRoom;
    public required StateAnimator Panel;
    public required Figure Fireman;
    public required Figure Medic;
    public required Figure Doll;
    public required Figure PanelFigure;

    public SceneObject Prop(int column) => Props[column];

    public SceneObject Prop(string name) => Props.First(p => p.Name == name);

    public SceneObject Seat0 => Props[7];
    public SceneObject Seat1 => Props[8];
    public SceneObject Screen => Props[9];
    public SceneObject Bed0 => Props[10];
    public SceneObject Bed1 => Props[11];
    public SceneObject Belt => Corridor.tredmil!;

    public static bool ColliderOn(SceneObject o) => o.GetComponent<Collider2D>()!.Enabled;

    /// <summary>How many solid contacts the prop has begun (a figure placed on it that touches it again counts again).</summary>
    public static int Landings(SceneObject prop) => prop.GetComponent<LandingCounter>()!.Begins;

    public Vector2 ToScreen(Vector2 world) => Rt.WorldToScreen(world);

    /// <summary>Presses the figure, drags it past the threshold and carries it to <paramref name="world"/>; the pointer stays down.</summary>
    public void PickUp(Figure f, Vector2 world)
    {
        var at = ToScreen(f.World);
        Rt.Press(at);
        Rt.MoveTo(at + new Vector2(12, 0));
        Rt.MoveTo(ToScreen(world));
    }

    /// <summary>Carries the held figure on to <paramref name="world"/>.</summary>
    public void CarryTo(Vector2 world) => Rt.MoveTo(ToScreen(world));

    /// <summary>Lets go and gives the figure a second to fall and land.</summary>
    public void LetGo()
    {
        Rt.Release();
        Rt.Step(1.0);
    }

    /// <summary>Picks the figure up, carries it above <paramref name="prop"/> (shifted by <paramref name="dx"/>), lets it fall and waits.</summary>
    public void DropOn(Figure f, SceneObject prop, float dx = 0f)
    {
        PickUp(f, new Vector2(prop.Position.X + dx, PropTop + 1.8f));
        LetGo();
    }

    /// <summary>Picks the figure up, carries it to the middle of the room and lets go there (it falls on whatever column lies below).</summary>
    public void Lift(Figure f, Vector2 to)
    {
        PickUp(f, to);
        Rt.Release();
    }
}

/// <summary>Builds the station for the figure tests.</summary>
public abstract class StationTestBase : GameTestBase
{
    /// <summary>Loads the station (after <paramref name="first"/>, a scene of <paramref name="scenes"/>, when given) and starts it.</summary>
    internal Station NewStation(bool upstairs = true, CodeSceneSource? scenes = null, string? first = null)
    {
        Station? station = null;
        scenes ??= new CodeSceneSource();
        scenes.Add("Station", s => station = BuildStation(s, upstairs));
        var rt = NewRuntime(scenes);
        if (first is not null)
        {
            rt.LoadSceneNow(first);
            rt.StepFrames(2);
        }
        rt.LoadSceneNow("Station");
        rt.StepFrames(2);
        station!.Rt = rt;
        return station;
    }

    internal static Station BuildStation(Scene s, bool upstairs)
    {
        var sounds = ShellFixtures.AddSoundManager(s);
        ShellFixtures.AddPacer(s);
        var backdrop = s.CreateObjectUnwoken("Backdrop");

        var floor = s.CreateObjectUnwoken("floor");
        floor.Size = new Vector2(20, 0.5f);
        floor.LocalPosition = new Vector3(0, -4.75f, 0);
        floor.AddComponentDeferred(new BoxCollider2D());

        var names = Station.Columns(upstairs);
        var props = new SceneObject[names.Length];
        SceneObject? belt = null;
        for (var i = 0; i < names.Length; i++)
        {
            var x = -9f + 1.5f * i;
            var y = Station.PropTop - 0.25f;
            SceneObject? parent = null;
            if (names[i] == "tredmilScreen")
            {
                var treadmill = s.CreateObjectUnwoken("Treadmill");
                treadmill.LocalPosition = new Vector3(x, y, 0);
                s.CreateObjectUnwoken("TreadmillBase", treadmill);
                var holder = s.CreateObjectUnwoken("BeltHolder", treadmill);
                belt = s.CreateObjectUnwoken("tredmil", holder);
                belt.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalPosition, From = Vector3.Zero, To = new Vector3(-0.2f, 0, 0), Duration = 0.4f, Loops = -1 });
                parent = treadmill;
            }
            var prop = s.CreateObjectUnwoken(names[i], parent);
            prop.Size = new Vector2(0.6f, 0.25f);
            prop.LocalScale = new Vector3(Station.PropScale, Station.PropScale, 1);
            prop.LocalPosition = parent is null ? new Vector3(x, y, 0) : Vector3.Zero;
            prop.AddComponentDeferred(new BoxCollider2D());
            prop.AddComponentDeferred(new LandingCounter());
            props[i] = prop;
        }

        // The treadmill screen's own child: its display.
        var display = s.CreateObjectUnwoken("Display", props[9]);
        var runText = new TextLabel { Text = "0" };
        display.AddComponentDeferred(runText);
        belt!.AddComponentDeferred(new Tredmil { duration = 10, runText = runText, Enabled = false });

        // Beds carry their lying anchor as child 0, high enough that a sleeper touches no neighbouring prop (a placed
        // figure still takes contacts, and would be taken by a named prop it overlaps); the first bed is a little tilted.
        props[10].LocalRotation = 4f;
        var anchor0 = s.CreateObjectUnwoken("anchor", props[10]);
        anchor0.LocalPosition = new Vector3(0, 0.5f, 0);
        anchor0.LocalRotation = 86f;
        var anchor1 = s.CreateObjectUnwoken("anchor", props[11]);
        anchor1.LocalPosition = new Vector3(0, 0.5f, 0);
        anchor1.LocalRotation = 90f;
        var seat = s.CreateObjectUnwoken("seat", props[12]);
        seat.LocalPosition = new Vector3(0, 0.4f, 0);

        // The gym: the needle hangs under the weighing machine; the rackets lie on a table high up, without colliders.
        var needle = s.CreateObjectUnwoken("needle", props[4]);
        needle.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalRotation, FromValue = 0, ToValue = -60, Duration = 0.5f });
        var table = s.CreateObjectUnwoken("Table");
        table.LocalPosition = new Vector3(0, 4.4f, 0);
        var racketLeft = s.CreateObjectUnwoken("RacketLeft", table);
        racketLeft.LocalPosition = new Vector3(-1.2f, 0.1f, 0);
        racketLeft.AddComponentDeferred(new Button { Enabled = false });
        var racketRight = s.CreateObjectUnwoken("RacketRight", table);
        racketRight.LocalPosition = new Vector3(1.2f, 0.1f, 0);
        racketRight.AddComponentDeferred(new Button { Enabled = false });
        var ball = s.CreateObjectUnwoken("Ball", table);
        ball.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalPosition, From = new Vector3(-1, 0, 0), To = new Vector3(1, 0, 0), Duration = 0.6f });
        ball.SetActive(false);
        var gym = new TableTennisManager
        {
            needle = needle, racketLeft = racketLeft, racketRight = racketRight, racketLeftCol = props[5], racketRightCol = props[6],
            table = table, ball = ball,
        };
        s.CreateObjectUnwoken("Gym").AddComponentDeferred(gym);

        // The character panel: a figure two levels below the panel root; the root's child 0 carries the panel's animator.
        var grid = s.CreateObjectUnwoken("Grid");
        grid.LocalPosition = new Vector3(-5f, 3.4f, 0);
        var panelObj = s.CreateObjectUnwoken("GridPanel", grid);
        var panel = new StateAnimator();
        panel.States.Add(new AnimatorState { Name = "gridOpen", Length = 0.3f });
        panel.States.Add(new AnimatorState { Name = "gridClose", Length = 0.3f });
        panelObj.AddComponentDeferred(panel);
        var slots = s.CreateObjectUnwoken("Slots", grid);
        slots.LocalScale = new Vector3(0.5f, 0.5f, 1);

        var corridor = new CorridorManager { tredmil = belt, grid = panel };
        s.CreateObjectUnwoken("Corridor").AddComponentDeferred(corridor);

        UpstairManager? upstairsRoom = null;
        ControlRoom? controlRoom = null;
        if (upstairs)
        {
            upstairsRoom = new UpstairManager { sofa = props[7], sofa1 = props[8], bed = props[10], bed1 = props[11] };
            s.CreateObjectUnwoken("Upstairs").AddComponentDeferred(upstairsRoom);
        }
        else
        {
            controlRoom = new ControlRoom { stool = props[7], stool1 = props[8] };
            s.CreateObjectUnwoken("ControlRoom").AddComponentDeferred(controlRoom);
        }

        return new Station
        {
            Rt = null!,
            Backdrop = backdrop,
            Sounds = sounds,
            Props = props,
            Gym = gym,
            Corridor = corridor,
            Upstairs = upstairsRoom,
            ControlRoom = controlRoom,
            Panel = panel,
            Fireman = AddFigure(s, "Fireman", new Vector2(-2.5f, 3f), backdrop, backdrop),
            Medic = AddFigure(s, "Medic", new Vector2(2.5f, 3f), backdrop, backdrop),
            Doll = AddFigure(s, "Doll", new Vector2(6f, 3f), backdrop, backdrop, tag: "Untagged"),
            PanelFigure = AddFigure(s, "PanelFigure", new Vector2(-5f, 3.4f), slots, backdrop, inGrid: true),
        };
    }

    /// <summary>A figure resting in place (a dynamic body with all motion frozen), 0.4 × 1.6 world units.</summary>
    internal static Figure AddFigure(Scene s, string name, Vector2 at, SceneObject parent, SceneObject bg, string tag = Character.FigureTag, bool inGrid = false)
    {
        var root = s.CreateObjectUnwoken(name, parent);
        root.Tag = tag;
        root.Size = new Vector2(0.4f, 1.6f);
        root.Position = new Vector3(at, 0);
        var body = new Body2D { Constraints = BodyConstraints.FreezeAll };
        root.AddComponentDeferred(body);
        root.AddComponentDeferred(new BoxCollider2D());
        var character = new Character { bg = bg, inGrid = inGrid };
        root.AddComponentDeferred(character);

        var drawn = s.CreateObjectUnwoken("Drawn", root);
        var animator = new StateAnimator { DefaultState = "Idle" };
        animator.States.Add(new AnimatorState { Name = "Idle", Length = 1f, Loop = true });
        animator.States.Add(new AnimatorState { Name = "sit", Length = 0.3f });
        animator.States.Add(new AnimatorState { Name = "tredmilRun", Length = 0.4f, Loop = true });
        drawn.AddComponentDeferred(animator);

        var parts = new SpriteView[3];
        var spots = new[] { (n: "Head", y: 0.55f, w: 0.6f), (n: "Torso", y: 0f, w: 0.8f), (n: "Legs", y: -0.55f, w: 0.6f) };
        for (var i = 0; i < 3; i++)
        {
            var part = s.CreateObjectUnwoken(spots[i].n, drawn);
            part.LocalPosition = new Vector3(0, spots[i].y, 0);
            part.Size = new Vector2(spots[i].w, 0.5f);
            parts[i] = new SpriteView { Sprite = Sprite.Named($"figures/test/{spots[i].n}"), SortingOrder = Figure.Standing(i) };
            part.AddComponentDeferred(parts[i]);
            part.AddComponentDeferred(new SortingLayer { lyer = Figure.Seated(i), lyerDef = Figure.Standing(i) });
        }
        var armLeft = s.CreateObjectUnwoken("ArmLeft", drawn);
        var handLeft = s.CreateObjectUnwoken("HandLeft", armLeft);
        var armRight = s.CreateObjectUnwoken("ArmRight", drawn);
        var handRight = s.CreateObjectUnwoken("HandRight", armRight);

        var layers = new LayertypeObj { partSpr = parts };
        root.AddComponentDeferred(layers);

        return new Figure
        {
            Root = root, Character = character, Layers = layers, Body = body, Animator = animator, Drawn = drawn,
            LeftHand = handLeft, RightHand = handRight, Parts = parts,
        };
    }
}
