using System.Numerics;
using RescueStation.Platform;
using Xunit.Abstractions;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// Everything drawn answers, measured from the child's side: a grid of 16 × 8 = 128 points over the 1440 × 720 screen of
/// each shipped scene, once it has settled. A point is over a drawn object when the topmost picture there is one of the
/// scene's things (not its wall, floor or sky: a picture as large as 40 % of the screen or more; not a see-through touch
/// area; not an ad), or when a touch area over the backdrop takes it (a toy painted on the wall). It answers when a press
/// there reaches a handler that does something: a button with something bound to its click, a press-and-hold control
/// with a binding, or one of the game's own press or click handlers. A thing that only moves when dragged (a figure, a
/// prop) does not answer a tap: it needs a sound or a wiggle of its own when it is pressed.
/// In every scene at least 90 % of the points over drawn objects answer; the things that may stay silent are named
/// below with their reason.
/// </summary>
public class TapGridTests(ITestOutputHelper output) : GameTestBase
{
    public const int Columns = 16, Rows = 8;
    public const float Required = 0.9f;

    /// <summary>Drawn things that need not answer a tap, by scene ("*": every scene) and object name, with the reason.</summary>
    private static readonly (string Scene, string Object, string Reason)[] Silent =
    {
        ("MainScene", "Logo", "the game's name in letters over the sky; the play button below it is the thing to press"),
        ("ControlRoom", "stoolup", "a stool's seat, where figures sit: its stem just below lifts and lowers it, and the seat is too thin for a pad of its own beside the microphone"),
    };

    /// <summary>Every shipped scene as it opens, and the states a child reaches that show other things: the wash after a
    /// drive, the burning houses in front of the fire truck, the forest fire of the helicopter.</summary>
    public static TheoryData<string, string> Scenes()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in TapTargetTests.Scenes()) data.Add(name, "");
        data.Add("IndoorGarage", "wash");
        data.Add("DriveScene 1", "houses");
        data.Add("HelicopterScene", "forest");
        return data;
    }

    private static void Prepare(string state)
    {
        switch (state)
        {
            case "wash":
                GarageOutdoor.vehicleName = "Ambulance";
                GarageController.vehicleState = "Amb";
                break;
            case "houses": ControlRoom.accNum = 4; break;
            case "forest": ControlRoom.accNum = 8; break;
        }
    }

    private static IEnumerable<SceneObject> SelfAndAncestors(SceneObject? o)
    {
        for (; o is not null; o = o.Parent) yield return o;
    }

    /// <summary>True when a press at this object (the hit) reaches a handler that does something.</summary>
    public static bool Answers(SceneObject? hit)
    {
        if (hit is null) return false;
        bool press = false, click = false;
        foreach (var o in SelfAndAncestors(hit))
            foreach (var c in o.Components)
            {
                if (!c.Enabled) continue;
                if (!click && c is IClickHandler)
                {
                    click = true;
                    if (c is Button b ? b.Interactable && b.OnClick.Count > 0 : true) return true;
                }
                if (!press && c is IPressHandler)
                {
                    press = true;
                    if (c is PointerRelay r ? r.OnPressBindings.Count + r.OnReleaseBindings.Count > 0 : c is not Button) return true;
                }

            }
        return false;
    }

    /// <summary>The topmost drawn item at a screen point, with its object (null: nothing drawn, or only see-through areas and particles).</summary>
    private static SceneObject? TopDrawn(GameRuntime rt, DrawList list, Vector2 screen, out bool backdrop)
    {
        backdrop = false;
        var world = rt.ScreenToWorld(screen);
        var items = list.Items;
        var screenArea = 20f * 10f;
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            if (item.Color.A <= 0.05f || item.Source is null or ParticleEmitter) continue;
            if (!Matrix3x2.Invert(item.Transform, out var inv)) continue;
            var local = Vector2.Transform(world, inv);
            var min = -item.Pivot * item.Size;
            var max = min + item.Size;
            if (local.X < min.X || local.Y < min.Y || local.X > max.X || local.Y > max.Y) continue;
            var area = MathF.Abs(item.Transform.GetDeterminant() * item.Size.X * item.Size.Y);
            backdrop = area >= 0.4f * screenArea;
            return item.Source.Owner;
        }
        return null;
    }

    public sealed record Point(Vector2 Screen, SceneObject? Drawn, SceneObject? Hit, bool Answers);

    /// <summary>The grid points of a loaded scene that lie over drawn objects, each with whether it answers.</summary>
    public static List<Point> Measure(GameRuntime rt)
    {
        var list = new DrawList();
        rt.BuildDrawList(list);
        var points = new List<Point>();
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col < Columns; col++)
            {
                var p = new Vector2((col + 0.5f) * Camera.ReferenceWidth / Columns, (row + 0.5f) * Camera.ReferenceHeight / Rows);
                var drawn = TopDrawn(rt, list, p, out var backdrop);
                var hit = rt.Pointer.HitTest(p);
                var answers = Answers(hit);
                if (drawn is not null && drawn.Scene != rt.ActiveScene) continue; // an ad or the frame-rate overlay
                if (drawn is null || (backdrop && !answers)) continue;
                points.Add(new Point(p, drawn, hit, answers));
            }
        return points;
    }

    private GameRuntime Load(string scene)
    {
        var rt = NewRuntime(standIns: "delay=0.1;consent=obtained");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(150);
        return rt;
    }

    private static bool Excused(string scene, SceneObject o) =>
        SelfAndAncestors(o).Any(a => Silent.Any(s => (s.Scene == "*" || s.Scene == scene) && s.Object == a.Name));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void At_least_nine_in_ten_grid_points_over_drawn_things_answer_a_tap(string scene, string state)
    {
        Prepare(state);
        var rt = Load(scene);
        if (state == "houses")
        {
            // driven on until the first burning houses stand in front of the truck
            RemoteControll.instance!.backgound!.Position = new Vector3(-30f, 0f, 0f);
            rt.StepFrames(2);
        }
        if (state.Length > 0) scene += " (" + state + ")";
        var points = Measure(rt).Where(p => !Excused(rt.ActiveScene.Name, p.Drawn!)).ToList();
        var answering = points.Count(p => p.Answers);
        var share = points.Count == 0 ? 1f : (float)answering / points.Count;
        output.WriteLine($"{scene}: {answering} of {points.Count} points over drawn things answer ({share:P0})");
        foreach (var p in points.Where(p => !p.Answers))
            output.WriteLine($"  silent at ({p.Screen.X}, {p.Screen.Y}): {p.Drawn!.Path}");
        Assert.True(share >= Required, $"{scene}: {answering} of {points.Count} answer ({share:P0}); silent: " +
            string.Join(", ", points.Where(p => !p.Answers).Select(p => p.Drawn!.Path).Distinct()));
    }
}
