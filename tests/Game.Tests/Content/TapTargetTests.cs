using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// What a child can press in each shipped scene, as it stands once the scene has settled: every shown button and
/// press-and-hold control is reachable (some of its rectangle takes the press, not a picture or panel over it) and
/// its centre is not under the bottom banner; and no button hides the alarm's beacons, which glow while it sounds.
/// </summary>
public class TapTargetTests : GameTestBase
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(ContentFolder.Path, "scenes"), "*.json").Order(StringComparer.Ordinal))
            data.Add(System.IO.Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private static IEnumerable<SceneObject> SelfAndAncestors(SceneObject? o)
    {
        for (; o is not null; o = o.Parent) yield return o;
    }

    /// <summary>The scene's own controls on screen: shown, enabled, interactable buttons and press-and-hold relays.</summary>
    private static List<SceneObject> Controls(GameRuntime rt)
    {
        var found = new List<SceneObject>();
        foreach (var b in rt.FindAll<Button>())
            if (b.Enabled && b.Interactable) found.Add(b.Owner);
        foreach (var r in rt.FindAll<PointerRelay>())
            if (r.Enabled && !found.Contains(r.Owner)) found.Add(r.Owner);
        return found.Where(o => o.Scene == rt.ActiveScene && OnScreen(rt.ScreenCenterOf(o))).ToList();
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Camera.ReferenceWidth && p.Y <= Camera.ReferenceHeight;

    private GameRuntime Load(string scene)
    {
        var rt = NewRuntime(standIns: "delay=0.1;consent=obtained");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(150); // the title's start overlay and the banner have come and gone
        return rt;
    }

    private static (Vector2 Min, Vector2 Max) ScreenRect(GameRuntime rt, SceneObject o)
    {
        var a = rt.WorldToScreen(o.TransformPoint((Vector2.Zero - o.Pivot) * o.Size));
        var b = rt.WorldToScreen(o.TransformPoint((Vector2.One - o.Pivot) * o.Size));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The smallest touch area a small hand is given, in reference pixels, less a tolerance of 6 px for art
    /// drawn to a 90 px grid and for a neighbour's pad that takes a thin strip at the edge.</summary>
    private const float MinTouch = 96f, TouchTolerance = 6f;

    /// <summary>What a child takes in hand: shown objects with a drag handler (props, pedals, figures in sight).</summary>
    private static List<SceneObject> Draggables(GameRuntime rt)
    {
        var found = new List<SceneObject>();
        foreach (var c in rt.FindAll<Component>())
            if (c is IDragBeginHandler or IDragMoveHandler && c.Enabled && !found.Contains(c.Owner)) found.Add(c.Owner);
        return found.Where(o => o.Scene == rt.ActiveScene && OnScreen(rt.ScreenCenterOf(o))).ToList();
    }

    /// <summary>The screen box of the points (on a 2 px grid around the object) where a press reaches the object: its
    /// own picture and any transparent pad under it, less what lies on top.</summary>
    private static (float Width, float Height) TouchArea(GameRuntime rt, SceneObject o)
    {
        var c = rt.ScreenCenterOf(o);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var dy = -200f; dy <= 200f; dy += 2f)
            for (var dx = -200f; dx <= 200f; dx += 2f)
            {
                var hit = rt.Pointer.HitTest(c + new Vector2(dx, dy));
                if (hit is null || !SelfAndAncestors(hit).Contains(o)) continue; // a press on a parent is not one on it
                minX = MathF.Min(minX, dx); maxX = MathF.Max(maxX, dx);
                minY = MathF.Min(minY, dy); maxY = MathF.Max(maxY, dy);
            }
        return minX > maxX ? (0, 0) : (maxX - minX + 2f, maxY - minY + 2f);
    }

    /// <summary>Controls that share a small piece of art with a neighbour, so that neither can have a full pad.</summary>
    private static readonly Dictionary<string, string> SmallByDesign = new()
    {
        ["/Stage/fridgeDoorCloseLower/IceButton"] = "stacked with the water button on the dispenser (96 x 108 for both)",
        ["/Stage/fridgeDoorCloseLower/WaterButton"] = "stacked with the ice button; the glass standing in the dispenser takes its left edge",
        ["/Stage/glass"] = "stands in the dispenser beside the ice and water buttons: a wider pad would take their taps",
        ["/Stage/FireTruck/Body/DriverDoorClosed/WindowTap"] = "the window half of the 139 x 168 driver door; the door half opens the door",
        ["/Stage/FireTruck/Body/DriverDoorClosed/DoorTap"] = "the lower half of the 139 x 168 driver door; the window half winds the window",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shown_control_and_hand_held_prop_has_a_touch_area_big_enough_for_a_small_hand(string scene)
    {
        var rt = Load(scene);
        var faults = new List<string>();
        foreach (var o in Controls(rt).Concat(Draggables(rt)).Distinct())
        {
            if (o.Path.StartsWith("/StandInCreatives/", StringComparison.Ordinal)) continue; // the ad stand-ins' own size
            if (SmallByDesign.ContainsKey(o.Path)) continue;
            var (w, h) = TouchArea(rt, o);
            if (w < MinTouch - TouchTolerance || h < MinTouch - TouchTolerance)
                faults.Add($"{o.Path}: touch area {w} x {h}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_alarm_beacons_glow_where_no_button_hides_them(string scene)
    {
        var rt = Load(scene);
        var lights = rt.ActiveScene.AllObjects().Where(o => o.Name == "AlarmLights").SelectMany(o => o.Children).ToList();
        if (lights.Count == 0) return; // a scene without the alarm
        var controls = Controls(rt);
        var faults = new List<string>();
        foreach (var light in lights)
        {
            var at = rt.ScreenCenterOf(light);
            foreach (var c in controls)
            {
                var (min, max) = ScreenRect(rt, c);
                if (at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y)
                    faults.Add($"{light.Path} at {at} lies behind {c.Path}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_shown_control_takes_a_press_somewhere_on_it_and_its_centre_is_clear_of_the_bottom_banner(string scene)
    {
        var rt = Load(scene);
        var banner = AdSize.AnchoredAdaptiveLandscape(AdSize.Banner.Width);
        var bannerTop = Camera.ReferenceHeight - banner.Height;
        var bannerLeft = (Camera.ReferenceWidth - banner.Width) / 2f;
        var controls = Controls(rt);
        Assert.NotEmpty(controls);
        var faults = new List<string>();
        foreach (var o in controls)
        {
            var centre = rt.ScreenCenterOf(o);
            if (centre.Y > bannerTop && centre.X > bannerLeft && centre.X < bannerLeft + banner.Width)
                faults.Add($"{o.Path}: its centre {centre} is under the bottom banner");

            // A 3 x 3 grid over the rectangle: a press on at least one point must reach the control (or a part of it).
            var reached = false;
            SceneObject? cover = null;
            foreach (var fx in new[] { 0.25f, 0.5f, 0.75f })
                foreach (var fy in new[] { 0.25f, 0.5f, 0.75f })
                {
                    var point = rt.WorldToScreen(o.TransformPoint((new Vector2(fx, fy) - o.Pivot) * o.Size));
                    var hit = rt.Pointer.HitTest(point);
                    if (hit is not null && (SelfAndAncestors(hit).Contains(o) || SelfAndAncestors(o).Contains(hit))) reached = true;
                    else cover ??= hit;
                }
            if (!reached) faults.Add($"{o.Path}: no press reaches it; {cover?.Path ?? "nothing"} takes them");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
