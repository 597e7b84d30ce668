using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>The shipped fire road: the kitten jumps onto the truck when the truck is at its tree, not long before.</summary>
public class RoadReachTests : GameTestBase
{
    [Fact]
    public void The_kitten_jumps_on_when_the_trucks_front_is_at_its_tree()
    {
        ControlRoom.accNum = 0;
        var rt = NewRuntime();
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow("DriveScene 1"));
        rt.StepFrames(30);
        var cat = rt.ActiveScene.AllObjects().First(o => o.Name == "cat" && o.IsShown);
        var tree = cat.Parent!.Children.First(o => o.Name == "CatTree");
        var truck = rt.ActiveScene.Find("/Stage/Vehicle/Body")!;
        rt.Press(rt.ScreenCenterOf(rt.ActiveScene.Find("/UI/Gas")!));
        for (var i = 0; i < 2000 && cat.IsShown; i++) rt.StepFrames(1);
        Assert.False(cat.IsShown);

        var front = rt.WorldToScreen(truck.TransformPoint(new Vector2((1 - truck.Pivot.X) * truck.Size.X, 0))).X - 60;   // the bumper, inside the picture's margin
        var treeMiddle = rt.ScreenCenterOf(tree).X;
        Assert.InRange(front - treeMiddle, -60f, 120f);
    }
}
