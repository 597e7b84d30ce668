/*
 * Tests that the scenes and prefabs of the "content" folder become live objects with the right
 * values, references, overrides and bindings. Most tests start from LoadStationRoom, which makes a
 * fresh runtime, loads "Station Room" and fails if anything was logged as an error. On<T> then
 * fetches a component by its object's path. The expected values repeat what the JSON fixtures
 * hold, so a change to a fixture usually needs one here as well.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Scenes;

public class SceneLoadingTests
{
    private static (GameRuntime rt, MemoryLog log) LoadStationRoom()
    {
        var (rt, log) = Fixtures.Runtime("content");
        Assert.True(rt.LoadSceneNow("Station Room"), log.AllText);
        // The return value alone is not enough: a scene with faulty values still loads and returns
        // true, and only the log shows what was left out.
        Assert.True(!log.Errors.Any(), log.AllText);
        return (rt, log);
    }

    /// <summary>
    /// A missing object and a missing component both end in the exception, which names the type and
    /// path instead of leaving a bare null reference error.
    /// </summary>
    private static T On<T>(GameRuntime rt, string path) where T : Component =>
        rt.Find(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    [Fact]
    public void Plain_values_land_in_public_fields_and_properties_by_exact_name()
    {
        var (rt, _) = LoadStationRoom();
        var room = On<RoomController>(rt, "/Room");
        Assert.Equal(3, room.visits);
        Assert.Equal(2.5f, room.speed);
        Assert.Equal(0.125, room.ratio);
        Assert.True(room.lightsOn);
        Assert.Equal("Upstairs", room.title);
        Assert.Equal(Weather.Rainy, room.weather);
        Assert.Equal(new Vector2(1.5f, -2), room.offset);
        Assert.Equal(new Vector3(1, 2, 3), room.spot);
        // The channels are bytes divided by 255, so 128 becomes about 0.502. They are compared
        // without a tolerance.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), room.tint);
        // Same instead of Equal: looking up a name must give the one shared object, both here and
        // in the loader.
        Assert.Same(Sprite.Named("ui/panel"), room.icon);
        Assert.Same(SoundClip.Named("bell"), room.bell);
        Assert.Null(room.limit);
        Assert.Equal(new[] { "faces/happy", "faces/sleepy" }, room.frames.Select(f => f.Name));
        Assert.Equal(1f, room.range.min);
        Assert.Equal(4f, room.range.max);

        var camera = rt.Find("/Main Camera")!;
        Assert.Equal(new Vector3(0, 0, -10), camera.LocalPosition);
        Assert.Equal("controller", rt.Find("/Room")!.Tag);
        var door = rt.Find("/Room/Door")!;
        Assert.Equal(new Vector2(2, 3), door.Size);
        Assert.Equal(new Vector3(4, -1, 0), door.LocalPosition);
    }

    [Fact]
    public void Nested_data_is_made_and_filled_member_by_member()
    {
        var (rt, _) = LoadStationRoom();
        var move = On<RoomController>(rt, "/Room").move!;
        Assert.Equal(0.5f, move.duration);
        Assert.Equal(Ease.OutBack, move.ease);
        Assert.Equal(new Vector3(0, 3, 0), move.to);
        Assert.True(move.PlayOnStart); // not written: keeps its default
        Assert.Same(rt.Find("/Bench/Right/Face"), move.target);
        // The binding sits inside nested data, two levels below the component, and must still
        // reach the Bell on /Room. A count of exactly 1 also shows that loading did not ring it.
        move.onComplete!.Invoke();
        Assert.Equal(1, On<Bell>(rt, "/Room").rings);
    }

    [Fact]
    public void References_resolve_absolute_relative_into_prefab_instances_and_to_components()
    {
        var (rt, _) = LoadStationRoom();
        var room = On<RoomController>(rt, "/Room");
        // The field's type decides what a reference yields: door holds the object itself, while
        // overlay holds the OverlayPanel found on the object at its path.
        Assert.Same(rt.Find("/Room/Door"), room.door);
        Assert.Same(On<OverlayPanel>(rt, "/Canvas/Overlay"), room.overlay);
        // The array keeps the order written in the scene. It mixes objects from the Bench prefab
        // with Cushion, which the scene adds to the instance.
        Assert.Equal(new[] { "/Bench/Left", "/Bench/Right", "/Bench/Plank", "/Bench/Cushion" }, room.seats.Select(s => s.Path));

        // Inside the prefab: a relative path and the prefab's own absolute path both find the instance's objects.
        var overlay = On<OverlayPanel>(rt, "/Canvas/Overlay");
        // The prefab is called LoadingOverlay but its instance lives at /Canvas/Overlay. An
        // absolute path written in the prefab therefore has to be mapped onto the instance; looked
        // up in the scene as it stands, it would miss.
        Assert.Same(On<UiImage>(rt, "/Canvas/Overlay/Bar"), overlay.bar);
        Assert.Same(rt.Find("/Canvas/Overlay"), overlay.root);
        // A prefab-internal absolute path into a nested prefab instance.
        Assert.Same(rt.Find("/Bench/Left/Face"), On<Seat>(rt, "/Bench/Plank").face);
        // An extra child of the instance, pointing back into the prefab.
        Assert.Same(rt.Find("/Bench/Left/Face"), On<Seat>(rt, "/Bench/Cushion").face);
    }

    [Fact]
    public void Prefab_instances_take_overrides_over_the_prefab_and_over_nested_instances()
    {
        var (rt, _) = LoadStationRoom();
        Assert.Equal(0.25f, On<UiImage>(rt, "/Canvas/Overlay/Bar").FillAmount);
        Assert.Equal(FillMethod.Horizontal, On<UiImage>(rt, "/Canvas/Overlay/Bar").FillMethod); // from the prefab
        // Title carries two TextLabels, so both are read in component order. GetComponent could
        // return only one of them.
        var titles = rt.Find("/Canvas/Overlay/Title")!.GetComponents<TextLabel>().ToList();
        Assert.Equal(new[] { "Off we go", "Off we go!" }, titles.Select(t => t.Text));
        Assert.Equal(new Color(0, 0, 0, 128 / 255f), titles[1].Color); // from the prefab
        Assert.Equal("Gym Room", On<OverlayPanel>(rt, "/Canvas/Overlay").sceneToLoad);
        Assert.False(rt.Find("/Canvas/Overlay")!.ActiveSelf);

        // The bench's own override of its left figure, then the scene's override of that figure's face.
        Assert.Equal("left", On<Seat>(rt, "/Bench/Left").label);
        // Right keeps the label "figure" while Left has its own, so an override on one instance
        // must not leak into its sibling.
        Assert.Equal("figure", rt.Find("/Bench/Right")!.GetComponent<Seat>()!.label);
        Assert.Equal("faces/sleepy", On<SpriteView>(rt, "/Bench/Left/Face").Sprite!.Name);
        Assert.Equal("faces/happy", rt.Find("/Bench/Right/Face")!.GetComponent<SpriteView>()!.Sprite!.Name);

        // A data override merges: max from the scene, min from the prefab.
        var right = rt.Find("/Bench/Right")!;
        Assert.False(right.ActiveSelf);
        // The override writes only max. If it built a new range instead of filling the existing
        // one, the 0.5 from the prefab would be lost.
        Assert.Equal(0.5f, right.GetComponent<Seat>()!.reach.min);
        Assert.Equal(5f, right.GetComponent<Seat>()!.reach.max);
        Assert.Equal(new Vector3(0, -3, 0), rt.Find("/Bench")!.LocalPosition);
        Assert.Equal("charcter", right.Tag);
        Assert.Equal(7, right.GetComponent<Bell>()!.rings); // added by the override block
        Assert.Equal(new[] { "Face", "Hat" }, right.Children.Select(c => c.Name));
        // A child added by the scene comes after the prefab's own children, so the indices of
        // those do not shift.
        Assert.Equal(new[] { "Left", "Right", "Plank", "Cushion" }, rt.Find("/Bench")!.Children.Select(c => c.Name));
    }

    [Fact]
    public void Bindings_call_the_named_methods_with_their_arguments()
    {
        var (rt, _) = LoadStationRoom();
        var room = On<RoomController>(rt, "/Room");
        var overlay = rt.Find("/Canvas/Overlay")!;
        // The bindings are invoked by index below, so their order in the scene file matters.
        Assert.Equal(5, room.onArrive.Count);

        room.onArrive[0].Invoke();
        // The call is read back from the list RoomController keeps. The content folder has no
        // scene named Corridor.
        Assert.Equal(new[] { "ReplaceScene Corridor" }, room.Calls);

        // The scene loads the overlay hidden, so it has not been woken yet. Checking for 0 first
        // proves that the next binding is what wakes it.
        Assert.Equal(0, overlay.GetComponent<OverlayPanel>()!.Awakened);
        room.onArrive[1].Invoke();
        Assert.True(overlay.IsShown);
        Assert.Equal(1, overlay.GetComponent<OverlayPanel>()!.Awakened); // woken when first shown, as in any scene

        room.onArrive[2].Invoke(); // no component named: the only one on /Room with SetLevel(int)
        Assert.Equal("SetLevel 2", room.Calls[^1]);

        // The overlay is still shown from onArrive[1]. Without hiding it, the IsShown check below
        // would pass even if onArrive[3] did nothing.
        overlay.Hide();
        room.onArrive[3].Invoke();
        Assert.Equal("Gym Room", overlay.GetComponent<OverlayPanel>()!.sceneToLoad);
        Assert.True(overlay.IsShown);

        room.onArrive[4].Invoke(); // no target: the object carrying the binding
        Assert.Equal(1, room.Secret);
    }

    [Fact]
    public void The_loaded_scene_wakes_only_shown_objects_and_switching_scenes_replaces_it()
    {
        var (rt, log) = LoadStationRoom();
        Assert.Equal(0, On<OverlayPanel>(rt, "/Canvas/Overlay").Awakened);
        // Taken before the switch, because afterwards no path leads to the old scene's objects.
        // IsAlive is then read through this kept reference.
        var benchSeat = On<Seat>(rt, "/Bench/Left");

        Assert.True(rt.LoadSceneNow("Gym Room"), log.AllText);
        Assert.Empty(log.Errors);
        Assert.False(benchSeat.IsAlive);
        Assert.Equal("Gym", On<RoomController>(rt, "/Gym").title);
        // A component can be off on its own: it is still found through its object, but does not
        // count as active.
        Assert.False(On<Bell>(rt, "/Gym").Enabled);
        Assert.False(On<Bell>(rt, "/Gym").IsActiveAndEnabled);
        Assert.Equal("figure", On<Seat>(rt, "/Runner").label);
        Assert.Equal("Runner", rt.ActiveScene.Roots[1].Name);

        Assert.True(rt.LoadSceneNow("Station Room"));
        // Coming back builds the scene from its content again, so visits is 3 as on the first
        // load.
        Assert.Equal(3, On<RoomController>(rt, "/Room").visits);
    }

    [Fact]
    public void A_prefab_made_at_run_time_is_built_under_its_parent_and_woken()
    {
        var (rt, log) = LoadStationRoom();
        var canvas = rt.Find("/Canvas")!;
        var overlay = rt.Instantiate("LoadingOverlay", canvas)!;
        Assert.NotNull(overlay);
        Assert.Empty(log.Errors);
        Assert.Same(canvas, overlay.Parent);
        // One overlay came with the scene and this one makes two. That is why the checks below
        // start from the returned object and not from a scene path.
        Assert.Equal(2, canvas.ChildCount);
        var panel = overlay.GetComponent<OverlayPanel>()!;
        // References inside the prefab must point into the new instance, not into the overlay the
        // scene already made from the same prefab.
        Assert.Same(overlay.Find("Bar")!.GetComponent<UiImage>(), panel.bar);
        Assert.Same(overlay, panel.root);
        Assert.Equal(0, panel.Awakened); // the prefab is hidden by default
        overlay.Show();
        Assert.Equal(1, panel.Awakened);

        // Without a parent, the new object becomes a root of the active scene.
        var figure = rt.Instantiate("Figure")!;
        Assert.Contains(figure, rt.ActiveScene.Roots);
        Assert.True(figure.GetComponent<Seat>()!.IsAlive);

        // An unknown prefab gives null and one logged error, not an exception. The log was empty
        // until here, so Single counts just this failure.
        Assert.Null(rt.Instantiate("Nothing Here"));
        Assert.Single(log.Errors);
        Assert.Contains("no prefab 'Nothing Here'", log.Errors.Single());
    }

    [Fact]
    public void Scene_and_prefab_names_list_the_files()
    {
        var source = Fixtures.Source("content");
        // Compared without sorting, so the source itself has to return the names in this order.
        Assert.Equal(new[] { "Gym Room", "Station Room" }, source.SceneNames);
        Assert.Equal(new[] { "Bench", "Figure", "LoadingOverlay" }, source.PrefabNames);
        Assert.True(source.Contains("Station Room"));
        // Only a whole, bare name counts: neither the first word of a real scene's name nor a path
        // that ends in one is accepted.
        Assert.False(source.Contains("Station"));
        Assert.False(source.Contains("../content/scenes/Station Room"));
    }
}
