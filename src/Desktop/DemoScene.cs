using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop;

/// <summary>
/// A scene made in code that shows what the window host draws: world sprites (rotated, mirrored), plain rectangles,
/// every fill method, text in three alignments, a half-transparent image, the placeholder shown for missing art and a
/// small particle fountain that follows the pointer while it is pressed. Used until scene files exist, and as a
/// visual check of the drawing (the arrow points up and to the right when nothing is flipped).
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>Adds the demo to a code scene source.</summary>
    public static CodeSceneSource AddTo(CodeSceneSource source, IPointerInput? pointer) =>
        source.Add(Name, scene => Build(scene, pointer));

    private static void Build(Scene scene, IPointerInput? pointer)
    {
        var cam = scene.CreateObjectUnwoken("Main Camera");
        cam.AddComponentDeferred(new Camera { background = new Color(0.56f, 0.82f, 0.98f) });

        // ---- world (units; the view is 20 × 10, y up)
        Rect(scene, "Grass", new Vector2(0, -3.9f), new Vector2(20, 2.4f), Hex("#7BC950"));
        Rect(scene, "Road", new Vector2(0, -3.45f), new Vector2(20, 0.7f), Hex("#8D99AE"));
        var house = World(scene, "House", "test/house", new Vector2(6.2f, -1.3f), new Vector2(3.6f, 3.6f));
        _ = house;
        var sun = World(scene, "Sun", "test/sun", new Vector2(-8.2f, 3.4f), new Vector2(2.6f, 2.6f));
        sun.AddComponentDeferred(new Spin { degreesPerSecond = -20f });
        var truck = World(scene, "Fire truck", "test/firetruck", new Vector2(-4f, -2.35f), new Vector2(4.5f, 2.5f));
        truck.AddComponentDeferred(new Drive { from = -6.5f, to = 1.5f, speed = 2.2f });
        var arrow = World(scene, "Arrow", "test/arrow", new Vector2(8.6f, 4.1f), new Vector2(1.6f, 1.2f));
        arrow.LocalRotation = 30f;
        var fountain = scene.CreateObjectUnwoken("Fountain");
        fountain.LocalPosition = new Vector3(2.8f, -3.0f, 0);
        fountain.AddComponentDeferred(new DemoFountain { pointer = pointer });

        // ---- screen-space UI (reference pixels, origin at the screen centre, y up)
        var canvasObj = scene.CreateObjectUnwoken("Canvas");
        canvasObj.AddComponentDeferred(new Canvas { sortingOrder = 10 });

        Label(scene, canvasObj, "Title shadow", "Rescue Station", new Vector2(3, 303), new Vector2(900, 70), 56, new Color(0.1f, 0.2f, 0.35f, 0.45f));
        Label(scene, canvasObj, "Title", "Rescue Station", new Vector2(0, 306), new Vector2(900, 70), 56, Color.White);

        // Fill methods: a faint full picture behind each, the filled one on top, a caption below.
        // Phases chosen so that at 1.5 s (the usual screenshot) every fill is partly shown, each by another amount.
        (string caption, string sprite, FillMethod method, int origin, float phase)[] fills =
        [
            ("horizontal", "test/house", FillMethod.Horizontal, 0, 0.875f),
            ("vertical", "test/house", FillMethod.Vertical, 0, 0.975f),
            ("radial 90", "test/sun", FillMethod.Radial90, 0, 0.025f),
            ("radial 180", "test/sun", FillMethod.Radial180, 0, 0.95f),
            ("radial 360", "test/sun", FillMethod.Radial360, 2, 0.075f),
        ];
        for (var i = 0; i < fills.Length; i++)
        {
            var (caption, sprite, method, origin, phase) = fills[i];
            var pos = new Vector2(-480 + i * 150, 150);
            Panel(scene, canvasObj, caption + " panel", pos + new Vector2(0, -14), new Vector2(136, 168), new Color(1, 1, 1, 0.35f));
            Image(scene, canvasObj, caption + " ghost", sprite, pos, new Vector2(112, 112), new Color(1, 1, 1, 0.25f));
            var filled = Image(scene, canvasObj, caption + " fill", sprite, pos, new Vector2(112, 112), Color.White);
            var img = filled.GetComponent<UiImage>()!;
            img.FillMethod = method;
            img.FillOrigin = origin;
            img.FillClockwise = true;
            filled.AddComponentDeferred(new FillPulse { period = 5f, phase = phase });
            Label(scene, canvasObj, caption + " caption", caption, pos + new Vector2(0, -82), new Vector2(136, 24), 20, Hex("#2B2D42"));
        }

        // Alignment of text inside its rectangle.
        var alignPos = new Vector2(400, 170);
        Panel(scene, canvasObj, "Align panel", alignPos, new Vector2(320, 150), new Color(1, 1, 1, 0.5f));
        Label(scene, canvasObj, "Left", "left", alignPos + new Vector2(0, 44), new Vector2(300, 36), 30, Hex("#E63946"), TextAlign.Left);
        Label(scene, canvasObj, "Centre", "centre", alignPos, new Vector2(300, 36), 30, Hex("#2A9D8F"));
        Label(scene, canvasObj, "Right", "right", alignPos + new Vector2(0, -44), new Vector2(300, 36), 30, Hex("#3A86FF"), TextAlign.Right);

        // Half-transparent picture over the world's house, and the placeholder of art that does not exist.
        Image(scene, canvasObj, "Ghost truck", "test/firetruck", new Vector2(470, -40), new Vector2(216, 120), new Color(1, 1, 1, 0.5f));
        Label(scene, canvasObj, "Ghost caption", "50% alpha", new Vector2(470, 36), new Vector2(216, 28), 24, Hex("#2B2D42"));
        Image(scene, canvasObj, "Missing", Art.SpriteLibrary.PlaceholderSprite, new Vector2(-600, -40), new Vector2(72, 72), Color.White);
        Label(scene, canvasObj, "Missing caption", "missing art", new Vector2(-600, 8), new Vector2(160, 24), 20, Hex("#2B2D42"));

        Label(scene, canvasObj, "Hint", "Hold the mouse down to move the fountain.  M mutes, F11 full screen.",
            new Vector2(0, -335), new Vector2(1400, 30), 22, new Color(1, 1, 1, 0.9f));
    }

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    private static SceneObject World(Scene scene, string name, string sprite, Vector2 pos, Vector2 size)
    {
        var o = scene.CreateObjectUnwoken(name);
        o.LocalPosition = new Vector3(pos, 0);
        o.Size = size;
        o.AddComponentDeferred(new SpriteView { Sprite = Sprite.Named(sprite) });
        return o;
    }

    private static void Rect(Scene scene, string name, Vector2 pos, Vector2 size, Color color)
    {
        var o = scene.CreateObjectUnwoken(name);
        o.LocalPosition = new Vector3(pos, 0);
        o.Size = size;
        o.AddComponentDeferred(new SpriteView { Color = color, SortingOrder = -1 });
    }

    private static SceneObject Image(Scene scene, SceneObject parent, string name, string? sprite, Vector2 pos, Vector2 size, Color color)
    {
        var o = scene.CreateObjectUnwoken(name, parent);
        o.LocalPosition = new Vector3(pos, 0);
        o.Size = size;
        o.AddComponentDeferred(new UiImage { Sprite = sprite is null ? null : Sprite.Named(sprite), Color = color });
        return o;
    }

    private static void Panel(Scene scene, SceneObject parent, string name, Vector2 pos, Vector2 size, Color color) =>
        Image(scene, parent, name, null, pos, size, color);

    private static void Label(Scene scene, SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = scene.CreateObjectUnwoken(name, parent);
        o.LocalPosition = new Vector3(pos, 0);
        o.Size = size;
        o.AddComponentDeferred(new TextLabel { Text = text, FontSize = fontSize, Color = color, Align = align });
    }

    /// <summary>Turns its object at a steady rate.</summary>
    private sealed class Spin : Component
    {
        public float degreesPerSecond = 30f;

        protected internal override void Update() => Owner.LocalRotation += degreesPerSecond * Time.DeltaTime;
    }

    /// <summary>Drives back and forth between two x positions, facing the way it goes.</summary>
    private sealed class Drive : Component
    {
        public float from;
        public float to;
        public float speed = 2f;
        private float _dir = 1f;

        protected internal override void Update()
        {
            var p = Owner.LocalPosition;
            p.X += _dir * speed * Time.DeltaTime;
            if (p.X > to) { p.X = to; _dir = -1f; }
            if (p.X < from) { p.X = from; _dir = 1f; }
            Owner.LocalPosition = p;
            var view = GetComponent<SpriteView>();
            if (view is not null) view.FlipX = _dir < 0;
        }
    }

    /// <summary>Fills its image up and empties it again, over and over.</summary>
    private sealed class FillPulse : Component
    {
        public float period = 4f;
        public float phase;

        protected internal override void Update()
        {
            var img = GetComponent<UiImage>();
            if (img is null) return;
            var t = ((float)Time.Now / period + phase) % 1f;
            img.FillAmount = t < 0.5f ? t * 2f : 2f - t * 2f;
        }
    }
}
