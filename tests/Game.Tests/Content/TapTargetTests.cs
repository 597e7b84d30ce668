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
                    var hit = rt.HitTest(point);
                    if (hit is not null && (SelfAndAncestors(hit).Contains(o) || SelfAndAncestors(o).Contains(hit))) reached = true;
                    else cover ??= hit;
                }
            if (!reached) faults.Add($"{o.Path}: no press reaches it; {cover?.Path ?? "nothing"} takes them");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
