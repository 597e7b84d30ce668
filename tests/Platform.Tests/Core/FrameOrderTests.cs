/*
 * Prepares one piece of work for each stage of a frame, runs a single frame and compares the order
 * in which the stages were reached. The helpers share one Order and write a stage's name into it
 * when called. The work is requested in a different order from the expected one, so the result
 * shows the runtime's sequence and not that of the setup.
 */
using System.Collections;
using System.Numerics;

namespace RescueStation.Platform.Tests.Core;

/// <summary>The runtime calls its subsystems in the documented frame order.</summary>
public class FrameOrderTests
{
    private sealed class Order
    {
        public readonly List<string> Seen = new();
        public void Note(string what)
        {
            // Keeps the first time a stage is seen, so a stage that runs again does not disturb
            // the order.
            if (!Seen.Contains(what)) Seen.Add(what);
        }
    }

    private sealed class Everything(Order order) : Component, IPressHandler
    {
        protected internal override void Start() => order.Note("start");
        protected internal override void FixedUpdate() => order.Note("fixed update");
        protected internal override void Update() => order.Note("update");
        protected internal override void OnContactBegin(ContactInfo contact) => order.Note("contact");
        public void OnPress(PointerEvent e) => order.Note("pointer");

        public IEnumerator NextFrame()
        {
            // Puts the note behind a wait, so that it is made when the frame resumes the routine
            // and not when the routine is started.
            yield return null;
            order.Note("routine");
        }
    }

    private sealed class Doomed(Order order) : Component
    {
        protected internal override void OnDestroy() => order.Note("destroy");
    }

    private sealed class NotingSound(Order order, ISoundBackend inner) : ISoundBackend
    {
        public ISoundVoice Play(SoundClip clip, bool loop, float volume) => inner.Play(clip, loop, volume);
        public void Update() => order.Note("sound");
        public bool Muted { get => inner.Muted; set => inner.Muted = value; }
    }

    [Fact]
    public void One_frame_runs_stand_ins_starts_pointer_fixed_steps_updates_routines_tweens_sound_scene_load_then_destruction()
    {
        var order = new Order();
        var scenes = new CodeSceneSource().Add("Next", _ => { });
        var rt = new GameRuntime(scenes);
        // Without a delay the advert callback is due in the one frame that is run.
        rt.StandIns.Configure(new StandInSettings { LoadDelay = 0 });
        rt.Device.Sound = new NotingSound(order, rt.Device.Sound);
        rt.SceneLoaded += _ => order.Note("scene load");

        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The frame also loads an empty scene. What the test needs is made persistent so that the
        // load does not take it away.
        rt.MakePersistent(canvas);
        var pad = rt.CreateObject("Pad", canvas);
        pad.Size = new Vector2(200, 200);
        pad.AddComponent<UiImage>();
        var floor = rt.CreateObject("Floor");
        rt.MakePersistent(floor);
        floor.Size = new Vector2(10, 1);
        floor.AddComponent<BoxCollider2D>();
        var box = rt.CreateObject("Box");
        rt.MakePersistent(box);
        box.Size = new Vector2(1, 1);
        // With centres 0.6 apart and heights of 1 the boxes overlap by 0.4, so the contact begins
        // in the first fixed step and needs no fall.
        box.LocalPosition = new Vector3(0, 0.6f, 0);
        box.AddComponent<BoxCollider2D>();
        box.AddComponent<Body2D>();
        var everything = new Everything(order);
        box.AddComponentDeferred(everything);
        // The pointer hits the pad, while the component that takes notes sits on the box.
        pad.AddComponentDeferred(new PressForwarder(everything));
        rt.WakeTree(box);
        rt.WakeTree(pad);

        rt.StandIns.Ads.LoadInterstitial("unit", new AdRequest(), (_, _) => order.Note("stand-in callback"));
        everything.StartRoutine(everything.NextFrame());
        // Moves the box to where it already is. At 0.001 s the tween completes within this frame.
        box.MoveLocal(new Vector3(0, 0.6f, 0), 0.001f).OnComplete(() => order.Note("tween"));
        rt.Pointer.ManualInput!.Position = rt.ScreenCenterOf(pad);
        rt.Pointer.ManualInput.Down = true;
        rt.LoadScene("Next");
        var doomed = new Doomed(order);
        box.AddComponentDeferred(doomed);
        rt.WakeTree(box);
        // Requested before the frame, but OnDestroy is expected last, even after the scene load.
        rt.Destroy(doomed);

        rt.Frame(0.025); // one fixed step of 0.02 s

        Assert.Equal(new[]
        {
            "stand-in callback", "start", "pointer", "fixed update", "contact", "update", "routine", "tween", "sound", "scene load", "destroy",
        }, order.Seen);
    }

    private sealed class PressForwarder(Everything target) : Component, IPressHandler
    {
        public void OnPress(PointerEvent e) => target.OnPress(e);
    }
}
