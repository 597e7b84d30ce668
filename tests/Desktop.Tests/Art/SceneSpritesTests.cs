/*
 * Checks which sprite names SceneSprites.Collect finds in a running GameRuntime. The nested types
 * build a component that holds sprites in an array, a dictionary and lists of nested objects,
 * beside a reference to itself and a sequence that throws when it is run. The test loads a scene
 * with shown and hidden objects, adds a persistent object outside it, and compares the sorted
 * names with the full expected list.
 */
using RescueStation.Desktop.Art;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Art;

public class SceneSpritesTests
{
    private sealed class Keyframe
    {
        public Sprite? sprite;
    }

    private sealed class State
    {
        public string name = "";
        public List<Keyframe> frames = new();
    }

    private sealed class Weather : Component
    {
        public Sprite[] skies = [];
        public List<State> states = new();
        public Dictionary<string, Sprite> byName = new();
        /// <summary>
        /// Set to the component itself in the test, so a scan that follows references without
        /// remembering where it has been would not end.
        /// </summary>
        public Weather? other;
        public SceneObject? target;
        public UiImage? bar;
        public IEnumerable<Sprite> Lazy = Throwing();

        private static IEnumerable<Sprite> Throwing()
        {
            throw new InvalidOperationException("a lazy sequence must not be run by the scan");
#pragma warning disable CS0162
            // Can't be reached, but the yield makes this method an iterator: the exception waits
            // until someone enumerates the sequence. Without it, the field initialiser would throw
            // as soon as a Weather is created.
            yield break;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void Every_sprite_a_scene_can_show_is_found_on_shown_and_hidden_objects_and_persistent_ones()
    {
        var scenes = new CodeSceneSource().Add("Room", scene =>
        {
            var a = scene.CreateObjectUnwoken("a");
            a.AddComponent(new SpriteView { Sprite = Sprite.Named("room/bed") });
            var hidden = scene.CreateObjectUnwoken("hidden", a);
            hidden.SetActive(false);
            hidden.AddComponent(new UiImage { Sprite = Sprite.Named("room/lamp-on") });
            // The last keyframe has no sprite and must add no name.
            var w = new Weather
            {
                skies = [Sprite.Named("sky/sun"), Sprite.Named("sky/rain")],
                states = [new State { name = "blink", frames = [new Keyframe { sprite = Sprite.Named("eyes/open") }, new Keyframe { sprite = Sprite.Named("eyes/shut") }, new Keyframe()] }],
                byName = new() { ["night"] = Sprite.Named("sky/night") },
                target = a,
            };
            w.other = w;
            scene.CreateObjectUnwoken("weather").AddComponent(w);
            // A component that an earlier one refers to (like a loading bar's fill) is still scanned as a component of its own.
            w.bar = new UiImage { Sprite = Sprite.Named("ui/bar-fill") };
            scene.CreateObjectUnwoken("bar").AddComponent(w.bar);
            scene.CreateObjectUnwoken("plain").AddComponent(new UiImage()); // no sprite: a plain rectangle
        });
        var rt = new GameRuntime(scenes);
        var keeper = rt.CreateObject("sound manager");
        keeper.AddComponent(new UiImage { Sprite = Sprite.Named("ui/speaker") });
        // Persistence is set before the scene loads, so the object is still there to be scanned
        // afterwards.
        rt.MakePersistent(keeper);
        Assert.True(rt.LoadSceneNow("Room"));

        var found = SceneSprites.Collect(rt);
        // Comparing whole sequences also rules out extras: "ui/bar-fill" can be reached through
        // the weather's field and as a component, yet must appear once, and the image without a
        // sprite must add nothing.
        Assert.Equal(
            ["eyes/open", "eyes/shut", "room/bed", "room/lamp-on", "sky/night", "sky/rain", "sky/sun", "ui/bar-fill", "ui/speaker"],
            found.Order(StringComparer.Ordinal));
    }
}
