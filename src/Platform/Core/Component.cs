using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace RescueStation.Platform;

/// <summary>
/// A piece of behaviour attached to a <see cref="SceneObject"/>. Public fields are scene data.
/// Call order for one component:
///   Awake (once, the first time its object is shown) → OnEnable (each time it becomes enabled and shown)
///   → Start (once, before its first Update) → FixedUpdate / Update each step and frame while enabled and shown
///   → OnDisable (when disabled or hidden) → OnDestroy (at the end of the frame it was destroyed in, or when its scene unloads).
/// Per-frame work is opt-in: only components that override Update or FixedUpdate are called each frame or step.
/// Every callback runs on the game thread; an exception in one is logged and the game goes on.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool InUpdateList;
    internal bool InFixedList;
    internal bool DestroyRequested;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal SceneObject? OwnerOrNull => _owner;

    public GameRuntime Runtime => Owner.Runtime;

    /// <summary>True once the component (or its object) has been destroyed, or its scene unloaded.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The liveness test: attached, not destroyed, and its scene still loaded.</summary>
    public bool IsAlive => _owner is not null && !IsDestroyed && !_owner.IsDestroyed && _owner.Scene.IsLoaded;

    /// <summary>Enabled flag. A disabled component gets no frame calls and no events; its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _owner?.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object shown.</summary>
    public bool IsActiveAndEnabled => _enabled && _owner is not null && _owner.IsShown;

    public string Name => Owner.Name;

    public string Tag => Owner.Tag;

    internal void Attach(SceneObject owner) => _owner = owner;

    // ---------------------------------------------------------------- callbacks

    /// <summary>Once, the first time the object is shown (after the whole scene is built, at a scene load).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled while its object is shown.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled-and-shown.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the first frame call, at the start of the next frame after it was first enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame while enabled and shown.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every fixed physics step of 0.02 s while enabled and shown, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>When the component or its object is destroyed, or its scene unloads.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A solid contact of this object's body began (raised on both sides).</summary>
    protected internal virtual void OnContactBegin(ContactInfo contact) { }

    /// <summary>A solid contact of this object's body ended.</summary>
    protected internal virtual void OnContactEnd(ContactInfo contact) { }

    /// <summary>Another body entered this object's trigger, or this body entered another's trigger.</summary>
    protected internal virtual void OnTriggerEnter(ContactInfo contact) { }

    /// <summary>Every physics step while a body is inside a trigger (raised for the trigger and the body).</summary>
    protected internal virtual void OnTriggerStay(ContactInfo contact) { }

    /// <summary>A body left a trigger.</summary>
    protected internal virtual void OnTriggerExit(ContactInfo contact) { }

    /// <summary>Contact routine: when overridden to return a routine, one is started anew for each contact-begin event.</summary>
    protected internal virtual IEnumerator? ContactBeginRoutine(ContactInfo contact) => null;

    /// <summary>Contact routine started anew for each trigger-enter event.</summary>
    protected internal virtual IEnumerator? TriggerEnterRoutine(ContactInfo contact) => null;

    // ---------------------------------------------------------------- routines

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs now, up to its first wait.
    /// A routine started while the object is hidden never runs. Hiding or destroying the object ends it.
    /// </summary>
    public TimedRoutine StartRoutine(IEnumerator routine, string? name = null) => Runtime.Routines.Start(this, routine, name);

    /// <summary>Starts a routine from a method's name: the method must return <see cref="IEnumerator"/> and take no arguments.</summary>
    public TimedRoutine? StartRoutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Runtime.Log.Error($"{GetType().Name} on {Owner.Path} has no routine '{methodName}'.");
            return null;
        }
        return StartRoutine((IEnumerator)m.Invoke(this, null)!, methodName);
    }

    /// <summary>Stops every routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Runtime.Routines.StopByName(this, name);

    public void StopRoutine(TimedRoutine routine) => routine.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // ---------------------------------------------------------------- shortcuts

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public ILog Log => Runtime.Log;

    public GameTime Time => Runtime.Time;

    public override string ToString() => _owner is null ? GetType().Name : $"{GetType().Name} on {_owner.Path}";
}
