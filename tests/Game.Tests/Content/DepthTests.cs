using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// What holds a figure, a patient or an animal is drawn around it in the shipped scenes: cab doors, wheels, the
/// helicopter's door, the bunk's ladder and the ambulance's side door in front of what sits or lies inside, and
/// standing figures in front of all of them; the garage's door posts in front of a vehicle that drives out, the fire
/// truck in front of the roadside flames, the open fridge door in front of the wall cabinet.
/// </summary>
public class DepthTests : GameTestBase
{
    private GameRuntime Load(string scene)
    {
        var rt = NewRuntime();
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(1);
        return rt;
    }

    private static IEnumerable<Renderer> Renderers(SceneObject o) => o.SelfAndDescendants().SelectMany(d => d.GetComponents<Renderer>());

    /// <summary>The highest seated and the lowest standing sorting order of the figures in a scene.</summary>
    private static (int Seated, int Standing) FigureOrders(GameRuntime rt)
    {
        var layers = rt.ActiveScene.AllObjects().SelectMany(o => o.GetComponents<SortingLayer>()).ToList();
        Assert.NotEmpty(layers);
        return (layers.Max(l => l.lyer), layers.Min(l => l.lyerDef));
    }

    private static SceneObject At(GameRuntime rt, string path) => rt.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    /// <summary>Every renderer under <paramref name="front"/> draws in front of what sits or lies inside, behind standing figures.</summary>
    private static void AroundTheSeated(GameRuntime rt, string front)
    {
        var (seated, standing) = FigureOrders(rt);
        foreach (var r in Renderers(At(rt, front)))
            Assert.True(r.DrawOrder > seated && r.DrawOrder < standing,
                $"{r.Owner.Path} draws at {r.DrawOrder}: not between seated figures (up to {seated}) and standing ones (from {standing})");
    }

    /// <summary>Every renderer under <paramref name="front"/> draws after every renderer under <paramref name="back"/>.</summary>
    private static void InFront(GameRuntime rt, string front, string back)
    {
        var list = new DrawList();
        rt.BuildDrawList(list);
        var index = new Dictionary<Component, int>();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Source is { } c) index.TryAdd(c, i);
        var fronts = Renderers(At(rt, front)).Where(index.ContainsKey).ToList();
        var backs = Renderers(At(rt, back)).Where(index.ContainsKey).ToList();
        Assert.NotEmpty(fronts);
        Assert.NotEmpty(backs);
        foreach (var f in fronts)
            foreach (var b in backs)
                Assert.True(index[f] > index[b], $"{f.Owner.Path} draws before {b.Owner.Path}");
    }

    [Theory]
    [InlineData("Ambulance")]
    [InlineData("FireFighter")]
    public void In_the_garage_the_cab_doors_and_wheels_draw_over_the_driver_and_the_door_posts_over_the_vehicle(string vehicle)
    {
        GarageOutdoor.vehicleName = vehicle;
        var rt = Load("IndoorGarage");
        var root = vehicle == "Ambulance" ? "/Stage/Ambulance" : "/Stage/FireTruck";
        foreach (var part in new[] { "/Body/DriverDoorClosed", "/Body/DriverDoorOpen", "/Wheel0", "/Wheel1" })
            AroundTheSeated(rt, root + part);
        InFront(rt, "/Stage/DoorPosts", root);
        // The wash stays on top of the doors and wheels, and the tools on top of the wash.
        var doors = Renderers(At(rt, root + "/Body/DriverDoorClosed")).Max(r => r.DrawOrder);
        var bubblesAndDust = At(rt, "/Stage/WashingSet").SelfAndDescendants().Where(o => o.Tag == "bubble").SelectMany(Renderers)
            .Concat(Renderers(At(rt, vehicle == "Ambulance" ? "/Stage/DustAmbulance" : "/Stage/DustFireTruck")));
        foreach (var r in bubblesAndDust)
            Assert.True(r.DrawOrder > doors, $"{r.Owner.Path} draws at {r.DrawOrder}, under the vehicle's doors ({doors})");
        var bubbles = Renderers(At(rt, "/Stage/WashingSet")).Where(r => r.Owner.Tag == "bubble").Max(r => r.DrawOrder);
        foreach (var tool in new[] { "/Stage/WashingSet/sponge", "/Stage/WashingSet/brush" })
            Assert.True(Renderers(At(rt, tool)).All(r => r.DrawOrder > bubbles), $"{tool} draws under the bubbles");
    }

    [Fact]
    public void The_helicopters_door_draws_over_the_seated_pilot()
    {
        var rt = Load("ControlRoom");
        AroundTheSeated(rt, "/Stage/Helicopter/DoorClosed");
        AroundTheSeated(rt, "/Stage/Helicopter/DoorOpen");
    }

    [Fact]
    public void Upstairs_the_ladder_draws_over_a_sleeper_and_the_open_fridge_door_over_the_wall_cabinet()
    {
        var rt = Load("Upstairs");
        AroundTheSeated(rt, "/Stage/BunkLadder");
        At(rt, "/Stage/upperFridgeDoorOpen").SetActive(true);
        At(rt, "/Stage/cabinDoor/Inside").SetActive(true);
        InFront(rt, "/Stage/upperFridgeDoorOpen", "/Stage/cabinDoor");
    }

    [Fact]
    public void On_the_road_the_laid_in_patient_is_behind_the_ambulances_side_door()
    {
        var rt = Load("DriveScene");
        var place = At(rt, "/Stage/Vehicle/Body/patient");
        var panel = At(rt, "/Stage/Vehicle/Body/SideDoorPanel");
        Assert.Same(place.Parent, panel.Parent);
        Assert.True(panel.SiblingIndex > place.SiblingIndex, "the side door's panel must come after the patient's place");
        var panelOrder = Renderers(panel).Single().DrawOrder;
        foreach (var patient in rt.ActiveScene.AllObjects().Where(o => o.Name == "patient" && o.GetComponent<ApplicatorListener>() is not null))
            foreach (var r in Renderers(patient))
                Assert.True(r.DrawOrder <= panelOrder, $"{r.Owner.Path} draws at {r.DrawOrder}, over the side door ({panelOrder})");
    }

    [Fact]
    public void On_the_fire_road_the_truck_draws_over_the_roadside_flames_and_the_rescued_kitten_over_the_truck()
    {
        var rt = Load("DriveScene 1");
        var flames = rt.ActiveScene.AllObjects().Where(o => o.Name.Contains("Fire", StringComparison.Ordinal) && o.Path.StartsWith("/Stage/Road", StringComparison.Ordinal))
            .SelectMany(Renderers).ToList();
        Assert.NotEmpty(flames);
        var highest = flames.Max(r => r.DrawOrder);
        foreach (var part in new[] { "/Stage/Vehicle/Body", "/Stage/Vehicle/WheelBack", "/Stage/Vehicle/WheelFront" })
        {
            var r = At(rt, part).GetComponent<UiImage>()!;
            Assert.True(r.DrawOrder > highest, $"{part} draws at {r.DrawOrder}, under the flames ({highest})");
        }
        Assert.True(At(rt, "/Stage/Vehicle/Ladder/RescuedCat").GetComponent<UiImage>()!.DrawOrder > At(rt, "/Stage/Vehicle/Body").GetComponent<UiImage>()!.DrawOrder);
    }
}
