using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>
/// A mission's end: the goal shows the beat (the sparkle, the rescued one's wave, the cheer), and the loading overlay
/// comes only when the beat is over. A small scene: the beat hidden, a sparkle hidden, a wave tween, the overlay.
/// </summary>
public class RewardBeatTests : GameTestBase
{
    private sealed class Beat
    {
        public GameRuntime Rt = null!;
        public RewardBeat Reward = null!;
        public LoadingScene Overlay = null!;
        public SceneObject Sparkle = null!;
        public PresetTween Wave = null!;
        public int Cheers => ((SilentSoundBackend)Rt.Device.Sound).Plays.Count(p => p.Clip == "missionSuccess");
    }

    private Beat Load(float seconds = 2.5f)
    {
        var b = new Beat();
        var scenes = new CodeSceneSource().Add("Mission", s =>
        {
            ShellFixtures.AddSoundManager(s);
            ShellFixtures.AddPacer(s);
            b.Overlay = ShellFixtures.AddOverlay(s, "ControlRoom");
            var rescued = s.CreateObjectUnwoken("Rescued");
            b.Wave = new PresetTween { Property = TweenProperty.LocalRotation, From = Vector3.Zero, To = new Vector3(0, 0, 20), Duration = 0.3f, Loops = 4, LoopType = LoopType.Yoyo };
            rescued.AddComponentDeferred(b.Wave);
            var beat = s.CreateObjectUnwoken("Reward");
            beat.SetActive(false);
            b.Sparkle = s.CreateObjectUnwoken("Sparkle", beat);
            b.Sparkle.SetActive(false);
            var clip = SoundClip.Named("missionSuccess");
            clip.Length = 2f;
            var cheer = new SoundSource { Clip = clip };
            beat.AddComponentDeferred(cheer);
            b.Reward = new RewardBeat { next = b.Overlay.Owner, seconds = seconds, cheer = cheer, show = new[] { b.Sparkle }, tweens = new[] { b.Wave } };
            beat.AddComponentDeferred(b.Reward);
        });
        b.Rt = NewRuntime(scenes);
        b.Rt.LoadSceneNow("Mission");
        b.Rt.StepFrames(1);
        return b;
    }

    [Fact]
    public void The_beat_cheers_sparkles_and_waves_then_shows_the_overlay()
    {
        var b = Load();
        Assert.False(b.Reward.HasBegun);
        b.Reward.Owner.SetActive(true); // what a goal does at the end
        b.Rt.StepFrames(1);

        Assert.Equal(1, b.Cheers);
        Assert.True(b.Sparkle.IsShown);
        Assert.True(b.Wave.IsPlaying);
        b.Rt.Step(2.3f);
        Assert.False(b.Overlay.Owner.ActiveSelf); // still the beat
        b.Rt.Step(0.3f);
        Assert.True(b.Overlay.Owner.ActiveSelf);
    }

    [Fact]
    public void A_goal_that_keeps_showing_the_beat_gets_one_beat()
    {
        var b = Load();
        for (var i = 0; i < 30; i++)
        {
            b.Reward.Owner.SetActive(true);
            b.Rt.StepFrames(1);
        }
        Assert.Equal(1, b.Cheers);
        b.Rt.Step(2.2f); // 2.5 s after the first showing, not after the last
        Assert.True(b.Overlay.Owner.ActiveSelf);
    }
}
