using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>
/// At the end of the road the way on is back: the reverse pedal's glow and cue come, the gas pedal's cue goes, and
/// both return as soon as the road is driven back. A road with its scenery, the hint and the two pedals' cues.
/// </summary>
public class RoadEndHintTests : GameTestBase
{
    [Theory]
    // scenery x: at the end?
    [InlineData(0f, false)]
    [InlineData(-136f, false)]
    [InlineData(-136.6f, true)]
    [InlineData(-137.2f, true)]
    public void The_reverse_pedal_invites_only_at_the_end_of_the_road(float x, bool atEnd)
    {
        SceneObject scenery = null!, hint = null!;
        IdleCue gas = null!, brake = null!;
        RoadEndHint end = null!;
        var scenes = new CodeSceneSource().Add("Road", s =>
        {
            scenery = s.CreateObjectUnwoken("Scenery");
            hint = s.CreateObjectUnwoken("ReverseGlow");
            hint.SetActive(false);
            gas = new IdleCue();
            s.CreateObjectUnwoken("Gas").AddComponentDeferred(gas);
            brake = new IdleCue { Enabled = false };
            s.CreateObjectUnwoken("Brake").AddComponentDeferred(brake);
            var road = new RemoteControll { backgound = scenery, movementSpeed = 12 };
            var drive = s.CreateObjectUnwoken("Drive");
            drive.AddComponentDeferred(road);
            end = new RoadEndHint { road = road, hint = hint, wake = new[] { brake }, quiet = new[] { gas } };
            drive.AddComponentDeferred(end);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Road");
        rt.StepFrames(2);
        Assert.False(hint.ActiveSelf);

        scenery.Position = new Vector3(x, 0, 0);
        rt.StepFrames(1);
        Assert.Equal(atEnd, end.AtEnd);
        Assert.Equal(atEnd, hint.ActiveSelf);
        Assert.Equal(atEnd, brake.Enabled);
        Assert.Equal(!atEnd, gas.Enabled);

        scenery.Position = new Vector3(-100, 0, 0); // driven back
        rt.StepFrames(1);
        Assert.False(hint.ActiveSelf);
        Assert.False(brake.Enabled);
        Assert.True(gas.Enabled);
    }
}
