using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// A tween prepared in scene data on an object; code plays, pauses, restarts and plays it backwards.
/// <para>
/// Scene data (set by name): <see cref="Property"/>; <see cref="From"/>/<see cref="To"/> for position and scale,
/// <see cref="FromValue"/>/<see cref="ToValue"/> for rotation, alpha and fill, <see cref="FromColor"/>/<see cref="ToColor"/>
/// for colour; <see cref="Duration"/>, <see cref="Delay"/>, <see cref="Ease"/>, <see cref="Loops"/>, <see cref="LoopType"/>,
/// <see cref="PlayOnStart"/>, <see cref="Relative"/>, <see cref="UseUnscaledTime"/>, <see cref="Target"/> and the
/// <see cref="OnComplete"/> bindings. Example:
/// <c>{ "Property": "LocalRotation", "FromValue": -15, "ToValue": 15, "Duration": 0.25, "Ease": "InOutSine", "Loops": -1, "LoopType": "Yoyo" }</c>.
/// </para>
/// <para>
/// The timeline: the tween runs <see cref="Loops"/> times (0 or 1: once; -1: without end) of <see cref="Duration"/>
/// seconds each. It sits at the start until first played, and while playing it moves forward or backward along the
/// timeline and writes the animated value once per frame (after the timed routines). Reaching the end forward completes
/// it: it stops there and calls <see cref="OnComplete"/> once. Reaching the start backward stops it there, silently.
/// </para>
/// <para>
/// A disabled or hidden tween keeps its place and direction but does not advance; it goes on when shown again.
/// A destroyed one (or one whose scene unloaded) is dropped.
/// </para>
/// </summary>
public sealed class PresetTween : Component
{
    private bool _everPlayed;
    private bool _playing;
    private bool _backwards;
    private int _loop;
    private float _local;
    private float _delayLeft;

    private bool _baseCaptured;
    private Vector3 _baseVector;
    private float _baseValue;

    private Renderer? _tint;
    private UiImage? _image;
    private bool _reportedMissingTarget;

    internal bool Listed;
    internal bool Live;

    // ---------------------------------------------------------------- scene data

    /// <summary>What is animated.</summary>
    public TweenProperty Property { get; set; } = TweenProperty.LocalPosition;

    /// <summary>Start value of a position or scale tween.</summary>
    public Vector3 From { get; set; }

    /// <summary>End value of a position or scale tween.</summary>
    public Vector3 To { get; set; }

    /// <summary>Start value of a rotation (degrees), alpha or fill tween.</summary>
    public float FromValue { get; set; }

    /// <summary>End value of a rotation (degrees), alpha or fill tween.</summary>
    public float ToValue { get; set; }

    /// <summary>Start colour of a colour tween.</summary>
    public Color FromColor { get; set; } = Color.White;

    /// <summary>End colour of a colour tween.</summary>
    public Color ToColor { get; set; } = Color.White;

    /// <summary>Seconds of one run.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds of waiting before a forward run that begins at the very start (first play, restart). Playing backwards never waits.</summary>
    public float Delay { get; set; }

    /// <summary>The curve of each run.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>How many runs: 0 or 1 once, -1 without end, n runs in all.</summary>
    public int Loops { get; set; }

    /// <summary>How runs after the first go on.</summary>
    public LoopType LoopType { get; set; } = LoopType.Restart;

    /// <summary>Plays the tween when the component starts (before its first frame).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>
    /// When set, the from/to values of position, rotation, scale, alpha and fill are offsets from the value the
    /// target had when the tween was first played (or restarted, or played backwards). Colour tweens ignore it.
    /// </summary>
    public bool Relative { get; set; }

    /// <summary>Advance on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The object animated; null means this component's own object.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Called, in order, each time the tween completes forward. An endless tween never completes.</summary>
    public List<Binding> OnComplete { get; set; } = new();

    /// <summary>Raised right after the <see cref="OnComplete"/> bindings, each time the tween completes forward.</summary>
    public event Action<PresetTween>? Completed;

    // ---------------------------------------------------------------- state

    /// <summary>
    /// Seconds without input after which an endless pulse (<see cref="Loops"/> -1, <see cref="LoopType"/> Yoyo or
    /// Restart) settles: it runs on to the start of its next cycle, where it shows its start value, and waits there; the
    /// first input plays it on from there. 0 (the default): it never settles. For a title's breathing logo and button,
    /// which need not pulse on for a child who has wandered off (what else the scene does goes on).
    /// </summary>
    public float SettleAfterIdle { get; set; }

    /// <summary>True while a pulse has settled at its start, waiting for input (<see cref="SettleAfterIdle"/>).</summary>
    public bool IsSettled => _settled;

    private bool _settled;

    /// <summary>Whether the game has been left alone long enough for this tween to settle.</summary>
    private bool SettleDue => SettleAfterIdle > 0f && Loops < 0 && LoopType != LoopType.Incremental
                              && Runtime.Pointer.IdleSeconds >= SettleAfterIdle;

    /// <summary>True while the tween is moving (its delay included), forward or backward.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while it moves (or, paused, would move) towards its start.</summary>
    public bool IsBackwards => _backwards;

    /// <summary>True when it stands at the end of its last run, having completed.</summary>
    public bool IsComplete => _everPlayed && IsAtEnd;

    /// <summary>Seconds along the timeline from its start, the delay not counted (an endless tween counts only its last one or two runs).</summary>
    public float Elapsed => _loop * EffectiveDuration + _local;

    /// <summary>
    /// Where the tween stands, 0 (start) to 1 (end of the last run). For an endless tween: the place within the current run.
    /// </summary>
    public float Position
    {
        get
        {
            var d = EffectiveDuration;
            var runs = Runs;
            if (runs <= 0) return Math.Clamp(_local / d, 0f, 1f);
            return Math.Clamp((_loop * d + _local) / (runs * d), 0f, 1f);
        }
    }

    /// <summary>The run the tween is in, from 0 (an endless tween, other than incremental, keeps only whether it is odd).</summary>
    public int LoopIndex => _loop;

    /// <summary>Total runs: 1 or more, or 0 for an endless tween.</summary>
    private int Runs => Loops < 0 ? 0 : Math.Max(1, Loops);

    private float EffectiveDuration => Duration > 1e-5f ? Duration : 1e-5f;

    private bool IsAtStart => _loop == 0 && _local <= 0f;

    private bool IsAtEnd => Runs > 0 && _loop >= Runs - 1 && _local >= EffectiveDuration;

    // ---------------------------------------------------------------- operations

    /// <summary>
    /// Plays the tween. Never played (or standing at its start): runs forward from the start, after <see cref="Delay"/>.
    /// Paused part-way: goes on from where it is, in the direction it had. Already playing, or complete: nothing
    /// (a complete tween stays at its end; use <see cref="Restart"/> to run it again).
    /// </summary>
    public void Play()
    {
        if (_playing) return;
        CaptureBase();
        if (_everPlayed && !_backwards && _delayLeft > 0f)
        {
            _playing = true;
            return;
        }
        if (!_everPlayed || IsAtStart)
        {
            BeginAtStart();
            return;
        }
        if (!_backwards && IsAtEnd) return;
        _playing = true;
    }

    /// <summary>Stops the tween where it is; <see cref="Play"/> goes on from there. The value is no longer written.</summary>
    public void Pause()
    {
        _playing = false;
        _settled = false;
    }

    /// <summary>Jumps to the start (writing the start value at once) and plays forward, after <see cref="Delay"/>, from wherever it was.</summary>
    public void Restart()
    {
        CaptureBase();
        BeginAtStart();
    }

    /// <summary>Runs from where it is towards its start and stops there. A tween still at its start stays there.</summary>
    public void PlayBackwards()
    {
        CaptureBase();
        _settled = false;
        _delayLeft = 0f;
        _backwards = true;
        _playing = _everPlayed && !IsAtStart;
    }

    /// <summary>Runs from where it is towards its end. At the start: like <see cref="Play"/>; complete: nothing.</summary>
    public void PlayForward()
    {
        if (_everPlayed && _backwards && !IsAtStart)
        {
            CaptureBase();
            _backwards = false;
            _playing = !IsAtEnd;
            return;
        }
        Play();
    }

    /// <summary>
    /// Jumps to the end of its last run, writing the end value at once, and stops there, complete (its completion bindings
    /// do not run). For a thing out of view that must look as if it had played meanwhile. An endless tween: nothing.
    /// </summary>
    public void JumpToEnd()
    {
        var runs = Runs;
        if (runs <= 0) return;
        CaptureBase();
        _everPlayed = true;
        _backwards = false;
        _delayLeft = 0f;
        _loop = runs - 1;
        _local = EffectiveDuration;
        _playing = false;
        Apply();
    }

    /// <summary>Jumps back to its start, writing the start value at once, and stops there (as if played backwards to the end).</summary>
    public void JumpToStart()
    {
        CaptureBase();
        _settled = false;
        _backwards = true;
        _delayLeft = 0f;
        _loop = 0;
        _local = 0f;
        _playing = false;
        Apply();
    }

    private void BeginAtStart()
    {
        _settled = false;
        _everPlayed = true;
        _backwards = false;
        _loop = 0;
        _local = 0f;
        _delayLeft = Delay;
        _playing = true;
        Apply();
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Joins the runtime's running tweens.</summary>
    protected internal override void OnEnable() => Runtime.Tweens.Register(this);

    /// <summary>Leaves the running tweens; the place along the timeline is kept.</summary>
    protected internal override void OnDisable() => Runtime.Tweens.Unregister(this);

    /// <summary>Plays the tween if <see cref="PlayOnStart"/> is set.</summary>
    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Moves the tween by one frame and writes its value. Called by the runtime after the timed routines.</summary>
    internal void Advance(float dt, float unscaledDt)
    {
        if (!_playing) return;
        if (_settled)
        {
            if (SettleDue) return;
            _settled = false;
        }
        var step = UseUnscaledTime ? unscaledDt : dt;
        if (_delayLeft > 0f)
        {
            _delayLeft -= step;
            if (_delayLeft > 0f) return;
            step = -_delayLeft;
            _delayLeft = 0f;
        }

        var d = EffectiveDuration;
        var runs = Runs;
        var completed = false;
        if (!_backwards)
        {
            _local += step;
            if (_local >= d)
            {
                var whole = (int)(_local / d);
                if (whole < 1) whole = 1;
                if (runs > 0 && _loop + whole > runs - 1)
                {
                    _loop = runs - 1;
                    _local = d;
                    _playing = false;
                    completed = true;
                }
                else
                {
                    _loop += whole;
                    _local = MathF.Max(0f, _local - whole * d);
                    if (runs == 0 && LoopType != LoopType.Incremental) _loop &= 1;
                    // A pulse left alone settles where a cycle starts (a yoyo's even run: the start value).
                    if ((LoopType == LoopType.Restart || (_loop & 1) == 0) && SettleDue)
                    {
                        _local = 0f;
                        _settled = true;
                    }
                }
            }
        }
        else
        {
            _local -= step;
            if (_local < 0f && _loop > 0)
            {
                var whole = (int)MathF.Ceiling(-_local / d);
                if (whole < 1) whole = 1;
                if (whole > _loop)
                {
                    _loop = 0;
                    _local = 0f;
                }
                else
                {
                    _loop -= whole;
                    _local = MathF.Min(d, _local + whole * d);
                }
            }
            if (_loop == 0 && _local <= 0f)
            {
                _local = 0f;
                _playing = false;
            }
        }

        Apply();
        if (completed) RaiseComplete();
    }

    private void RaiseComplete()
    {
        for (var i = 0; i < OnComplete.Count; i++) OnComplete[i].Invoke();
        Completed?.Invoke(this);
    }

    // ---------------------------------------------------------------- values

    private SceneObject TargetObject => Target ?? Owner;

    private void CaptureBase()
    {
        if (_baseCaptured || !Relative) return;
        var target = TargetObject;
        if (!target.IsAlive()) return;
        _baseCaptured = true;
        switch (Property)
        {
            case TweenProperty.LocalPosition: _baseVector = target.LocalPosition; break;
            case TweenProperty.LocalScale: _baseVector = target.LocalScale; break;
            case TweenProperty.LocalRotation: _baseValue = target.LocalRotation; break;
            case TweenProperty.ImageAlpha:
                if (ResolveTint() is { } r) _baseValue = Tint.Get(r).A;
                break;
            case TweenProperty.ImageFill:
                if (ResolveImage() is { } img) _baseValue = img.FillAmount;
                break;
        }
    }

    /// <summary>Writes the value for the current place on the timeline.</summary>
    private void Apply()
    {
        var target = TargetObject;
        if (!target.IsAlive()) return;

        var d = EffectiveDuration;
        var p = Math.Clamp(_local / d, 0f, 1f);
        if (LoopType == LoopType.Yoyo && (_loop & 1) == 1) p = 1f - p;
        var e = Easing.Evaluate(Ease, p);
        var inc = LoopType == LoopType.Incremental ? _loop : 0;

        switch (Property)
        {
            case TweenProperty.LocalPosition:
                target.LocalPosition = VectorAt(e, inc);
                break;
            case TweenProperty.LocalScale:
                target.LocalScale = VectorAt(e, inc);
                break;
            case TweenProperty.LocalRotation:
                target.LocalRotation = ValueAt(e, inc);
                break;
            case TweenProperty.ImageAlpha:
                if (ResolveTint() is { } r) Tint.Set(r, Tint.Get(r) with { A = ValueAt(e, inc) });
                break;
            case TweenProperty.ImageFill:
                if (ResolveImage() is { } img) img.FillAmount = ValueAt(e, inc);
                break;
            case TweenProperty.Color:
                if (ResolveTint() is { } c) Tint.Set(c, Color.Lerp(FromColor, ToColor, e));
                break;
        }
    }

    private Vector3 VectorAt(float e, int inc)
    {
        var v = e == 1f && inc == 0 ? To : e == 0f && inc == 0 ? From : From + (To - From) * (e + inc);
        return Relative ? _baseVector + v : v;
    }

    private float ValueAt(float e, int inc)
    {
        var v = e == 1f && inc == 0 ? ToValue : e == 0f && inc == 0 ? FromValue : FromValue + (ToValue - FromValue) * (e + inc);
        return Relative ? _baseValue + v : v;
    }

    private Renderer? ResolveTint()
    {
        if (_tint is { IsDestroyed: false } && _tint.OwnerOrNull == TargetObject) return _tint;
        _tint = Tint.Find(TargetObject);
        if (_tint is null) ReportMissing("an image, sprite view or text label");
        return _tint;
    }

    private UiImage? ResolveImage()
    {
        if (_image is { IsDestroyed: false } && _image.OwnerOrNull == TargetObject) return _image;
        _image = TargetObject.GetComponent<UiImage>();
        if (_image is null) ReportMissing("an image");
        return _image;
    }

    private void ReportMissing(string what)
    {
        if (_reportedMissingTarget) return;
        _reportedMissingTarget = true;
        Log.Error($"PresetTween on {Owner.Path}: {TargetObject.Path} has no {what} for its {Property} tween.");
    }
}
