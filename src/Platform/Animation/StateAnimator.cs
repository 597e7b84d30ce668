namespace RescueStation.Platform;

/// <summary>
/// Plays named keyframed states (<see cref="States"/>, scene data) on its object and the objects below it.
/// <para>
/// One state plays at a time. Each frame, after the tweens, the animator advances its state by the scaled frame time
/// (times <see cref="Speed"/> and the state's own speed) and writes every track's value at that time: position,
/// rotation, scale and colour interpolate between keys (each key's ease shapes the way to the next one); sprite and
/// active switch at each key. A looping state starts over after its length; a holding state writes its last frame
/// once and then leaves its targets alone.
/// </para>
/// <para>
/// A disabled animator, or one on a hidden object, holds its pose and its place in the state, and goes on from there
/// when enabled again. When it is enabled (or starts) with no state yet, it plays <see cref="DefaultState"/> (if set).
/// </para>
/// </summary>
public sealed class StateAnimator : Component
{
    private AnimatorState? _current;
    private float _time;
    private float _length;
    private bool _holding;
    private HashSet<string>? _reportedUnknown;

    internal bool Listed;
    internal bool Live;

    /// <summary>The states, by name.</summary>
    public List<AnimatorState> States { get; set; } = new();

    /// <summary>The state played when the animator is first enabled; empty for none.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>Multiplies the time of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The name of the state playing (or holding its last frame); empty before any state was played.</summary>
    public string CurrentState => _current?.Name ?? "";

    /// <summary>Seconds into the current pass of the current state.</summary>
    public float StateTime => _time;

    /// <summary>True once a state that does not loop has reached its end and holds its last frame.</summary>
    public bool IsHolding => _holding;

    /// <summary>True when a state of that name exists.</summary>
    public bool HasState(string name) => FindState(name) is not null;

    /// <summary>
    /// Plays the named state from its start. When that state is already the current one, nothing changes: a looping
    /// state keeps going and a finished one keeps holding its last frame (so closing a panel that is closed already
    /// does not jump it open first). An unknown name logs an error (once per name) and keeps the current state.
    /// A disabled animator records the state and starts it when enabled.
    /// </summary>
    public void Play(string state)
    {
        if (_current is not null && _current.Name == state) return;
        Replay(state);
    }

    /// <summary>Plays the named state from its start, even when it is the current one.</summary>
    public void Replay(string state)
    {
        var s = FindState(state);
        if (s is null)
        {
            _reportedUnknown ??= new HashSet<string>(StringComparer.Ordinal);
            if (_reportedUnknown.Add(state))
                Log.Error($"StateAnimator on {Owner.Path} has no state '{state}'; it stays in '{CurrentState}'.");
            return;
        }
        Enter(s);
    }

    private AnimatorState? FindState(string name)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _time = 0f;
        _holding = false;
        var length = 0f;
        foreach (var track in state.Tracks)
        {
            track.ResolvedFor = null;
            track.Resolved = null;
            track.ResolvedTint = null;
            SortKeys(track.Keys);
            if (track.Keys.Count > 0) length = MathF.Max(length, track.Keys[^1].Time);
        }
        _length = state.Length > 0f ? state.Length : length;
    }

    private static void SortKeys(List<AnimatorKey> keys)
    {
        // Stable insertion sort: keys are few and usually in order already.
        for (var i = 1; i < keys.Count; i++)
        {
            var k = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].Time > k.Time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = k;
        }
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Joins the running animators; with no state yet, plays <see cref="DefaultState"/>.</summary>
    protected internal override void OnEnable()
    {
        Runtime.Animators.Register(this);
        if (_current is null && !string.IsNullOrEmpty(DefaultState)) Play(DefaultState);
    }

    /// <summary>With no state yet (the default set after the animator was enabled), plays <see cref="DefaultState"/>.</summary>
    protected internal override void Start()
    {
        if (_current is null && !string.IsNullOrEmpty(DefaultState)) Play(DefaultState);
    }

    /// <summary>Leaves the running animators; the pose and the place in the state are kept.</summary>
    protected internal override void OnDisable() => Runtime.Animators.Unregister(this);

    // ---------------------------------------------------------------- frame

    /// <summary>Advances the current state by one frame and writes its pose. Called by the runtime after the tweens.</summary>
    internal void Advance(float dt)
    {
        var state = _current;
        if (state is null || _holding) return;

        _time += dt * Speed * state.Speed;
        var finished = false;
        if (state.Loop)
        {
            if (_length > 0f)
            {
                _time %= _length;
                if (_time < 0f) _time += _length;
            }
            else _time = 0f;
        }
        else if (_time >= _length)
        {
            _time = _length;
            finished = true;
        }
        else if (_time < 0f) _time = 0f;

        Sample(state, _time);
        if (finished) _holding = true;
    }

    private void Sample(AnimatorState state, float t)
    {
        var tracks = state.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Keys.Count == 0) continue;
            var target = ResolveTarget(track);
            if (target is null) continue;
            SampleTrack(track, target, t);
            // An active key may have hidden this animator's own object, or a track may have destroyed it.
            if (_current != state || !Live) return;
        }
    }

    private static void SampleTrack(AnimatorTrack track, SceneObject target, float t)
    {
        var keys = track.Keys;
        switch (track.Property)
        {
            case AnimatedProperty.Sprite:
            {
                var k = keys[DiscreteIndex(keys, t)];
                if (track.ResolvedTint is { } r)
                {
                    var current = r is UiImage img ? img.Sprite : r is SpriteView sv ? sv.Sprite : null;
                    if (!ReferenceEquals(current, k.Sprite)) Tint.SetSprite(r, k.Sprite);
                }
                return;
            }
            case AnimatedProperty.Active:
                target.SetActive(keys[DiscreteIndex(keys, t)].Active);
                return;
        }

        Segment(keys, t, out var a, out var b, out var u);
        switch (track.Property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = a.Vector + (b.Vector - a.Vector) * u;
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = a.Vector + (b.Vector - a.Vector) * u;
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = a.Value + (b.Value - a.Value) * u;
                break;
            case AnimatedProperty.Color:
                if (track.ResolvedTint is { } r) Tint.Set(r, Color.Lerp(a.Color, b.Color, u));
                break;
        }
    }

    /// <summary>The last key at or before <paramref name="t"/> (the first key before it).</summary>
    private static int DiscreteIndex(List<AnimatorKey> keys, float t)
    {
        var index = 0;
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time <= t) index = i;
            else break;
        }
        return index;
    }

    /// <summary>The keys around <paramref name="t"/> and the eased place between them.</summary>
    private static void Segment(List<AnimatorKey> keys, float t, out AnimatorKey a, out AnimatorKey b, out float u)
    {
        var i = DiscreteIndex(keys, t);
        a = keys[i];
        if (i + 1 >= keys.Count || t <= a.Time)
        {
            b = a;
            u = 0f;
            return;
        }
        b = keys[i + 1];
        var span = b.Time - a.Time;
        u = span <= 0f ? 1f : Easing.Evaluate(a.Ease, (t - a.Time) / span);
    }

    private SceneObject? ResolveTarget(AnimatorTrack track)
    {
        if (track.ResolvedFor == this)
        {
            var cached = track.Resolved;
            if (cached is null || cached.IsDestroyed) return null;
            return cached;
        }
        track.ResolvedFor = this;
        track.Resolved = FindPath(Owner, track.Path);
        track.ResolvedTint = null;
        if (track.Resolved is null)
        {
            Log.Error($"StateAnimator on {Owner.Path}: state '{CurrentState}' animates '{track.Path}', which does not resolve from it.");
            return null;
        }
        if (track.Property is AnimatedProperty.Sprite or AnimatedProperty.Color)
        {
            track.ResolvedTint = Tint.Find(track.Resolved);
            if (track.ResolvedTint is null || (track.Property == AnimatedProperty.Sprite && track.ResolvedTint is TextLabel))
            {
                track.ResolvedTint = null;
                var what = track.Property == AnimatedProperty.Sprite ? "an image or sprite view" : "an image, sprite view or text label";
                Log.Error($"StateAnimator on {Owner.Path}: '{track.Path}' has no {what} for state '{CurrentState}'.");
            }
        }
        return track.Resolved;
    }

    /// <summary>
    /// Follows child names from <paramref name="root"/>: "" is the root itself, "A/B" is child B of child A, and ".."
    /// steps to the parent (a panel's animator may sit on a child of the panel it slides).
    /// </summary>
    internal static SceneObject? FindPath(SceneObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var current = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "..")
            {
                if (current.Parent is null) return null;
                current = current.Parent;
                continue;
            }
            SceneObject? next = null;
            var children = current.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Name == part) { next = children[i]; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }
}
