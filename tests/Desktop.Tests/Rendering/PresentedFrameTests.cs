/*
 * Runs a small scene frame by frame and checks when PresentedFrame says that a draw list and view
 * match the ones last remembered. Still builds and settles the scene; its Frame steps the runtime,
 * rebuilds the list and remembers it only on a mismatch, so the result tells whether the window
 * would draw. Arm starts one named change and returns a probe, and the first theory demands that
 * probe and draw turn true in the same frame. The other tests go round that loop: one calls
 * Matches, Remember and Forget directly, one alters DrawItem fields by reflection and asks
 * PresentedFrame.Same.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>
/// The window draws a frame only when its picture differs from the one shown: a still scene draws nothing, and every
/// kind of change draws in the very frame it happens.
/// </summary>
public class PresentedFrameTests
{
    private static readonly Platform.Color Red = new(1, 0, 0);

    /// <summary>Turns the image red on the frame its sound has ended.</summary>
    private sealed class RedWhenSilent : Component
    {
        /// <summary>
        /// Both references are filled in right after AddComponent and before the first frame runs,
        /// so Update never meets the null.
        /// </summary>
        public SoundSource Source = null!;
        public UiImage Image = null!;
        /// <summary>
        /// Remembers that the sound has been playing. Without it the silence before the first Play
        /// would already turn the image red while the scene settles. It is cleared after the
        /// switch, so one playing gives one change.
        /// </summary>
        private bool _heard;

        protected internal override void Update()
        {
            if (Source.IsPlaying) _heard = true;
            else if (_heard) { Image.Color = Red; _heard = false; }
        }
    }

    private sealed class Relabel : Component
    {
        /// <summary>
        /// The text changes inside a later Rt.Frame, on the game's clock, and not while the test is
        /// arming the change.
        /// </summary>
        public IEnumerator After(float seconds, TextLabel label)
        {
            yield return Wait.Seconds(seconds);
            label.Text = "later";
        }
    }

    /// <summary>
    /// A still scene under a canvas: a button, a faded image with a paused tween, a label, a sprite with an animator
    /// resting in a still state, a stopped particle emitter and a sound source; and a second scene to load.
    /// </summary>
    private sealed class Still
    {
        public readonly GameRuntime Rt;
        public readonly ManualPointer Pointer = new();
        /// <summary>
        /// The same list instance goes to BuildDrawList in every frame, so PresentedFrame must keep
        /// the content and not the reference: a list compared with itself would hide every change
        /// of the items.
        /// </summary>
        public readonly DrawList List = new();
        public readonly PresentedFrame Presented = new();
        public readonly SceneObject ButtonObject, Sprite;
        public readonly UiImage Image;
        public readonly PresetTween Tween;
        public readonly TextLabel Label;
        public readonly StateAnimator Animator;
        public readonly ParticleEmitter Emitter;
        public readonly SoundSource Sound;
        public readonly Canvas Canvas;
        /// <summary>
        /// Not readonly, because the view tests swap in altered copies. The box is 720 pixels high
        /// for 10 units, so a unit is 72 pixels; the atlas version starts at 1.
        /// </summary>
        public FrameView View = new(Letterbox.Fit(1440, 720), Vector2.Zero, 5f, new Platform.Color(0.5f, 0.5f, 0.5f), 1);

        public Still()
        {
            var scenes = new CodeSceneSource().Add("Other", s => s.CreateObjectUnwoken("thing").AddComponent<SpriteView>());
            Rt = new GameRuntime(scenes);
            Rt.Pointer.Input = Pointer;
            // The sound backend reads the runtime's own clock, so the 0.3 s clip ends after about
            // 18 stepped frames, however fast the test really runs.
            Rt.Device.Sound = new SilentSoundBackend(() => Rt.Time.UnscaledNow);
            var canvasObject = Rt.CreateObject("Canvas");
            Canvas = canvasObject.AddComponent<Canvas>();

            ButtonObject = Rt.CreateObject("Button", canvasObject);
            ButtonObject.Size = new Vector2(200, 100);
            ButtonObject.AddComponent<UiImage>();
            ButtonObject.AddComponent<Button>();

            var imageObject = Rt.CreateObject("Image", canvasObject);
            imageObject.LocalPosition = new Vector3(400, 0, 0);
            imageObject.Size = new Vector2(100, 100);
            Image = imageObject.AddComponent<UiImage>();
            Tween = imageObject.AddComponent<PresetTween>();
            Tween.Property = TweenProperty.ImageAlpha;
            // The tween starts from the alpha the image already shows, so nothing changes until it
            // is played and its delay is over.
            Tween.FromValue = 1;
            Tween.ToValue = 0;
            Tween.Duration = 1;

            var labelObject = Rt.CreateObject("Label", canvasObject);
            labelObject.LocalPosition = new Vector3(0, 200, 0);
            Label = labelObject.AddComponent<TextLabel>();
            Label.Text = "hello";

            Sprite = Rt.CreateObject("Sprite");
            Sprite.Size = Vector2.One;
            Sprite.LocalPosition = new Vector3(-5, 0, 0);
            Sprite.AddComponent<SpriteView>();
            Animator = Sprite.AddComponent<StateAnimator>();
            // The resting state has no tracks: the animator is in a state all the time and still
            // alters nothing.
            Animator.States.Add(new AnimatorState { Name = "rest", Length = 1 });
            // The first two keys give no Value, so the sprite does not turn until 0.3 s have
            // passed; only then does it head for 30 at 0.6 s. Playing the state is therefore not
            // yet a visible change.
            Animator.States.Add(new AnimatorState
            {
                Name = "wave", Length = 1,
                Tracks = { new AnimatorTrack { Property = AnimatedProperty.Rotation, Keys = { new() { Time = 0 }, new() { Time = 0.3f }, new() { Time = 0.6f, Value = 30 } } } },
            });
            Animator.DefaultState = "rest";

            var fx = Rt.CreateObject("Fire");
            // Built with its settings before it is added, so PlayOnStart is already false when the
            // emitter joins the object.
            Emitter = (ParticleEmitter)fx.AddComponent(new ParticleEmitter { PlayOnStart = false, EmissionRate = 30 });

            Sound = fx.AddComponent<SoundSource>();
            var clip = SoundClip.Named("presented-frame-test-beep");
            clip.Length = 0.3f;
            Sound.Clip = clip;
            var watcher = fx.AddComponent<RedWhenSilent>();
            watcher.Source = Sound;
            watcher.Image = Image;

            // Half a second of frames lets start-up work finish. The first one has nothing
            // remembered and draws; the tests expect a still picture from here on.
            for (var i = 0; i < 30; i++) Frame();
        }

        /// <summary>One frame as the window runs it; true when it had to draw.</summary>
        public bool Frame()
        {
            Rt.Frame(1.0 / 60.0);
            Rt.BuildDrawList(List);
            // On a match nothing is remembered, since the picture on screen is still the earlier
            // one.
            if (Presented.Matches(List, View)) return false;
            Presented.Remember(List, View);
            return true;
        }
    }

    /// <summary>
    /// Each name must have a case in Arm, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "press", "tween", "routine", "animation", "particles", "text", "sound", "scene load", "hidden", "sorting order", "sprite",
    };

    /// <summary>Starts a change (now or later, by the game's own clock) and gives the probe that says it has happened.</summary>
    private static Func<bool> Arm(Still s, string change)
    {
        switch (change)
        {
            case "press":
                // The middle of the 1440 × 720 window, where the button lies because it has no
                // offset on the canvas.
                s.Pointer.Position = new Vector2(720, 360);
                s.Pointer.Down = true;
                // Either a shrink or a tint counts as the press being visible.
                return () => s.ButtonObject.LocalScale.X < 1f || s.ButtonObject.GetComponent<UiImage>()!.Color != Platform.Color.White;
            case "tween":
                s.Tween.Delay = 0.3f;
                s.Tween.Play();
                return () => s.Image.Alpha < 1f;
            case "routine":
                var relabel = s.Label.Owner.AddComponent<Relabel>();
                relabel.StartRoutine(relabel.After(0.3f, s.Label));
                return () => s.Label.Text == "later";
            case "animation":
                s.Animator.Play("wave");
                return () => s.Sprite.LocalToWorld.M12 != 0f; // a rotation too small to show leaves the matrix as it was
            case "particles":
                s.Emitter.Play();
                return () => s.Emitter.ParticleCount > 0;
            // This change is complete before the next frame runs, so the probe is simply true and
            // frame 0 has to draw. The same goes for "hidden", "sorting order" and "sprite".
            case "text":
                s.Label.Text = "bye";
                return () => true;
            case "sound":
                // Playing alone shows nothing; the change comes when RedWhenSilent notices the end
                // of the clip.
                s.Sound.Play();
                return () => s.Image.Color == Red;
            case "scene load":
                s.Rt.LoadScene("Other");
                return () => s.Rt.ActiveScene.Name == "Other";
            case "hidden":
                s.Sprite.SetActive(false);
                return () => true;
            case "sorting order":
                s.Canvas.sortingOrder = 1; // the same items, the interface now drawn over the sprite
                return () => true;
            case "sprite":
                s.Sprite.GetComponent<SpriteView>()!.Sprite = Platform.Sprite.Named("ui/star");
                return () => true;
        }
        throw new ArgumentException(change);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_scene_draws_nothing_until_a_change_which_draws_in_the_frame_it_happens(string change)
    {
        var s = new Still();
        for (var i = 0; i < 20; i++) Assert.False(s.Frame(), $"still frame {i} drew");

        var happened = Arm(s, change);
        // 120 frames are 2 s of game time, well beyond the 0.3 s waits used in Arm.
        for (var frame = 0; frame < 120; frame++)
        {
            // The frame is stepped before the probe is asked, so both answers describe the same
            // frame. A change drawn one frame late fails here, and so does a draw that comes too
            // early.
            var drew = s.Frame();
            if (happened())
            {
                Assert.True(drew, $"the {change} happened in frame {frame} but the frame was kept");
                return;
            }
            Assert.False(drew, $"frame {frame} drew before the {change} happened");
        }
        Assert.Fail($"the {change} never happened");
    }

    public static TheoryData<string> ViewChanges => new() { "window resized", "camera moved", "camera zoomed", "background", "atlas rebuilt", "problem shown" };

    [Theory]
    [MemberData(nameof(ViewChanges))]
    public void A_change_of_the_view_draws_though_the_draw_list_is_the_same(string change)
    {
        var s = new Still();
        Assert.False(s.Frame());
        IReadOnlyList<string>? problems = null;
        switch (change)
        {
            case "window resized": s.View = s.View with { Box = Letterbox.Fit(1920, 1080) }; break;
            // 0.01 units are 0.72 pixels here: a move of less than a pixel must count too.
            case "camera moved": s.View = s.View with { CameraCenter = new Vector2(0.01f, 0) }; break;
            case "camera zoomed": s.View = s.View with { OrthoSize = 6f }; break;
            case "background": s.View = s.View with { Background = Red }; break;
            case "atlas rebuilt": s.View = s.View with { AtlasVersion = 2 }; break;
            case "problem shown": problems = ["Scene 'X', line 3: bad value"]; break;
        }
        // Frame is not used here, because it would compare without the problems and remember the
        // new view before the test could look.
        s.Rt.Frame(1.0 / 60.0);
        s.Rt.BuildDrawList(s.List);
        Assert.False(s.Presented.Matches(s.List, s.View, problems));

        s.Presented.Remember(s.List, s.View, problems);
        // The problems are passed as a fresh copy, so they have to be compared by their text and
        // not by reference.
        Assert.True(s.Presented.Matches(s.List, s.View, problems is null ? null : [.. problems]));
        // After Forget even an identical list and view must be drawn again.
        s.Presented.Forget();
        Assert.False(s.Presented.Matches(s.List, s.View, problems));
    }

    [Fact]
    public void Every_field_of_an_item_but_its_source_is_part_of_the_picture()
    {
        // Reading the fields by reflection brings a newly added public field into the test by
        // itself.
        var fields = typeof(DrawItem).GetFields(BindingFlags.Public | BindingFlags.Instance);
        var baseItem = new DrawItem { Sprite = "a", Text = "t", Size = Vector2.One, Color = Platform.Color.White, Transform = Matrix3x2.Identity };
        foreach (var field in fields)
        {
            // DrawItem is a struct, so SetValue needs one boxed copy to write into. Each round
            // boxes the untouched base item again, so exactly one field differs.
            object boxed = baseItem;
            field.SetValue(boxed, Different(field.FieldType, field.GetValue(baseItem)));
            var changed = (DrawItem)boxed;
            // Source does not alter what is seen, so items that differ only in it must count as
            // the same.
            if (field.Name == nameof(DrawItem.Source)) Assert.True(PresentedFrame.Same(baseItem, changed));
            else Assert.False(PresentedFrame.Same(baseItem, changed), $"a change of {field.Name} was not seen");
        }
    }

    /// <summary>
    /// Gives a value unequal to the one passed in, chosen by the field's type: a null string
    /// becomes "x", a float of 1 becomes 1.5, an enum takes its first other member. An unlisted
    /// type throws, so a new kind of field cannot pass unnoticed.
    /// </summary>
    private static object? Different(Type type, object? value) => type switch
    {
        _ when type == typeof(string) => (string?)value + "x",
        _ when type == typeof(float) => (float)value! + 0.5f,
        _ when type == typeof(int) => (int)value! + 1,
        _ when type == typeof(bool) => !(bool)value!,
        _ when type == typeof(Vector2) => (Vector2)value! + new Vector2(0.5f, 0),
        _ when type == typeof(Matrix3x2) => (Matrix3x2)value! * Matrix3x2.CreateTranslation(0, 0.25f),
        _ when type == typeof(Platform.Color) => (Platform.Color)value! with { G = 0.5f },
        _ when type.IsEnum => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(value)),
        _ when type == typeof(Component) => new SpriteView(),
        _ => throw new InvalidOperationException($"DrawItem has a field of a new type ({type}): say how it changes here and compare it in PresentedFrame.Same"),
    };
}
