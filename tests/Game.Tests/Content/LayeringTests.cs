/*
 * Loads a shipped scene into a fresh runtime, runs one frame and compares draw orders and heights
 * on the live objects. RoomsWithFigures gives both theories their scene names, and both go through
 * Load, so each row works on its own runtime. The first theory reduces the figures' sorting layers
 * to one lowest and one highest order and holds the room and the foreground against them. The
 * second turns the floor's top edge and the banner's top edge into world points and compares their
 * heights.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// Where the figures sit in each shipped room's layering: in front of the room (seated or standing), behind the
/// weather and the interface, and standing on a floor that the bottom banner does not cover.
/// </summary>
public class LayeringTests : GameTestBase
{
    /// <summary>Every shipped scene that holds figures.</summary>
    public static TheoryData<string> RoomsWithFigures()
    {
        var data = new TheoryData<string>();
        // Picks scenes by searching the raw JSON for "figures/", so a new room joins both theories
        // without being listed here. The ordinal sort keeps the row order the same on every
        // machine.
        foreach (var file in Directory.GetFiles(System.IO.Path.Combine(ContentFolder.Path, "scenes"), "*.json").Order(StringComparer.Ordinal))
            if (File.ReadAllText(file).Contains("figures/", StringComparison.Ordinal)) data.Add(System.IO.Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private GameRuntime Load(string scene)
    {
        // The scene source has to be in place before LoadSceneNow looks the scene up by name. The
        // single frame is stepped before a test reads any order or position.
        var rt = NewRuntime();
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(1);
        return rt;
    }

    private static IEnumerable<Renderer> RenderersBelow(SceneObject o) =>
        o.SelfAndDescendants().SelectMany(d => d.GetComponents<Renderer>());

    [Theory]
    [MemberData(nameof(RoomsWithFigures))]
    public void Figures_draw_in_front_of_the_room_and_behind_the_weather_and_the_interface(string scene)
    {
        var rt = Load(scene);
        var all = rt.ActiveScene.AllObjects().ToList();
        var figures = all.Where(o => o.GetComponent<Character>() is not null).ToList();
        Assert.NotEmpty(figures);
        var parts = figures.SelectMany(f => f.SelfAndDescendants()).SelectMany(o => o.GetComponents<SortingLayer>()).ToList();
        // A part has two orders, lyer and lyerDef, and both count. A part with 5 and 20 pulls
        // lowest down to 5 and highest up to 20, so the checks below hold whichever of the two is
        // in use.
        var lowest = parts.Min(p => Math.Min(p.lyer, p.lyerDef));
        var highest = parts.Max(p => Math.Max(p.lyer, p.lyerDef));

        // The comparison is strict: a canvas with the same order as the lowest part fails too.
        foreach (var f in figures)
            Assert.True(Canvas.Of(f)!.sortingOrder < lowest, $"{f.Path}: the room draws at or above its figures");

        var front = new List<(string What, SceneObject Obj)>();
        foreach (var w in all.SelectMany(o => o.GetComponents<WeatherController>()))
        {
            foreach (var r in w.rain ?? Array.Empty<SceneObject?>()) front.Add(("weather", r!));
            if (w.thunder is not null) front.Add(("weather", w.thunder));
        }
        foreach (var g in all.SelectMany(o => o.GetComponents<GarageOutdoor>()))
        {
            front.Add(("take button", g.btnAmb!));
            front.Add(("take button", g.btnfirefighter!));
        }
        // Only root objects named "UI" count as the interface; one nested deeper is not collected.
        // NotEmpty then stops a scene with nothing in front from passing without a single
        // comparison.
        front.AddRange(rt.ActiveScene.Roots.Where(r => r.Name == "UI").Select(r => ("interface", r)));
        Assert.NotEmpty(front);
        foreach (var (what, obj) in front)
            foreach (var r in RenderersBelow(obj))
                Assert.True(r.DrawOrder > highest, $"{r.Owner.Path} ({what}) draws at {r.DrawOrder}, not in front of the figures (up to {highest})");
    }

    [Theory]
    [MemberData(nameof(RoomsWithFigures))]
    public void The_floor_figures_land_on_is_above_the_bottom_banner(string scene)
    {
        var rt = Load(scene);
        var floor = rt.ActiveScene.Find("Floor")!;
        // Local y is measured from the pivot, so the top edge lies (1 - pivot) times the height
        // above it: a 200 high floor gives 100 with pivot 0.5 and 0 with pivot 1.
        var top = floor.TransformPoint(new System.Numerics.Vector2(0, (1 - floor.Pivot.Y) * floor.Size.Y));
        // Canvas y is 0 at mid-screen, so the bottom edge is minus half the reference height. With
        // a height of 1080 and a banner of 90, for example, the banner's top would be at -540 + 90
        // = -450.
        var bannerTop = -Camera.ReferenceHeight / 2f + AdSize.AnchoredAdaptiveLandscape(AdSize.Banner.Width).Height;
        // Goes through the floor canvas's own transform, so that both heights are in world units
        // before they are compared. Equal heights pass.
        var bannerTopWorld = Canvas.Of(floor)!.Owner.TransformPoint(new System.Numerics.Vector2(0, bannerTop));
        Assert.True(top.Y >= bannerTopWorld.Y, $"the floor's top ({top.Y}) is under the banner's top ({bannerTopWorld.Y})");
    }
}
