using System.Numerics;
using System.Reflection;

namespace RescueStation.Platform;

/// <summary>
/// The component runtime: scenes, objects, components and the frame loop.
/// One frame, in order (see <see cref="Frame"/>):
///   1. events of the ad and consent services, then pending Start calls
///   2. pointer events
///   3. zero or more fixed steps of 0.02 s: FixedUpdate calls, the physics world step, contact callbacks
///   4. Update calls
///   5. timed routines whose wait has elapsed
///   6. tweens, animators, particles, the sound backend
///   7. the scene load, if one was requested
///   8. destruction of what was destroyed during the frame
/// The host draws after the frame (<see cref="BuildDrawList"/>).
/// The subsystems are objects this runtime owns, made in its constructor and called by <see cref="Frame"/> in that
/// order; their public faces (counts, services, pointer state) are members of this class in the subsystem's file.
/// Everything runs on one thread; <see cref="Current"/> is the runtime of the calling thread.
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic] private static GameRuntime? _current;

    private readonly List<Component> _updateList = new();
    private readonly List<Component> _fixedList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<Renderer> _rendererScratch = new();
    private string? _requestedScene;
    private bool _listsDirty;

    // The subsystems, in the order the frame calls them (physics inside the fixed steps).
    private readonly StandInServices _standIns;
    private readonly PointerRouter _pointer;
    private readonly TweenSystem _tweens;
    private readonly AnimatorSystem _animators;
    private readonly ParticleSystem _particles;
    private readonly DeviceServices _services;

    public GameRuntime(ISceneSource? scenes = null, ILog? log = null)
    {
        Scenes = scenes ?? new CodeSceneSource();
        Log = log ?? new MemoryLog();
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        PersistentScene = new Scene("(persistent)", this);
        ActiveScene = new Scene("(empty)", this);
        _current = this;
        _services = new DeviceServices(this);
        _standIns = new StandInServices(this);
        _services.Network = new StandInServices.NetworkStatus(_standIns);
        _pointer = new PointerRouter(this);
        Access = new SwitchAccess(this);
        _tweens = new TweenSystem(this);
        _animators = new AnimatorSystem(this);
        _particles = new ParticleSystem();
    }

    /// <summary>The runtime of the calling thread: the one created or stepped last on it.</summary>
    public static GameRuntime Current => _current ?? throw new InvalidOperationException("No game runtime on this thread.");

    public static GameRuntime? CurrentOrNull => _current;

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public ISceneSource Scenes { get; set; }

    public ILog Log { get; set; }

    public GameTime Time { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The scene being played.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects made persistent; never unloaded.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been loaded and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised by <see cref="PrepareScene"/> with the name of a scene that is about to be loaded (a loading overlay has
    /// started): a window host reads its art meanwhile. Nothing listens headless.
    /// </summary>
    public event Action<string>? SceneComing;

    /// <summary>The scene asked for with <see cref="LoadScene"/>, not yet loaded.</summary>
    public string? RequestedScene => _requestedScene;

    // ---------------------------------------------------------------- the subsystems it owns

    /// <summary>Pointer routing, and the pointer as read this frame: position, held, dragging, the last input's time.</summary>
    public PointerRouter Pointer => _pointer;

    /// <summary>The tween step: preset and built tweens.</summary>
    public TweenSystem Tweens => _tweens;

    /// <summary>The animator step.</summary>
    public AnimatorSystem Animators => _animators;

    /// <summary>The particle step: the emitters simulated each frame.</summary>
    public ParticleSystem Particles => _particles;

    /// <summary>The ad network and consent stand-ins, and their shared settings.</summary>
    public StandInServices StandIns => _standIns;

    /// <summary>The device: sound backend, preferences, network reachability, display.</summary>
    public DeviceServices Device => _services;

    private PhysicsWorld? _physics;

    /// <summary>This runtime's 2D physics world, created the first time a body or collider is enabled (or this is read).</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    /// <summary>The physics world if anything has created it yet; the frame steps it after each fixed step's FixedUpdate calls.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics;

    private SoundMix? _mix;

    /// <summary>Which kinds of sound play, as the player chose them in the preferences.</summary>
    public SoundMix Mix => _mix ??= new SoundMix(this);

    /// <summary>True once the game asked to end (the parents' corner's quit button); the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The screen position (reference pixels) of the centre of an object's rectangle.</summary>
    public Vector2 ScreenCenterOf(SceneObject o)
    {
        var localCenter = (new Vector2(0.5f, 0.5f) - o.Pivot) * o.Size;
        return WorldToScreen(o.TransformPoint(localCenter));
    }

    // ---------------------------------------------------------------- keys

    // Keys: the host queues the names of keys pressed since the last frame ("F3", "M", "Space", "Enter"); during the next
    // frame WasKeyPressed answers for them. Hosts that know when a key goes up as well report both edges with SetKeyDown
    // (which queues the press too), and IsKeyDown answers while it is held: the switch scanning holds a control while its
    // key is held. Key names are raylib's without the prefix ("Space", "Enter", "Tab", "Left", "Right", "Up", "Down", "A",
    // "F3").

    private HashSet<string> _keysQueued = new(StringComparer.Ordinal);
    private HashSet<string> _keysThisFrame = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keysHeldThisFrame = new(StringComparer.Ordinal);
    private double _lastKeyAt;

    /// <summary>Real time of the last key that went down or up (the idle clock counts keys as input).</summary>
    internal double LastKeyAt => _lastKeyAt;

    /// <summary>Records a key press; it counts during the next frame.</summary>
    public void QueueKeyPress(string key)
    {
        _keysQueued.Add(key);
        _lastKeyAt = Time.UnscaledNow;
    }

    /// <summary>
    /// Records that a key went down (queuing its press, once per going down) or up. The state counts from the next frame
    /// on: a key that goes down and up between two frames is pressed in the next frame and not held in it.
    /// </summary>
    public void SetKeyDown(string key, bool down)
    {
        if (down)
        {
            if (_keysHeld.Add(key)) QueueKeyPress(key);
        }
        else if (_keysHeld.Remove(key)) _lastKeyAt = Time.UnscaledNow;
    }

    /// <summary>True during the frame after the key was pressed.</summary>
    public bool WasKeyPressed(string key) => _keysThisFrame.Contains(key);

    /// <summary>True while the key is held (as reported with <see cref="SetKeyDown"/> before this frame).</summary>
    public bool IsKeyDown(string key) => _keysHeldThisFrame.Contains(key);

    /// <summary>The keys pressed for this frame (read during the frame).</summary>
    public IReadOnlyCollection<string> KeysPressed => _keysThisFrame;

    /// <summary>Moves the queued key presses and the held keys into the current frame (called at the start of each frame).</summary>
    internal void TakeKeyPresses()
    {
        (_keysThisFrame, _keysQueued) = (_keysQueued, _keysThisFrame);
        _keysQueued.Clear();
        _keysHeldThisFrame.Clear();
        if (_keysHeld.Count > 0) _keysHeldThisFrame.UnionWith(_keysHeld);
    }

    // ---------------------------------------------------------------- prefabs

    /// <summary>
    /// Builds a prefab into the active scene (or under <paramref name="parent"/>, in the parent's scene) at run time
    /// and wakes it, as if it had been in the scene file. Null, having logged why, when the scene source has no such prefab.
    /// </summary>
    public SceneObject? Instantiate(string prefabName, SceneObject? parent = null)
    {
        _current = this;
        if (Scenes is not IPrefabSource prefabs)
        {
            Log.Error($"Cannot make prefab '{prefabName}': the scene source has no prefabs.");
            return null;
        }
        var scene = parent?.Scene ?? ActiveScene;
        var root = prefabs.BuildPrefab(prefabName, scene, parent, Log);
        if (root is null) return null;
        MarkDrawOrderDirty();
        WakeTree(root);
        return root;
    }


    /// <summary>Switch and keyboard access: the scanning highlight and what choosing with it does.</summary>
    public SwitchAccess Access { get; }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>) and wakes it.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? ActiveScene;
        var o = scene.CreateObjectUnwoken(name, parent);
        return o;
    }

    /// <summary>Destroys an object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _pendingDestroyObjects.Add(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        _pendingDestroyComponents.Add(component);
    }

    /// <summary>Moves the object's root to the persistent scene: it survives every scene load.</summary>
    public void MakePersistent(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(PersistentScene);
        PersistentScene.AddRoot(root);
        MarkDrawOrderDirty();
    }

    /// <summary>The first live component of the type on a shown object, active scene first, then the persistent objects.</summary>
    public T? FindFirst<T>() where T : class => FindFirst<T>(null);

    /// <summary>
    /// The first live component of the type on a shown object that <paramref name="match"/> accepts (null: any), active
    /// scene first, then the persistent objects. Walks the tree by index: no garbage, so it may be asked every frame.
    /// </summary>
    public T? FindFirst<T>(Func<T, bool>? match) where T : class =>
        FindFirstIn(ActiveScene.Roots, match) ?? FindFirstIn(PersistentScene.Roots, match);

    private static T? FindFirstIn<T>(IReadOnlyList<SceneObject> objects, Func<T, bool>? match) where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsShown)
            {
                var comps = o.ComponentList;
                for (var k = 0; k < comps.Count; k++)
                    if (comps[k] is T t && comps[k].IsAlive && (match is null || match(t))) return t;
            }
            if (FindFirstIn(o.ChildList, match) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every live component of the type on shown objects.</summary>
    public IEnumerable<T> FindAll<T>(bool includeHidden = false) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.AllObjects())
            {
                if (!includeHidden && !o.IsShown) continue;
                foreach (var c in o.Components)
                    if (c is T t && c.IsAlive) yield return t;
            }
    }

    /// <summary>The active scene, then the persistent scene.</summary>
    public IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    /// <summary>Finds an object by path ("/A/B") or name in the active scene, then among persistent objects.</summary>
    public SceneObject? Find(string pathOrName) => ActiveScene.Find(pathOrName) ?? PersistentScene.Find(pathOrName);

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene load; it happens near the end of the current frame, replacing the active scene.</summary>
    public void LoadScene(string name) => _requestedScene = name;

    /// <summary>
    /// Says that the scene <paramref name="name"/> comes next (its load follows in a moment), so that whoever shows the
    /// game can get its art ready (<see cref="SceneComing"/>). Changes nothing in the game; a name that is no scene is
    /// not passed on. A later call, or a load of another scene, makes an earlier one stale.
    /// </summary>
    public void PrepareScene(string name)
    {
        if (Scenes.Contains(name)) SceneComing?.Invoke(name);
    }

    /// <summary>Loads a scene now, replacing the active one. Returns false (and logs) when no scene has that name.</summary>
    public bool LoadSceneNow(string name)
    {
        _current = this;
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene.Name}'.");
            return false;
        }
        var next = new Scene(name, this);
        bool built;
        try { built = Scenes.Build(name, next, Log); }
        catch (Exception e)
        {
            Log.Error($"Scene '{name}' could not be built: {e.Message}");
            built = false;
        }
        if (!built) return false;

        UnloadScene(ActiveScene);
        ActiveScene = next;
        MarkDrawOrderDirty();
        WakeScene(next);
        SceneLoaded?.Invoke(next);
        return true;
    }

    private void UnloadScene(Scene scene)
    {
        foreach (var o in scene.AllObjects().ToList())
            DestroyObjectNow(o, detach: false);
        scene.IsLoaded = false;
        _listsDirty = true;
    }

    /// <summary>Wakes every shown object of a freshly built scene: Awake then OnEnable for each component, in tree order.</summary>
    internal void WakeScene(Scene scene)
    {
        foreach (var o in scene.AllObjects().ToList())
            if (o.IsShown) WakeObject(o);
    }

    /// <summary>Wakes an object tree built with <see cref="Scene.CreateObjectUnwoken"/> once its components are attached.</summary>
    public void WakeTree(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants().ToList())
            if (o.IsShown) WakeObject(o);
    }

    private void WakeObject(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (!c.Awoken)
            {
                c.Awoken = true;
                Invoke(c, static x => x.Awake(), "Awake");
                if (!o.IsShown || c.IsDestroyed) continue;
            }
            if (c.Enabled && !c.EnabledCalled && o.IsShown && !c.IsDestroyed) EnableNow(c);
        }
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.IsShown) WakeObject(c.Owner);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Owner.IsShown) return;
        if (c.Enabled)
        {
            if (!c.Awoken) { WakeObject(c.Owner); return; }
            if (!c.EnabledCalled) EnableNow(c);
        }
        else if (c.EnabledCalled)
        {
            DisableNow(c);
        }
    }

    internal void OnShownChanged(SceneObject obj, bool shown)
    {
        if (shown)
        {
            foreach (var o in obj.SelfAndDescendants().ToList())
                if (o.IsShown) WakeObject(o);
        }
        else
        {
            foreach (var o in obj.SelfAndDescendants().ToList())
                foreach (var c in o.Components.ToArray())
                    if (c.EnabledCalled) DisableNow(c);
            Routines.StopUnder(obj);
        }
        MarkDrawOrderDirty();
    }

    private void EnableNow(Component c)
    {
        c.EnabledCalled = true;
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate && !c.InUpdateList) { c.InUpdateList = true; _updateList.Add(c); }
        if (info.HasFixedUpdate && !c.InFixedList) { c.InFixedList = true; _fixedList.Add(c); }
        if (!c.Started) _pendingStart.Add(c);
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    private void DisableNow(Component c)
    {
        c.EnabledCalled = false;
        if (c.InUpdateList || c.InFixedList) _listsDirty = true;
        c.InUpdateList = false;
        c.InFixedList = false;
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    private void DestroyObjectNow(SceneObject o, bool detach)
    {
        if (o.IsDestroyed) return;
        foreach (var c in o.Components.ToArray())
            DestroyComponentNow(c, removeFromObject: false);
        o.IsDestroyed = true;
        if (detach) o.RemoveFromParentRaw();
    }

    private void DestroyComponentNow(Component c, bool removeFromObject)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) DisableNow(c);
        Routines.StopAll(c);
        if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        _listsDirty = true;
        if (removeFromObject) c.Owner.RemoveComponentRaw(c);
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            var comps = _pendingDestroyComponents.ToArray();
            _pendingDestroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c, removeFromObject: true);

            var objs = _pendingDestroyObjects.ToArray();
            _pendingDestroyObjects.Clear();
            foreach (var root in objs)
            {
                if (root.IsDestroyed) continue;
                var all = root.SelfAndDescendants().ToList();
                foreach (var o in all) DestroyObjectNow(o, detach: false);
                root.RemoveFromParentRaw();
                MarkDrawOrderDirty();
            }
        }
    }

    private void CompactLists()
    {
        if (!_listsDirty) return;
        _updateList.RemoveAll(c => !c.InUpdateList || c.IsDestroyed);
        _fixedList.RemoveAll(c => !c.InFixedList || c.IsDestroyed);
        _listsDirty = false;
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed || c.DestroyRequested || c.Owner.DestroyRequested) continue;
            if (!c.IsActiveAndEnabled) { continue; }
            c.Started = true;
            Invoke(c, static x => x.Start(), "Start");
        }
    }

    // ---------------------------------------------------------------- the loop

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time (clamped to 0.25 s).</summary>
    public void Frame(double realSeconds)
    {
        _current = this;
        var unscaled = (float)Math.Clamp(realSeconds, 0, 0.25);
        var dt = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = dt;
        Time.UnscaledNow += unscaled;
        Time.Now += dt;

        TakeKeyPresses();
        _standIns.Pump();
        RunPendingStarts();
        Access.Tick();
        _pointer.Route();

        Time.FixedAccumulator += dt;
        var steps = 0;
        while (Time.FixedAccumulator + 1e-9 >= GameTime.FixedStep)
        {
            if (steps == GameTime.MaxFixedStepsPerFrame) { Time.FixedAccumulator = 0; break; }
            Time.FixedAccumulator -= GameTime.FixedStep;
            steps++;
            for (var i = 0; i < _fixedList.Count; i++)
            {
                var c = _fixedList[i];
                if (c.InFixedList && !c.IsDestroyed) Invoke(c, static x => x.FixedUpdate(), "FixedUpdate");
            }
            _physics?.Step(GameTime.FixedStep);
        }

        RunPendingStarts();
        for (var i = 0; i < _updateList.Count; i++)
        {
            var c = _updateList[i];
            if (c.InUpdateList && !c.IsDestroyed && c.Started) Invoke(c, static x => x.Update(), "Update");
        }

        Routines.Tick();
        _tweens.Tick(dt, unscaled);
        _animators.Tick(dt);
        _particles.Tick(dt);
        _services.TickSound();

        if (_requestedScene is { } name)
        {
            _requestedScene = null;
            LoadSceneNow(name);
        }

        Access.UpdateHighlight();
        FlushDestroyed();
        CompactLists();
    }

    /// <summary>Advances the manual clock: runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> have passed.</summary>
    public void Step(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        var frames = Math.Max(1, (int)Math.Round(seconds / frameSeconds));
        StepFrames(frames, frameSeconds);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameSeconds"/> each, as the headless host runs them.</summary>
    public void StepFrames(int count, double frameSeconds = 1.0 / 60.0)
    {
        for (var i = 0; i < count; i++) RunHeadlessFrame(frameSeconds, _steppedDrawList);
    }

    private readonly DrawList _steppedDrawList = new();

    /// <summary>
    /// One frame as a host without a window runs it: the frame, then its draw list built into <paramref name="drawList"/>
    /// (so drawing code runs) and shown nowhere. <see cref="HeadlessHost"/> and <see cref="StepFrames"/> both run frames so.
    /// </summary>
    internal void RunHeadlessFrame(double seconds, DrawList drawList)
    {
        Frame(seconds);
        BuildDrawList(drawList);
    }

    /// <summary>The draw list of the last frame run by <see cref="Step"/> or <see cref="StepFrames"/>.</summary>
    public DrawList SteppedDrawList => _steppedDrawList;

    // ---------------------------------------------------------------- drawing

    private bool _drawOrderDirty = true;

    internal void MarkDrawOrderDirty() => _drawOrderDirty = true;

    /// <summary>
    /// Fills <paramref name="list"/> with this frame's draw items: active scene, then persistent objects, sorted by draw order
    /// then tree order. Each renderer's order is read once, in the walk that collects it (a UI renderer gets its canvas from
    /// the walk, not by climbing the tree), and the sort compares plain keys; a list already in order is not sorted.
    /// </summary>
    public void BuildDrawList(DrawList list)
    {
        list.Clear();
        CollectRenderersInTreeOrder(_rendererScratch, _orderScratch);
        var count = _rendererScratch.Count;
        if (_sortKeys.Length < count)
        {
            _sortKeys = new long[Math.Max(count, _sortKeys.Length * 2)];
            _sortRenderers = new Renderer[_sortKeys.Length];
        }
        var sorted = true;
        for (var i = 0; i < count; i++)
        {
            // Order in the high half, tree index in the low half: unique keys, so an unstable sort keeps tree order.
            _sortKeys[i] = ((long)_orderScratch[i] << 32) | (uint)i;
            _sortRenderers[i] = _rendererScratch[i];
            if (i > 0 && _sortKeys[i] < _sortKeys[i - 1]) sorted = false;
        }
        if (!sorted) Array.Sort(_sortKeys, _sortRenderers, 0, count);
        for (var i = 0; i < count; i++)
        {
            var r = _sortRenderers[i];
            try { r.EmitDraw(list); }
            catch (Exception e) { ReportException(e, r, "EmitDraw"); }
        }
        Array.Clear(_sortRenderers, 0, count); // hold no renderer of an unloaded scene
        _rendererScratch.Clear();
        _drawOrderDirty = false;
    }

    /// <summary>Shown, enabled renderers in tree order.</summary>
    public IReadOnlyList<Renderer> RenderersInTreeOrder()
    {
        var into = new List<Renderer>();
        CollectRenderersInTreeOrder(into, new List<int>());
        return into.ToArray();
    }

    private long[] _sortKeys = new long[256];
    private Renderer[] _sortRenderers = new Renderer[256];
    private readonly List<int> _orderScratch = new();

    /// <summary>
    /// Fills <paramref name="into"/> with the shown, enabled renderers of the loaded scenes in tree order, and
    /// <paramref name="orders"/> with each one's draw order, read once here (a renderer whose order throws is reported and
    /// left out). The walk carries the nearest canvas down, so a UI renderer need not climb the tree for its order.
    /// </summary>
    internal void CollectRenderersInTreeOrder(List<Renderer> into, List<int> orders)
    {
        into.Clear();
        orders.Clear();
        var roots = ActiveScene.Roots; // by index, not foreach over the interfaces: no garbage every frame
        for (var i = 0; i < roots.Count; i++) CollectRenderers(roots[i], null, into, orders);
        roots = PersistentScene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectRenderers(roots[i], null, into, orders);
    }

    private void CollectRenderers(SceneObject o, Canvas? canvas, List<Renderer> into, List<int> orders)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.IsDestroyed) { canvas = c; break; }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || !r.Enabled || r.IsDestroyed) continue;
            int order;
            try { order = r.OrderUnder(canvas); }
            catch (Exception e) { ReportException(e, r, "DrawOrder"); continue; }
            into.Add(r);
            orders.Add(order);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) CollectRenderers(children[i], canvas, into, orders);
    }

    // ---------------------------------------------------------------- camera

    /// <summary>The first shown camera of the active scene (or the persistent objects); null means the default view centred on the origin.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].IsAlive && _cameras[i].Owner.IsShown) return _cameras[i];
            return null;
        }
    }

    private readonly List<Camera> _cameras = new();

    internal void CameraEnabled(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void CameraDisabled(Camera camera) => _cameras.Remove(camera);

    /// <summary>Converts reference-pixel screen coordinates (1440 × 720, origin top-left) to world coordinates through the main camera.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var cam = MainCamera;
        return cam is null ? Camera.ScreenToWorld(screen, Vector2.Zero, 5f) : cam.ScreenToWorld(screen);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = MainCamera;
        return cam is null ? Camera.WorldToScreen(world, Vector2.Zero, 5f) : cam.WorldToScreen(world);
    }

    // ---------------------------------------------------------------- errors

    /// <summary>Raised for every exception caught from a component callback.</summary>
    public event Action<Exception, Component?, string>? ExceptionCaught;

    /// <summary>Logs an exception thrown by game code; the game goes on.</summary>
    public void ReportException(Exception e, Component? where, string what)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var place = where is null ? "" : $" in {where.GetType().Name} on {where.OwnerOrNull?.Path ?? "(detached)"}";
        Log.Error($"{e.GetType().Name}{place} ({what}): {e.Message}");
        ExceptionCaught?.Invoke(e, where, what);
    }

    /// <summary>Calls game code, catching and reporting what it throws.</summary>
    public void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportException(e, c, what); }
    }
}
