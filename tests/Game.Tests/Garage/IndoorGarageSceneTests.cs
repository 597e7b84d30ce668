/*
 * Loads the shipped indoor garage content and drags a figure with simulated pointer input, to
 * check where it comes to rest after being dropped over the vehicle.
 */
using System.Numerics;
using RescueStation.Game.Tests.Content;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Garage;

/// <summary>The shipped indoor garage during a wash, played through the pointer on the real scene.</summary>
public class IndoorGarageSceneTests : GameTestBase
{
    [Fact]
    public void A_figure_dropped_over_the_vehicle_during_the_wash_falls_past_the_bubbles_and_dust_to_the_floor()
    {
        // These statics carry the vehicle choice into the scene, so they are set before the load.
        GarageOutdoor.vehicleName = "Ambulance";
        GarageController.vehicleState = "Amb";
        var rt = NewRuntime();
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow("IndoorGarage"));
        rt.StepFrames(2);
        var garage = rt.FindFirst<GarageController>()!;
        garage.OnCharacterIcon();
        rt.Step(0.6);

        var figure = rt.Find("Paramedic")!;
        var overBody = new Vector2(500, 400);     // over the ambulance's side, among bubbles and dust
        var at = rt.ScreenCenterOf(figure);
        rt.Press(at);
        rt.MoveTo(at + new Vector2(12, 0));
        rt.MoveTo(overBody);
        rt.Release();
        rt.Step(2);

        // Both points are converted from local to world space, so the check compares the figure's
        // lower edge with the floor's upper edge whatever their placement, within 0.1.
        var floorTop = rt.Find("Floor")!.TransformPoint(new Vector2(0, 10)).Y;
        var feet = figure.TransformPoint(new Vector2(0, -90)).Y;
        Assert.InRange(feet - floorTop, -0.1f, 0.1f);
    }
}
