using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// Things in the shipped rooms that look like toys answer a tap: a press at the middle of what the child sees reaches
/// the thing's touch area, its soft sound plays, something moves (the bell wiggles, a sparkle pops) and comes back to
/// rest, also when it is tapped again before the first answer is over.
/// </summary>
public class AnsweringPropsTests : GameTestBase
{
    public static TheoryData<string, string, string> Props() => new()
    {
        // scene, the touch area, what moves
        { "Corridor", "/Stage/AlarmBell/TouchPad", "/Stage/AlarmBell" },
        { "Corridor", "/Stage/NoticeBoard", "/Stage/NoticeBoard/Sparkle" },
        { "Washroom", "/Stage/AlarmBell/TouchPad", "/Stage/AlarmBell" },
        { "Gym", "/Stage/AlarmBell/TouchPad", "/Stage/AlarmBell" },
        { "Gym", "/Stage/Scoreboard", "/Stage/Scoreboard/Sparkle" },
        { "Gym", "/Stage/Trophies", "/Stage/Trophies/Sparkle" },
        { "IndoorGarage", "/Stage/AlarmBell/TouchPad", "/Stage/AlarmBell" },
        { "ControlRoom", "/Stage/SpeakerLeft", "/Stage/SpeakerLeft/Sparkle" },
        { "ControlRoom", "/Stage/SpeakerRight", "/Stage/SpeakerRight/Sparkle" },
        { "ControlRoom", "/Stage/Microphone", "/Stage/Microphone/Sparkle" },
        { "ControlRoom", "/Stage/Radar", "/Stage/Radar/Sparkle" },
        { "Upstairs", "/Stage/Window", "/Stage/Window/Sparkle" },
        { "Upstairs", "/Stage/Picture", "/Stage/Picture/Sparkle" },
    };

    private static SceneObject At(GameRuntime rt, string path) =>
        rt.ActiveScene.AllObjects().SingleOrDefault(o => o.Path == path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    private static (float Rotation, Vector3 Scale) Pose(SceneObject o) => (o.LocalRotation, o.LocalScale);

    private static bool Moved((float Rotation, Vector3 Scale) a, (float Rotation, Vector3 Scale) b) =>
        MathF.Abs(a.Rotation - b.Rotation) > 1f || Vector3.Distance(a.Scale, b.Scale) > 0.05f;

    [Theory]
    [MemberData(nameof(Props))]
    public void A_tap_plays_a_soft_sound_and_a_small_movement_that_comes_back_to_rest(string scene, string pad, string moving)
    {
        var rt = NewRuntime(standIns: "delay=0.1;consent=obtained");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(150);
        var touch = At(rt, pad);
        var mover = At(rt, moving);
        var sound = touch.GetComponent<SoundSource>();
        Assert.NotNull(sound);
        var rest = Pose(mover);

        var centre = rt.ScreenCenterOf(touch);
        var hit = rt.Pointer.HitTest(centre);
        Assert.True(hit == touch, $"a press at {centre} reaches {hit?.Path ?? "nothing"}, not {pad}");

        var moved = false;
        for (var tap = 0; tap < 2; tap++) // the second tap comes in the middle of the first answer
        {
            rt.Press(centre);
            rt.Release();
            Assert.True(sound!.IsPlaying, $"{pad}: no sound after tap {tap + 1}");
            for (var i = 0; i < 6; i++) { rt.StepFrames(1); moved |= Moved(Pose(mover), rest); }
        }
        Assert.True(moved, $"{moving} did not move");

        rt.Step(1.5);
        Assert.False(Moved(Pose(mover), rest), $"{moving} did not come back to rest: {Pose(mover)} after {rest}");
    }
}
