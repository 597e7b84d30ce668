using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// An object of a scene: a node of the transform tree with components.
/// Transforms are 2D with a kept z: position (x, y, z), rotation in degrees about z, scale (x, y, z).
/// Sibling order is drawing order (a later sibling draws on top).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _worldDirty = true;
    private Matrix3x2 _world;
    private float _worldRotation;
    private Vector3 _worldScale;
    private float _worldZ;

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; set; }

    /// <summary>The tag that props use to recognise each other ("Untagged" when none).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene that owns this object (the runtime's persistent scene for persistent objects).</summary>
    public Scene Scene { get; internal set; }

    public GameRuntime Runtime => Scene.Runtime;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself (the per-frame walks index it without interface calls).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>The children as the list itself.</summary>
    internal List<SceneObject> ChildList => _children;

    /// <summary>Size of the object's rectangle in its own local units (reference pixels under a canvas, world units elsewhere).</summary>
    public Vector2 Size { get; set; }

    /// <summary>Where the object's origin sits inside its rectangle, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>True once the object has been destroyed (at the end of the frame its destruction was asked in) or its scene unloaded.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all of its parents are active, and it is alive.</summary>
    public bool IsShown
    {
        get
        {
            if (IsDestroyed) return false;
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object. Components get enabled/disabled calls; hiding ends the routines of every component below.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasShown = IsShown;
        _activeSelf = active;
        var shown = IsShown;
        if (wasShown != shown) Runtime.OnShownChanged(this, shown);
    }

    /// <summary>Shows the object (bindable from scene data).</summary>
    public void Show() => SetActive(true);

    /// <summary>Hides the object (bindable from scene data).</summary>
    public void Hide() => SetActive(false);

    /// <summary>A path from the scene root: "/Canvas/Panel/Button".</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var o = this; o is not null; o = o.Parent) parts.Push(o.Name);
            return "/" + string.Join('/', parts);
        }
    }

    // ---------------------------------------------------------------- hierarchy

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex => Parent is null ? Scene.RootIndexOf(this) : Parent._children.IndexOf(this);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        var list = Parent is null ? Scene.RootList : Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene.Runtime.MarkDrawOrderDirty();
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of its scene).
    /// With <paramref name="keepWorld"/> the world position, rotation and size stay as they were.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null)
        {
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{Path}' under its own descendant '{parent.Path}'.");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasShown = IsShown;

        if (Parent is null) Scene.RemoveRoot(this); else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
            parent._children.Add(this);
        }

        MarkWorldDirty();
        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            _localRotation = NormalizeAngle(worldRot - (parent?.Rotation ?? 0f));
            MarkWorldDirty();
            Position = worldPos;
        }
        Scene.Runtime.MarkDrawOrderDirty();
        var shown = IsShown;
        if (wasShown != shown) Runtime.OnShownChanged(this, shown);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    internal void AddChildRaw(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkWorldDirty();
    }

    internal void RemoveFromParentRaw()
    {
        if (Parent is null) Scene.RemoveRoot(this); else Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>Finds a descendant by name, or by a relative path "A/B/C" of child names. Depth-first, first match.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            SceneObject? cur = this;
            foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                cur = cur?._children.FirstOrDefault(c => c.Name == part);
                if (cur is null) return null;
            }
            return cur;
        }
        foreach (var c in _children)
        {
            if (c.Name == nameOrPath) return c;
            var deep = c.Find(nameOrPath);
            if (deep is not null) return deep;
        }
        return null;
    }

    /// <summary>This object and every descendant, depth-first in sibling order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component. If the object is shown, the component wakes and is enabled at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.OwnerOrNull is not null) throw new InvalidOperationException("The component is attached already.");
        component.Attach(this);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches without waking, for scene builders: the runtime wakes the whole scene once it is built.</summary>
    public void AddComponentDeferred(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of the type on this object or a descendant (depth-first).</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeHidden && !o.IsShown) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    /// <summary>World position; z is the sum of local z values along the chain.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return new Vector3(_world.Translation, _worldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Parent.UpdateWorld();
            Matrix3x2.Invert(Parent._world, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local, value.Z - Parent._worldZ);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = NormalizeAngle(value - (Parent?.Rotation ?? 0f));
    }

    /// <summary>World scale as the product of the local scales along the chain.</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    /// <summary>The matrix from this object's local space to world space (row-vector convention).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return _world;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
            _worldZ = _localPosition.Z;
        }
        else
        {
            Parent.UpdateWorld();
            _world = local * Parent._world;
            _worldRotation = NormalizeAngle(_localRotation + Parent._worldRotation);
            _worldScale = _localScale * Parent._worldScale;
            _worldZ = _localPosition.Z + Parent._worldZ;
        }
        _worldDirty = false;
    }

    internal void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirtyForce();
    }

    private void MarkWorldDirtyForce()
    {
        _worldDirty = true;
        foreach (var c in _children) c.MarkWorldDirtyForce();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Brings an angle into (-180, 180].</summary>
    public static float NormalizeAngle(float degrees)
    {
        var a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }

    public override string ToString() => Path;
}
