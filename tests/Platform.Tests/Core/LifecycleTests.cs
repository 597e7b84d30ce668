/*
 * Checks the life of objects and components: the order of their calls, transforms and siblings,
 * components that remove or hide themselves, and objects kept across scene loads. Small private
 * components record calls or cause trouble, and the tests drive a GameRuntime by frames and read
 * the result. AddComponent on a shown object wakes the component at once, while
 * AddComponentDeferred leaves that to the scene load. Destroy and LoadScene wait for a frame to
 * run; LoadSceneNow acts immediately.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>A single-instance component in the style the game uses: the first one to wake keeps itself across loads.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Static, so it outlives a runtime and still holds the last keeper when another test or
        /// runtime begins.
        /// </summary>
        public static Keeper? _instance;
        public static int Woken;

        protected internal override void Awake()
        {
            // Counted before the check, so duplicates that go on to remove themselves are
            // included.
            Woken++;
            // Called as a method, IsAlive also accepts null, and a destroyed keeper counts as
            // absent, so a new one can take its place.
            if (!_instance.IsAlive())
            {
                _instance = this;
                Runtime.MakePersistent(Owner);
            }
            else if (_instance != this)
            {
                // Removes the whole object and not just this component; the removal waits for the
                // end of a frame.
                Runtime.Destroy(Owner);
            }
        }
    }

    private sealed class Publisher : Component
    {
        public static Publisher? instance;
        /// <summary>
        /// Set in Start and not in Awake, so a frame must run after a load before the field is
        /// filled. Nothing clears it when the component is destroyed.
        /// </summary>
        protected internal override void Start() => instance = this;
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the test can see that the update was tried again in
            // each frame.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Calls_come_in_order_once_each_and_destroy_waits_for_the_end_of_the_frame()
    {
        var rt = new GameRuntime();
        var obj = rt.CreateObject("o");
        var r = obj.AddComponent<Recorder>();
        // Both calls happen inside AddComponent; Start waits for the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        rt.StepFrames(1);
        // The exact list also shows that no fixed step falls within this one short frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Calls);

        rt.Destroy(obj);
        // Destroy has only queued the object, which stays usable until the frame ends.
        Assert.True(r.IsAlive);
        rt.StepFrames(1);
        Assert.False(r.IsAlive);
        Assert.Equal("OnDestroy", r.Calls[^1]);
        Assert.Equal("OnDisable", r.Calls[^2]);
        Assert.Empty(rt.ActiveScene.Roots);
    }

    [Fact]
    public void A_component_on_a_hidden_object_wakes_only_when_shown_and_a_disabled_one_gets_no_frames()
    {
        var rt = new GameRuntime();
        var parent = rt.CreateObject("p");
        var child = rt.CreateObject("c", parent);
        // The parent is hidden before the component is added; on a shown object it would wake
        // straight away.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        rt.StepFrames(2);
        Assert.Empty(r.Calls);

        parent.SetActive(true);
        rt.StepFrames(1);
        // Fixed steps depend on how much time has built up, so they are left out of the
        // comparison.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.Calls.Where(c => c != "FixedUpdate"));

        r.Enabled = false;
        Assert.Equal("OnDisable", r.Calls[^1]);
        var before = r.Calls.Count;
        rt.StepFrames(3);
        Assert.Equal(before, r.Calls.Count);
        // Disabling a component leaves its object shown; only the component stops taking part.
        Assert.True(child.IsShown);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Fixed_steps_are_0_02_s_and_a_long_frame_runs_at_most_a_few()
    {
        var rt = new GameRuntime();
        var r = rt.CreateObject("o").AddComponent<Recorder>();
        rt.Step(1.0);
        // 1.0 / 0.02 is 50; one step either way is allowed for rounding where frames and steps
        // meet.
        Assert.InRange(r.Calls.Count(c => c == "FixedUpdate"), 49, 51);

        r.Calls.Clear();
        rt.Frame(0.25);
        // A frame of 0.25 s has room for twelve steps of 0.02 s, but the count must be the cap.
        Assert.Equal(GameTime.MaxFixedStepsPerFrame, r.Calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void Scaled_time_stops_with_a_zero_time_scale_while_real_time_goes_on()
    {
        var rt = new GameRuntime();
        rt.Time.TimeScale = 0;
        rt.Step(1);
        Assert.Equal(0, rt.Time.Now, 6);
        // Compared to two decimals only, because stepping goes by whole frames and may not land on
        // exactly 1 s.
        Assert.Equal(1, rt.Time.UnscaledNow, 2);
        Assert.Equal(0f, rt.Time.DeltaTime);
    }

    [Fact]
    public void A_persistent_object_survives_a_scene_load_and_a_duplicate_destroys_itself_in_its_wake()
    {
        // The static fields must be reset, or a keeper from an earlier runtime could be taken for
        // the first one.
        Keeper._instance = null;
        Keeper.Woken = 0;
        var scenes = new CodeSceneSource()
            .Add("A", s => s.CreateObjectUnwoken("keeper").AddComponentDeferred(new Keeper()))
            .Add("B", s => s.CreateObjectUnwoken("keeper").AddComponentDeferred(new Keeper()));
        var rt = new GameRuntime(scenes);
        Assert.True(rt.LoadSceneNow("A"));
        var first = Keeper._instance;
        Assert.NotNull(first);

        rt.LoadScene("B");
        // The load is carried out during the first frame, and by the end of the second the
        // duplicate's queued removal is done too.
        rt.StepFrames(2);
        Assert.Equal("B", rt.ActiveScene.Name);
        Assert.Same(first, Keeper._instance);
        Assert.True(first.IsAlive);
        // One wake in A and one in B: the copy did wake and then removed itself.
        Assert.Equal(2, Keeper.Woken);
        Assert.Single(rt.FindAll<Keeper>());
        // The kept object lives in the persistent scene and the copy is gone, so B has no roots
        // left.
        Assert.Empty(rt.ActiveScene.Roots);
    }

    [Fact]
    public void A_destroyed_instance_and_an_instance_of_an_unloaded_scene_both_count_as_absent()
    {
        var scenes = new CodeSceneSource()
            .Add("Room", s => s.CreateObjectUnwoken("controller").AddComponentDeferred(new Publisher()))
            .Add("Other", _ => { });
        var rt = new GameRuntime(scenes);
        rt.LoadSceneNow("Room");
        rt.StepFrames(1);
        var inRoom = Publisher.instance;
        Assert.True(inRoom.IsAlive());

        rt.LoadSceneNow("Other");
        // The static field still refers to the old component; it counts as absent because
        // unloading destroyed it, with no frame needed.
        Assert.False(Publisher.instance.IsAlive());

        rt.LoadSceneNow("Room");
        rt.StepFrames(1);
        Assert.True(Publisher.instance.IsAlive());
        rt.Destroy(Publisher.instance!.Owner);
        rt.StepFrames(1);
        Assert.False(Publisher.instance.IsAlive());
        Assert.Null(rt.FindFirst<Publisher>());
    }

    [Fact]
    public void Loading_a_missing_scene_logs_and_keeps_the_current_one()
    {
        var log = new MemoryLog();
        var rt = new GameRuntime(new CodeSceneSource().Add("Here", _ => { }), log);
        rt.LoadSceneNow("Here");
        // The request is only queued here; the missing scene is found out when the frame runs, and
        // the current one is then left in place.
        rt.LoadScene("Nowhere");
        rt.StepFrames(1);
        Assert.Equal("Here", rt.ActiveScene.Name);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void An_exception_in_game_code_is_logged_and_the_loop_goes_on()
    {
        var log = new MemoryLog();
        var rt = new GameRuntime(log: log);
        var t = rt.CreateObject("t").AddComponent<Thrower>();
        rt.StepFrames(3);
        Assert.Equal(3, t.Updates);
        // One error for each throw: the component is neither disabled nor removed after failing.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains("InvalidOperationException", log.Errors.First());
    }

    [Fact]
    public void Find_first_skips_hidden_and_destroyed_components()
    {
        var rt = new GameRuntime();
        var hidden = rt.CreateObject("hidden");
        hidden.AddComponent<Recorder>();
        // The hidden object was created first, so a search that ignored visibility would return
        // its component and fail the next check.
        hidden.SetActive(false);
        var shown = rt.CreateObject("shown");
        var r = shown.AddComponent<Recorder>();
        Assert.Same(r, rt.FindFirst<Recorder>());
        rt.Destroy(r);
        rt.StepFrames(1);
        Assert.Null(rt.FindFirst<Recorder>());
        Assert.Null(shown.GetComponent<Recorder>());
    }
}

public class TransformTests
{
    /// <summary>
    /// Scale x equals scale y in each row, because an uneven parent scale would skew a rotated
    /// child and no local scale could restore its size.
    /// </summary>
    public static TheoryData<float, float, float, float> Parents => new()
    {
        // parent rotation, parent scale x, parent scale y, child rotation
        { 0f, 1f, 1f, 0f },
        { 90f, 1f, 1f, 30f },
        { 45f, 2f, 2f, -20f },
        { -130f, 0.5f, 0.5f, 200f },
        { 30f, 1f / 72f, 1f / 72f, 10f },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void Reparenting_keeps_world_position_rotation_and_size(float parentRot, float sx, float sy, float childRot)
    {
        var rt = new GameRuntime();
        var a = rt.CreateObject("a");
        a.LocalPosition = new Vector3(1, 2, 0);
        a.LocalRotation = 15;
        a.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var b = rt.CreateObject("b");
        b.LocalPosition = new Vector3(-3, 4, 0);
        b.LocalRotation = parentRot;
        b.LocalScale = new Vector3(sx, sy, 1);
        var child = rt.CreateObject("child", a);
        child.LocalPosition = new Vector3(0.5f, -0.25f, 0);
        child.LocalRotation = childRot;
        child.LocalScale = new Vector3(0.8f, 0.8f, 1);

        var pos = child.Position;
        var rot = child.Rotation;
        var scale = child.LossyScale;
        child.SetParent(b);

        Assert.Same(b, child.Parent);
        Assert.Equal(pos.X, child.Position.X, 3);
        Assert.Equal(pos.Y, child.Position.Y, 3);
        // Angles are compared by their normalised difference, since 200 and -160 degrees are the
        // same rotation.
        Assert.Equal(0, SceneObject.NormalizeAngle(rot - child.Rotation), 3);
        Assert.Equal(scale.X, child.LossyScale.X, 3);
        Assert.Equal(scale.Y, child.LossyScale.Y, 3);

        child.SetParent(null);
        // Without a parent, local values are world values, so they must equal the world position
        // and scale noted at the start.
        Assert.Equal(pos.X, child.LocalPosition.X, 3);
        Assert.Equal(scale.X, child.LocalScale.X, 3);
    }

    [Fact]
    public void A_child_follows_its_moving_parent()
    {
        var rt = new GameRuntime();
        var p = rt.CreateObject("p");
        var c = rt.CreateObject("c", p);
        c.LocalPosition = new Vector3(1, 0, 0);
        p.LocalRotation = 90;
        // The parent's quarter turn takes the child's offset (1, 0) to (0, 1); moving the parent
        // to (5, 5) then gives (5, 6).
        Assert.Equal(0, c.Position.X, 4);
        Assert.Equal(1, c.Position.Y, 4);
        p.LocalPosition = new Vector3(5, 5, 0);
        Assert.Equal(5, c.Position.X, 4);
        Assert.Equal(6, c.Position.Y, 4);
        c.Position = new Vector3(0, 0, 0);
        // Setting a world position works back to the local one: the offset from the parent is (-5,
        // -5), and turning it by -90 degrees gives (-5, 5).
        Assert.Equal(-5, c.LocalPosition.X, 4);
        Assert.Equal(5, c.LocalPosition.Y, 4);
    }

    [Fact]
    public void Sibling_order_moves_and_children_are_found_by_index_name_and_path()
    {
        var rt = new GameRuntime();
        var p = rt.CreateObject("p");
        var a = rt.CreateObject("a", p);
        var b = rt.CreateObject("b", p);
        var deep = rt.CreateObject("deep", b);
        Assert.Same(a, p.GetChild(0));
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        a.SetAsFirstSibling();
        Assert.Equal(0, a.SiblingIndex);
        a.SetAsLastSibling();
        Assert.Equal(1, a.SiblingIndex);
        // A bare name is searched for below direct children too, a path is followed from the
        // object, and a leading slash starts at the scene's roots.
        Assert.Same(deep, p.Find("deep"));
        Assert.Same(deep, p.Find("b/deep"));
        Assert.Same(deep, rt.Find("/p/b/deep"));
        Assert.Equal("/p/b/deep", deep.Path);
    }

    [Fact]
    public void Shown_means_itself_and_all_parents_active()
    {
        var rt = new GameRuntime();
        var p = rt.CreateObject("p");
        var c = rt.CreateObject("c", p);
        p.SetActive(false);
        // Hiding the parent leaves the child's own flag untouched, which is why the child
        // reappears with the parent.
        Assert.True(c.ActiveSelf);
        Assert.False(c.IsShown);
        p.SetActive(true);
        Assert.True(c.IsShown);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var rt = new GameRuntime();
        var p = rt.CreateObject("p");
        var c = rt.CreateObject("c", p);
        // The move would make a loop in the tree, and walks up through the parents would never
        // end.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }
}

public class SelfRemovalTests
{
    private sealed class SelfRemover : Component
    {
        public bool Started2;
        protected internal override void Awake() => Runtime.Destroy(Owner);
        protected internal override void Start() => Started2 = true;
    }

    private sealed class HidesItself : Component
    {
        /// <summary>
        /// Hides the object while SetActive(true) is still at work on it, so the call that shows it
        /// must cope with being reversed midway.
        /// </summary>
        protected internal override void OnEnable() => Owner.SetActive(false);
    }

    private sealed class Counter : Component
    {
        public int Enables;
        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_component_that_removes_its_object_in_its_wake_never_starts()
    {
        var rt = new GameRuntime(new CodeSceneSource().Add("S", s => s.CreateObjectUnwoken("x").AddComponentDeferred(new SelfRemover())));
        rt.LoadSceneNow("S");
        // The component can still be fetched here: its Awake has asked for the removal, but no
        // frame has yet carried it out.
        var c = rt.ActiveScene.Roots[0].GetComponent<SelfRemover>()!;
        rt.StepFrames(2);
        Assert.False(c.Started2);
        Assert.False(c.IsAlive);
    }

    [Fact]
    public void An_object_that_hides_itself_while_being_shown_leaves_its_other_components_disabled()
    {
        var rt = new GameRuntime();
        var o = rt.CreateObject("o");
        o.SetActive(false);
        // Added before the counter so that it is enabled first; in the other order the counter
        // would already have been enabled when the object hides.
        o.AddComponent<HidesItself>();
        var counter = o.AddComponent<Counter>();
        o.SetActive(true);
        Assert.False(o.ActiveSelf);
        Assert.Equal(0, counter.Enables);
        Assert.False(counter.IsActiveAndEnabled);
    }
}

public class KeepAcrossScenesTests
{
    [Fact]
    public void The_first_object_of_a_key_is_kept_and_later_copies_remove_themselves()
    {
        var scenes = new CodeSceneSource();
        // Both scenes hold the same two objects, so loading B brings a second copy of each key.
        foreach (var n in new[] { "A", "B" })
            scenes.Add(n, s =>
            {
                var o = s.CreateObjectUnwoken("Ads");
                o.AddComponentDeferred(new KeepAcrossScenes { key = "ads" });
                s.CreateObjectUnwoken("Other").AddComponentDeferred(new KeepAcrossScenes { key = "other" });
            });
        var rt = new GameRuntime(scenes);
        rt.LoadSceneNow("A");
        var kept = rt.Find("Ads")!;
        rt.LoadScene("B");
        rt.StepFrames(2);
        Assert.Same(kept, rt.Find("Ads"));
        // One object is kept for each key: "ads" and "other" do not displace one another.
        Assert.Equal(2, rt.PersistentScene.Roots.Count);
        Assert.Empty(rt.ActiveScene.Roots);
    }
}
