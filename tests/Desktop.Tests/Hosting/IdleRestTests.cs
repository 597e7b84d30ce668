using System.Collections;
using System.Numerics;
using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Modes;
using RescueStation.Desktop.Rendering;
using RescueStation.Desktop.Tests.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Hosting;

/// <summary>
/// A game left alone rests: after two minutes without input its frames stop, so nothing moves and the window can keep
/// its picture; the first input wakes it in that frame, and it goes on from where it stood. Driven on a manual clock as
/// the window drives it: the rest decides before each frame whether the game's frame runs.
/// </summary>
[Collection(GameProcessState.Name)]
public sealed class IdleRestTests
{
    private const double Step = 1.0 / 60.0;

    /// <summary>The window's loop without the window: the rest's decision, then the game's frame if it runs.</summary>
    private sealed class Loop
    {
        public readonly GameRuntime Runtime;
        public readonly ManualPointer Pointer;
        public readonly IdleRest Rest;

        public Loop(GameRuntime runtime, ManualPointer pointer)
        {
            Runtime = runtime;
            Pointer = pointer;
            Runtime.Pointer.Input = pointer;
            Rest = new IdleRest(runtime) { Enabled = true };
        }

        /// <summary>One window frame; true when the game's frame ran.</summary>
        public bool Frame(bool otherInput = false)
        {
            if (!Rest.BeforeFrame(Pointer.Read(), otherInput, Step)) return false;
            Runtime.Frame(Step);
            return true;
        }

        public void Seconds(double seconds)
        {
            for (var i = (int)Math.Round(seconds / Step); i > 0; i--) Frame();
        }
    }

    private static GameSession Session(string scene, ConsentBehaviour consent = ConsentBehaviour.Obtained)
    {
        var session = GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog(), new StandInSettings { Consent = consent });
        Assert.True(session.Runtime.LoadSceneNow(scene));
        return session;
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("Corridor")]
    public void A_real_scene_left_alone_rests_after_the_delay_stands_still_and_wakes_on_a_pointer_move(string scene)
    {
        using var session = Session(scene);
        var loop = new Loop(session.Runtime, new ManualPointer());
        var time = loop.Runtime.Time;
        var list = new DrawList();
        var presented = new PresentedFrame();
        var view = new FrameView(Letterbox.Fit(1440, 720), Vector2.Zero, 5f, new Platform.Color(0, 0, 0), 1);

        loop.Seconds(IdleRest.RestAfterSeconds - 1);
        Assert.False(loop.Rest.IsResting);
        // Awake, the scene moves: consecutive frames differ (this is why it must rest to come to a stop).
        var moved = false;
        for (var i = 0; i < 30 && !moved; i++)
        {
            loop.Runtime.BuildDrawList(list);
            presented.Remember(list, view);
            loop.Frame();
            loop.Runtime.BuildDrawList(list);
            moved = !presented.Matches(list, view);
        }
        Assert.True(moved, $"{scene} is still without resting; the test shows nothing");

        loop.Seconds(1.5);
        Assert.True(loop.Rest.IsResting);
        Assert.Equal(1, loop.Rest.Rests);
        loop.Runtime.BuildDrawList(list);
        presented.Remember(list, view);
        var (now, real, frames) = (time.Now, time.UnscaledNow, time.FrameCount);
        for (var i = 0; i < 600; i++)
        {
            Assert.False(loop.Frame(), $"frame {i} of the rest ran the game");
            loop.Runtime.BuildDrawList(list);
            Assert.True(presented.Matches(list, view), $"the picture changed in frame {i} of the rest");
        }
        Assert.Equal((now, real, frames), (time.Now, time.UnscaledNow, time.FrameCount));
        Assert.Equal(0f, loop.Rest.SoundLevel);

        loop.Pointer.Position = new Vector2(700, 300); // a pointer moved over the window, no press
        Assert.True(loop.Frame());
        Assert.False(loop.Rest.IsResting);
        Assert.Equal(1f, loop.Rest.SoundLevel);
        Assert.Equal(real + Step, time.UnscaledNow, 6); // one frame's time, not the time spent resting

        // The move counts as input: the next rest comes a whole delay after it.
        loop.Seconds(IdleRest.RestAfterSeconds - 1);
        Assert.False(loop.Rest.IsResting);
        loop.Seconds(1.5);
        Assert.True(loop.Rest.IsResting);
        Assert.Equal(2, loop.Rest.Rests);
    }

    private sealed class Presses : Component, IPressHandler
    {
        public int Count;
        public void OnPress(PointerEvent e) => Count++;
    }

    private sealed class Waits : Component
    {
        public bool GameWaitDone, RealWaitDone;

        public IEnumerator GameWait(double seconds)
        {
            yield return Wait.Seconds(seconds);
            GameWaitDone = true;
        }

        public IEnumerator RealWait(double seconds)
        {
            yield return Wait.Realtime(seconds);
            RealWaitDone = true;
        }
    }

    [Theory]
    [InlineData("press")]
    [InlineData("key")]
    public void The_first_input_wakes_the_game_in_that_frame_and_waits_go_on_from_where_they_stood(string input)
    {
        var rt = new GameRuntime();
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var target = rt.CreateObject("Target", canvas);
        target.Size = new Vector2(400, 400);
        target.AddComponent<UiImage>();
        var presses = target.AddComponent<Presses>();
        var waits = rt.CreateObject("Waits").AddComponent<Waits>();
        var loop = new Loop(rt, new ManualPointer());
        loop.Frame();

        // Both waits end 5 s from a moment 2 s before the rest begins.
        loop.Seconds(IdleRest.RestAfterSeconds - 2);
        waits.StartRoutine(waits.GameWait(5), "GameWait");
        waits.StartRoutine(waits.RealWait(5), "RealWait");
        loop.Seconds(2.5);
        Assert.True(loop.Rest.IsResting);
        loop.Seconds(600); // ten minutes of rest
        Assert.False(waits.GameWaitDone || waits.RealWaitDone);

        if (input == "press")
        {
            loop.Pointer.Position = new Vector2(720, 360);
            loop.Pointer.Down = true;
        }
        Assert.True(loop.Frame(otherInput: input == "key"));
        Assert.Equal(input == "press" ? 1 : 0, presses.Count); // the press that woke the game reached what it hit
        loop.Pointer.Down = false;

        loop.Seconds(2.3);
        Assert.False(waits.GameWaitDone || waits.RealWaitDone); // 2 s before + 2.3 s after: not yet 5
        loop.Seconds(1);
        Assert.True(waits.GameWaitDone && waits.RealWaitDone);
    }

    [Fact]
    public void Resting_is_only_for_the_run_that_turns_it_on()
    {
        var rt = new GameRuntime();
        var loop = new Loop(rt, new ManualPointer());
        loop.Rest.Enabled = false;
        loop.Seconds(IdleRest.RestAfterSeconds * 2);
        Assert.False(loop.Rest.IsResting);
        Assert.Equal(0, loop.Rest.Rests);
    }

    public enum Blocker { FullScreenAd, ConsentForm, LoadingOverlay, HeldPointer }

    [Theory]
    [InlineData(Blocker.FullScreenAd)]
    [InlineData(Blocker.ConsentForm)]
    [InlineData(Blocker.LoadingOverlay)]
    [InlineData(Blocker.HeldPointer)]
    public void The_game_does_not_rest_under_an_ad_the_consent_form_the_loading_overlay_or_a_held_pointer(Blocker blocker)
    {
        using var session = Session("Corridor", ConsentBehaviour.Required); // the corridor shows a banner: banners do not hold it awake
        var loop = new Loop(session.Runtime, new ManualPointer());
        var rt = loop.Runtime;
        loop.Seconds(1);
        Action lift;
        switch (blocker)
        {
            case Blocker.FullScreenAd:
            {
                InterstitialAd? ad = null;
                rt.StandIns.Ads.LoadInterstitial("test", new AdRequest(), (a, _) => ad = a);
                loop.Seconds(2);
                Assert.NotNull(ad);
                ad!.Show();
                Assert.NotNull(rt.StandIns.Ads.Showing);
                lift = ad.Close;
                break;
            }
            case Blocker.ConsentForm:
            {
                ConsentForm? form = null;
                rt.StandIns.Consent.LoadForm((f, _) => form = f);
                loop.Seconds(2);
                Assert.NotNull(form);
                form!.Show(_ => { });
                Assert.NotNull(rt.StandIns.Consent.Showing);
                lift = () => form.Answer(true);
                break;
            }
            case Blocker.LoadingOverlay:
            {
                var overlay = rt.FindAll<LoadingScene>(includeHidden: true).Single();
                overlay.wait = 100_000; // stays on screen
                overlay.Owner.Show();
                loop.Frame();
                Assert.True(LoadingScene.IsShown(rt));
                lift = overlay.Owner.Hide;
                break;
            }
            default:
                loop.Pointer.Position = new Vector2(5, 5);
                loop.Pointer.Down = true;
                lift = () => loop.Pointer.Down = false;
                break;
        }

        loop.Seconds(IdleRest.RestAfterSeconds + 30);
        Assert.False(loop.Rest.IsResting);

        lift();
        loop.Seconds(IdleRest.RestAfterSeconds + 1);
        Assert.True(loop.Rest.IsResting, "once nothing holds it awake, the game rests");
    }
}
