using System.Globalization;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// A seeded monkey: taps, holds and drags over the current scene, as a small child would. Targets are mostly the shown,
/// interactable buttons and press-and-hold controls (<see cref="PointerRelay"/>) and the screen centres of draggable objects (those with a drag handler), plus random points;
/// the game's own buttons change scenes now and then, like any others. A full-screen ad is closed (after a short look)
/// and the consent dialog answered as a child would, so the monkey never gets stuck behind them. It stops at the first
/// exception caught from game code or the first error-log line that no allowed text matches. After the last event it
/// waits out the game's pending work (routines such as a loading overlay, a requested scene load, ad and consent
/// callbacks) for up to <see cref="SettleSeconds"/>, so an error still on its way is reported, not lost. The same seed
/// on the same content gives the same events.
/// </summary>
public sealed class Monkey
{
    /// <summary>Name of the full-screen ad's close button (drawn by the stand-ins in the persistent scene).</summary>
    public const string AdCloseName = "AdClose";

    public const string ConsentAgreeName = "ConsentAgree";

    public const string ConsentDeclineName = "ConsentDecline";

    private readonly GameRuntime _rt;
    private readonly IScenarioHost _frames;
    private readonly Random _random;
    private readonly string[] _allowed;
    private readonly ManualPointer _pointer = new();
    private readonly Queue<MonkeyEvent> _events = new();
    private int _eventsBegun;
    private string? _failure;
    private double _failedAt;
    private bool _settling;
    private bool _failedWhileSettling;
    private bool _exception;
    private MonkeyEvent _current;

    /// <summary>After the last event, how long (game seconds) the monkey waits at most for pending work to finish.</summary>
    public double SettleSeconds { get; set; } = 10;

    /// <summary>
    /// How many of the latest events the monkey keeps (and its result lists): enough for any failure's report, while a run
    /// of millions of events holds no more memory than one of a thousand.
    /// </summary>
    public const int HistoryLimit = 1000;

    /// <summary>How many of the latest log lines a monkey run's log keeps (<see cref="MemoryLog"/>'s limit).</summary>
    public const int LogLimit = 1000;

    /// <summary>The window of time before a failure whose events the result names.</summary>
    public const double RecentSeconds = 5;

    /// <summary>Frames without pending work that end the wait after the last event early.</summary>
    private const int QuietFrames = 30;

    /// <param name="runtime">The runtime; its pointer is replaced by the monkey's.</param>
    /// <param name="log">The runtime's log, watched for error lines.</param>
    /// <param name="frames">Runs one 1/60 s frame (headless, or the window).</param>
    /// <param name="seed">The seed of every random choice.</param>
    /// <param name="allowed">Error lines containing any of these texts do not count (exceptions always count).</param>
    public Monkey(GameRuntime runtime, MemoryLog log, IScenarioHost frames, int seed, IEnumerable<string> allowed)
    {
        _rt = runtime;
        _frames = frames;
        _random = new Random(seed);
        _allowed = allowed.Where(a => a.Length > 0).ToArray();
        _current = new MonkeyEvent(0, "start", Vector2.Zero, null, null, runtime.ActiveScene.Name);
        foreach (var earlier in log.Entries.ToArray()) OnLogLine(earlier); // errors of the set-up count as the start's
        log.Written += OnLogLine;
        runtime.ExceptionCaught += OnException;
    }

    /// <summary>Keys only: every event is a key through the switch scanning (no pointer at all).</summary>
    public bool KeysOnly { get; set; }

    /// <summary>Written for each event before it runs.</summary>
    public Action<MonkeyEvent>? Trace { get; set; }

    /// <summary>The first counted failure so far (a start scene that logged errors shows here before <see cref="Run"/>).</summary>
    public string? Failure => _failure;

    /// <summary>Makes <paramref name="events"/> events (ad closes and consent answers count as events), stopping at the first failure.</summary>
    public MonkeyResult Run(int events)
    {
        _rt.Pointer.Input = _pointer;
        _current = _current with { Scene = _rt.ActiveScene.Name };
        if (_failure is not null) return Result();
        try
        {
            for (var n = 1; n <= events; n++)
            {
                PlanAndDo(n);
                Idle();
            }
            Settle();
        }
        catch (StopMonkey) { }
        return Result();
    }

    private MonkeyResult Result()
    {
        var events = _events.ToArray();
        if (_failure is null) return new MonkeyResult(_eventsBegun, null, null, events);
        var recent = events.Where((e, i) => e.Time >= _failedAt - RecentSeconds || i >= events.Length - 3).ToArray();
        return new MonkeyResult(_eventsBegun, _current, _failure, events)
        {
            FailedAt = _failedAt,
            WhileSettling = _failedWhileSettling,
            LastEvents = recent,
        };
    }

    /// <summary>After the last event: frames until nothing is pending for a while, or <see cref="SettleSeconds"/> have passed.</summary>
    private void Settle()
    {
        _settling = true;
        var end = _rt.Time.UnscaledNow + SettleSeconds;
        var quiet = 0;
        while (_rt.Time.UnscaledNow < end && quiet < QuietFrames)
        {
            Frame();
            quiet = HasPendingWork() ? 0 : quiet + 1;
        }
    }

    private bool HasPendingWork() =>
        _rt.Routines.Count > 0 || _rt.RequestedScene is not null || _rt.Tweens.ActiveBuiltCount > 0 || _rt.StandIns.Pending > 0;

    // ---------------------------------------------------------------- events

    private void PlanAndDo(int n)
    {
        if (KeysOnly)
        {
            PlanAndPressKey(n);
            return;
        }
        var scene = _rt.ActiveScene.Name;
        // When both are up (an interstitial on the way into the title, whose consent dialog then opens over it), the
        // one on top is answered first: a press on the ad's cross under the dialog would reach the dialog, never the ad.
        if (Shown(AdCloseName) is { } shownClose && Reaches(shownClose))
        {
            // A child looks at the ad for a moment, then finds the cross (unless the ad went away meanwhile).
            Frames(_random.Next(20, 150));
            if (Shown(AdCloseName) is { } close && Reaches(close))
            {
                Tap(Begin(n, "close the ad", Center(close), null, close.Path, scene));
                return;
            }
        }
        if (Shown(ConsentAgreeName) is not null)
        {
            var agree = _random.NextDouble() < 0.6;
            Frames(_random.Next(10, 60));
            if (Shown(agree ? ConsentAgreeName : ConsentDeclineName) is { } answer)
            {
                Tap(Begin(n, "answer consent", Center(answer), null, answer.Path, scene));
                return;
            }
        }
        scene = _rt.ActiveScene.Name;

        var buttons = ButtonTargets();
        var draggables = DraggableTargets();
        var roll = _random.NextDouble();
        if (roll < 0.25)
        {
            var (from, name) = draggables.Count > 0 && _random.NextDouble() < 0.75 ? Pick(draggables) : PickAny(buttons, draggables);
            var to = RandomPoint();
            Drag(Begin(n, "drag", from, to, name, scene), _random.Next(8, 40));
        }
        else if (roll < 0.40)
        {
            var (at, name) = PickAny(buttons, draggables);
            Hold(Begin(n, "hold", at, null, name, scene), _random.Next(20, 150));
        }
        else
        {
            var (at, name) = PickAny(buttons, draggables);
            Tap(Begin(n, "tap", at, null, name, scene));
        }
    }

    /// <summary>
    /// A key, as a child with switches or a keyboard plays: 40 % Space (the next target), 25 % Enter (choose), 10 % Enter
    /// held 0.3–2.5 s (a pedal, a flight button, the gate's tile), 15 % an arrow, 10 % Tab or Shift+Tab. Each event is
    /// named with the marked object (the scanning's highlight) when it began.
    /// </summary>
    private void PlanAndPressKey(int n)
    {
        var scene = _rt.ActiveScene.Name;
        var marked = _rt.Access.Current;
        var at = marked?.Point ?? Vector2.Zero;
        var on = marked?.Object.Path;
        var roll = _random.NextDouble();
        string[] keys;
        var frames = 1;
        if (roll < 0.40) keys = ["Space"];
        else if (roll < 0.65) keys = ["Enter"];
        else if (roll < 0.75) { keys = ["Enter"]; frames = _random.Next(20, 150); }
        else if (roll < 0.90) keys = [Arrows[_random.Next(Arrows.Length)]];
        else keys = _random.NextDouble() < 0.7 ? ["Tab"] : ["LeftShift", "Tab"];
        var kind = "key " + string.Join('+', keys) + (frames > 1 ? string.Create(CultureInfo.InvariantCulture, $" hold {frames / 60.0:0.00}") : "");
        Begin(n, kind, at, null, on, scene);
        foreach (var k in keys) _rt.SetKeyDown(k, true);
        Frames(frames);
        foreach (var k in keys) _rt.SetKeyDown(k, false);
        Frame();
    }

    private static readonly string[] Arrows = ["Left", "Right", "Up", "Down"];

    private MonkeyEvent Begin(int n, string kind, Vector2 at, Vector2? to, string? target, string scene)
    {
        _current = new MonkeyEvent(n, kind, at, to, target, scene) { Time = _rt.Time.UnscaledNow };
        _events.Enqueue(_current);
        if (_events.Count > HistoryLimit) _events.Dequeue();
        _eventsBegun++;
        Trace?.Invoke(_current);
        return _current;
    }

    /// <summary>Mostly a button, sometimes a draggable object, sometimes anywhere.</summary>
    private (Vector2 At, string? Name) PickAny(List<(Vector2, string)> buttons, List<(Vector2, string)> draggables)
    {
        var r = _random.NextDouble();
        if (buttons.Count > 0 && r < 0.7) return Pick(buttons);
        if (draggables.Count > 0 && r < 0.8) return Pick(draggables);
        return (RandomPoint(), null);
    }

    private (Vector2, string?) Pick(List<(Vector2 At, string Name)> list)
    {
        var (at, name) = list[_random.Next(list.Count)];
        return (at, name);
    }

    private Vector2 RandomPoint() =>
        new((float)(_random.NextDouble() * Camera.ReferenceWidth), (float)(_random.NextDouble() * Camera.ReferenceHeight));

    private List<(Vector2, string)> ButtonTargets()
    {
        var list = new List<(Vector2, string)>();
        foreach (var b in _rt.FindAll<Button>())
        {
            if (!b.Interactable || !b.Enabled) continue;
            var c = Center(b.Owner);
            if (OnScreen(c)) list.Add((c, b.Owner.Path));
        }
        // Press-and-hold controls (pedals, flight buttons, the hydrant) look like buttons to a child: without them a
        // drive, which only its pedals end, kept the monkey for hundreds of events.
        foreach (var r in _rt.FindAll<PointerRelay>())
        {
            if (!r.Enabled) continue;
            var c = Center(r.Owner);
            if (OnScreen(c) && !list.Exists(e => e.Item2 == r.Owner.Path)) list.Add((c, r.Owner.Path));
        }
        return list;
    }

    private List<(Vector2, string)> DraggableTargets()
    {
        var list = new List<(Vector2, string)>();
        foreach (var c in _rt.FindAll<Component>())
        {
            if (c is not (IDragBeginHandler or IDragMoveHandler or IDragEndHandler) || !c.Enabled) continue;
            var at = Center(c.Owner);
            if (OnScreen(at) && !list.Exists(e => e.Item2 == c.Owner.Path)) list.Add((at, c.Owner.Path));
        }
        return list;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Camera.ReferenceWidth && p.Y <= Camera.ReferenceHeight;

    /// <summary>A press at the object's centre would reach it (or a part of it), not something drawn over it.</summary>
    private bool Reaches(SceneObject o)
    {
        for (var hit = _rt.Pointer.HitTest(Center(o)); hit is not null; hit = hit.Parent)
            if (hit == o) return true;
        return false;
    }

    private SceneObject? Shown(string name)
    {
        foreach (var o in _rt.PersistentScene.AllObjects())
            if (o.Name == name && o.IsShown) return o;
        return null;
    }

    private Vector2 Center(SceneObject o) => _rt.ScreenCenterOf(o);

    // ---------------------------------------------------------------- pointer actions

    private void Tap(MonkeyEvent e) => Driver.Tap(e.At);

    private void Hold(MonkeyEvent e, int frames)
    {
        Driver.Hold(frames, e.At);
        Driver.Release();
    }

    private void Drag(MonkeyEvent e, int steps) => Driver.Drag(e.At, e.To!.Value, steps);

    private PointerDriver Driver => _driver ??= new PointerDriver(_pointer, Frame);

    private PointerDriver? _driver;

    /// <summary>Between events: a short pause, now and then a long one (overlays finish, ads arrive).</summary>
    private void Idle() => Frames(_random.NextDouble() < 0.06 ? _random.Next(120, 300) : _random.Next(2, 45));

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    private void Frame()
    {
        _frames.RunFrame();
        if (_failure is not null) throw new StopMonkey();
    }

    // ---------------------------------------------------------------- failures

    private void OnLogLine(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || _failure is not null) return;
        foreach (var a in _allowed)
            if (entry.Message.Contains(a, StringComparison.Ordinal)) return;
        _failure = "error: " + entry.Message;
        MarkFailureTime();
    }

    private void MarkFailureTime()
    {
        _failedAt = _rt.Time.UnscaledNow;
        _failedWhileSettling = _settling;
    }

    private void OnException(Exception e, Component? where, string what)
    {
        if (_exception) return;
        _exception = true;
        var place = where is null ? "" : $" in {where.GetType().Name} on {where.OwnerOrNull?.Path ?? "(detached)"}";
        // An exception outranks an error line logged earlier in the same frame.
        if (_failure is null || !_failure.StartsWith("exception", StringComparison.Ordinal))
        {
            if (_failure is null) MarkFailureTime();
            _failure = $"exception {e.GetType().Name}{place} ({what}): {e.Message}\n{e.StackTrace}";
        }
    }

    private sealed class StopMonkey : Exception;
}
