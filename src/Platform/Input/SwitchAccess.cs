using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Switch and keyboard access: a large, soft highlight moves over what can be touched in the scene (buttons, doors,
/// props, figures), and choosing plays a press through the pointer router, so it does exactly what a finger does.
/// <list type="bullet">
/// <item>Moving: Space or Tab to the next target (Shift+Tab to the one before), the arrow keys to the nearest target in
/// that direction; in <see cref="ScanMode.OneSwitch"/> the highlight also moves by itself.</item>
/// <item>Choosing: Enter (two switches), any other key (one switch). A tap target is pressed while the key is held; a
/// held control holds while the key is held (one switch: the first choice holds, the next lets go); a figure or a
/// dragged prop is picked up (a press and a short drag), then the highlight moves over the places it can go
/// (<see cref="IScanPlaces"/>, then the spot it came from), carrying it along, and choosing lets go there: the
/// same drag end and landing as a finger's.</item>
/// </list>
/// Off until <see cref="Enabled"/> is set (the parents' corner) or a scanning key is pressed for the first time.
/// Runs at the start of each frame, before the pointer is routed; while it plays a press its pointer replaces the
/// window's (<see cref="DrivesPointer"/>).
/// </summary>
public sealed class SwitchAccess
{
    /// <summary>The keys that turn the scanning on and move or choose with it.</summary>
    public static readonly IReadOnlyList<string> ScanKeys = ["Space", "Enter", "Tab", "Left", "Right", "Up", "Down"];

    /// <summary>Keys the host keeps for itself, never a choice.</summary>
    private static readonly HashSet<string> HostKeys = new(StringComparer.Ordinal) { "M", "F3", "F11", "LeftShift", "RightShift", "Escape" };

    /// <summary>How far the pointer moves after the press that picks a figure up, so a drag begins (reference pixels).</summary>
    public const float PickUpLift = 18f;

    /// <summary>Frames a carried figure takes to glide to the next place.</summary>
    public const int GlideFrames = 12;

    private readonly GameRuntime _rt;
    private readonly List<TouchTarget> _targets = new();
    private readonly List<SceneObject> _placeScratch = new();
    private readonly Queue<PointerState> _steps = new();
    private ScanHighlight? _highlight;
    private bool _enabled;
    private TouchTarget? _current;
    private Scene? _scene;
    private double _nextRefreshAt;
    private double _nextAutoStepAt;

    private bool _driving;
    private PointerState _pointer;
    private string? _holdKey;
    private bool _toggleHeld;
    private SceneObject? _carried;
    private TouchTarget _pickedFrom;
    private bool _releaseAfterSteps;
    private bool _pickingUp;

    /// <summary>The preference the parents' corner keeps the choice in: 0 off, 1 two switches, 2 one switch.</summary>
    public const string PreferenceKey = "switchAccess";

    /// <summary>The preference of the one-switch pace, in tenths of a second.</summary>
    public const string PaceKey = "switchAccessPace";

    /// <summary>The one-switch paces the parents' corner offers, in seconds.</summary>
    public static readonly IReadOnlyList<double> Paces = [1.0, 1.5, 2.0, 3.0];

    private IPreferences? _prefsRead;

    internal SwitchAccess(GameRuntime runtime) => _rt = runtime;

    /// <summary>The parents' corner's choice: 0 off, 1 two switches, 2 one switch (as <see cref="PreferenceKey"/> keeps it).</summary>
    public int Setting => !_enabled ? 0 : Mode == ScanMode.TwoSwitch ? 1 : 2;

    /// <summary>Sets the parents' corner's choice and keeps it in the preferences.</summary>
    public void SetSetting(int setting)
    {
        setting = Math.Clamp(setting, 0, 2);
        Mode = setting == 2 ? ScanMode.OneSwitch : ScanMode.TwoSwitch;
        Enabled = setting != 0;
        _rt.Device.Preferences.SetInt(PreferenceKey, setting);
    }

    /// <summary>Sets the one-switch pace (seconds) and keeps it in the preferences.</summary>
    public void SetPace(double seconds)
    {
        StepSeconds = Math.Clamp(seconds, 0.5, 10);
        _rt.Device.Preferences.SetInt(PaceKey, (int)Math.Round(StepSeconds * 10));
    }

    /// <summary>Takes the parents' choice from the preferences once per preferences object (a host may set them after start).</summary>
    private void ReadPreferences()
    {
        var prefs = _rt.Device.Preferences;
        _prefsRead = prefs;
        var setting = prefs.GetInt(PreferenceKey, 0);
        if (setting is 1 or 2)
        {
            Mode = setting == 2 ? ScanMode.OneSwitch : ScanMode.TwoSwitch;
            Enabled = true;
        }
        var pace = prefs.GetInt(PaceKey, 0);
        if (pace > 0) StepSeconds = Math.Clamp(pace / 10.0, 0.5, 10);
    }

    /// <summary>Whether the scanning is on (the highlight shown, the keys act).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) Stop();
            else _nextRefreshAt = 0;
        }
    }

    /// <summary>Two switches or one.</summary>
    public ScanMode Mode { get; set; } = ScanMode.TwoSwitch;

    /// <summary>The one-switch pace: real seconds between two steps of the highlight.</summary>
    public double StepSeconds { get; set; } = 1.5;

    /// <summary>Whether the first press of a scanning key turns the scanning on (true; a host may turn it off).</summary>
    public bool TurnOnByKey { get; set; } = true;

    /// <summary>The marked target, if any.</summary>
    public TouchTarget? Current => _current;

    /// <summary>The carried figure or prop, while one is carried.</summary>
    public SceneObject? Carried => _carried;

    /// <summary>The targets the highlight moves over now (the places while something is carried).</summary>
    public IReadOnlyList<TouchTarget> Targets => _targets;

    /// <summary>The highlight's root object once it was made (its children are the frame's bars).</summary>
    public SceneObject? Highlight => _highlight?.Root;

    /// <summary>While it plays a press: the pointer state for this frame.</summary>
    internal bool DrivesPointer(out PointerState state)
    {
        state = _pointer;
        return _driving;
    }

    // ---------------------------------------------------------------- each frame

    /// <summary>Reads the keys and moves or chooses (at the start of the frame, before the pointer is routed).</summary>
    internal void Tick()
    {
        if (!ReferenceEquals(_prefsRead, _rt.Device.Preferences)) ReadPreferences();
        if (!_enabled)
        {
            if (!TurnOnByKey || !AnyPressed(ScanKeys)) return;
            Enabled = true;
            Refresh(keep: false);
            return; // the first press only shows where the highlight is
        }

        FinishIfDone();
        if (_scene != _rt.ActiveScene)
        {
            _scene = _rt.ActiveScene;
            Stop();
            _nextRefreshAt = 0;
        }

        var now = _rt.Time.UnscaledNow;
        if (_steps.Count == 0 && _carried is null && _holdKey is null && !_toggleHeld && now >= _nextRefreshAt) Refresh(keep: true);

        var shift = _rt.IsKeyDown("LeftShift") || _rt.IsKeyDown("RightShift");
        var moved = false;
        if (_rt.WasKeyPressed("Tab")) { Step(shift ? -1 : 1); moved = true; }
        else if (_rt.WasKeyPressed("Right")) moved = MoveToward(new Vector2(1, 0));
        else if (_rt.WasKeyPressed("Left")) moved = MoveToward(new Vector2(-1, 0));
        else if (_rt.WasKeyPressed("Down")) moved = MoveToward(new Vector2(0, 1));
        else if (_rt.WasKeyPressed("Up")) moved = MoveToward(new Vector2(0, -1));

        string? choose = null;
        if (Mode == ScanMode.TwoSwitch)
        {
            if (!moved && _rt.WasKeyPressed("Space")) { Step(1); moved = true; }
            if (_rt.WasKeyPressed("Enter")) choose = "Enter";
        }
        else
        {
            foreach (var key in _rt.KeysPressed)
                if (key is not ("Tab" or "Left" or "Right" or "Up" or "Down") && !HostKeys.Contains(key)) { choose = key; break; }
            if (moved) _nextAutoStepAt = now + StepSeconds;
            else if (now >= _nextAutoStepAt && _holdKey is null && !_toggleHeld && _steps.Count == 0)
            {
                if (_nextAutoStepAt > 0) Step(1);
                _nextAutoStepAt = now + StepSeconds;
            }
        }

        if (choose is not null) Choose(choose);
        AdvancePointer();
    }

    /// <summary>Places the highlight on the marked target (after the frame's movement, before drawing).</summary>
    internal void UpdateHighlight()
    {
        if (!_enabled)
        {
            _highlight?.Hide();
            return;
        }
        if (_current is { } t && t.Object.IsAlive() && t.Object.IsShown)
            (_highlight ??= new ScanHighlight(_rt)).Show(t.Min, t.Max, _rt.Time.UnscaledNow, _carried is not null);
        else _highlight?.Hide();
    }

    // ---------------------------------------------------------------- moving

    private void Refresh(bool keep)
    {
        _nextRefreshAt = _rt.Time.UnscaledNow + 0.25;
        var before = _current?.Object;
        _rt.Pointer.CollectTouchTargets(_targets);
        _targets.RemoveAll(t => IsSkipped(t.Object));
        SortForScanning(_targets);
        var index = before is null ? -1 : _targets.FindIndex(t => t.Object == before);
        if (_rt.Time.UnscaledNow < _lookForNewUntil)
        {
            // What a choice brought out is marked next: anything, once the chosen thing has gone (the sponge from its
            // icon); something to carry, while it stays (the figures from the panel). A pager's arrow keeps the mark.
            var chosenGone = index < 0;
            var fresh = _targets.FindIndex(t => !_beforeChoice.Contains(t.Object) && (chosenGone || t.Kind == TouchKind.Carry));
            if (fresh >= 0)
            {
                _current = _targets[fresh];
                _lookForNewUntil = 0;
                return;
            }
        }
        if (index >= 0 && keep) _current = _targets[index];
        else _current = _targets.Count > 0 ? _targets[0] : null;
    }

    private readonly HashSet<SceneObject> _beforeChoice = new();
    private double _lookForNewUntil;

    /// <summary>
    /// Buttons first, then other things to tap or hold, then what is carried, and last the things that only answer a
    /// tap with a sound or a sparkle (a painted cloud, a picture on the wall); in reading order within each. So a child
    /// with a switch meets the doors and controls before the room's decoration.
    /// </summary>
    private static void SortForScanning(List<TouchTarget> targets)
    {
        // A picture that only passes its tap on to another control (a door's sign opens the door) is that control
        // again: the switch meets the control once.
        targets.RemoveAll(t => t.Object.GetComponent<Button>() is { } b && RelayTo(b) is { } other && targets.Exists(o => o.Object == other));
        static int Rank(TouchTarget t) => t.Kind switch
        {
            TouchKind.Tap when t.Object.GetComponent<Button>() is { } b => OnlyAnswers(b) ? 3 : 0,
            TouchKind.Tap or TouchKind.Hold => 1,
            _ => 2,
        };
        targets.Sort((a, b) =>
        {
            var c = Rank(a).CompareTo(Rank(b));
            if (c != 0) return c;
            // Rows of 120 reference pixels, then left to right.
            c = ((int)(a.Point.Y / 120)).CompareTo((int)(b.Point.Y / 120));
            return c != 0 ? c : a.Point.X.CompareTo(b.Point.X);
        });
    }

    /// <summary>The control a button passes its click on to (a binding to another button's Click, the rest answers only), or null.</summary>
    private static SceneObject? RelayTo(Button button)
    {
        SceneObject? to = null;
        foreach (var b in button.OnClick)
        {
            if (b.Target is Button other && other != button && b.MethodName == nameof(Button.Click)) to = other.Owner;
            else if (b.Target is not (SoundSource or PresetTween or StateAnimator or ParticleEmitter)) return null;
        }
        return to;
    }

    /// <summary>A button whose every click binding only plays a sound, a tween, an animation state or particles.</summary>
    private static bool OnlyAnswers(Button button)
    {
        if (button.OnClick.Count == 0) return false;
        foreach (var b in button.OnClick)
            if (b.Target is not (SoundSource or PresetTween or StateAnimator or ParticleEmitter)) return false;
        return true;
    }

    /// <summary>The ads themselves (banners, a full-screen ad's card) are never marked: a child scanning the station does not land on an ad; a full-screen ad's close button is.</summary>
    private static bool IsSkipped(SceneObject o) => o.Name is "AdBanner" or "AdLargeBanner" or "AdCard";

    private void Step(int by)
    {
        if (_carried is null && _holdKey is null && !_toggleHeld) Refresh(keep: true);
        else if (_carried is not null && !_pickingUp) BuildPlaces(); // places come and go while carrying (a raised bubble)
        if (_targets.Count == 0) { _current = null; return; }
        var index = _current is { } c ? _targets.FindIndex(t => t.Object == c.Object && t.Point == c.Point) : -1;
        if (index < 0 && _current is { } gone && _carried is not null)
        {
            // The marked place has gone: on to the first one after it in scanning order.
            index = _targets.FindIndex(t => ReadingKey(t) > ReadingKey(gone)) - by;
            if (index < -1) index = _targets.Count - 1;
        }
        index = index < 0 && by > 0 ? 0
            : index < 0 ? _targets.Count - 1
            : ((index + by) % _targets.Count + _targets.Count) % _targets.Count;
        MarkTarget(_targets[index]);
    }

    private static long ReadingKey(TouchTarget t) => (long)(t.Point.Y / 120) * 100000 + (long)Math.Max(0, t.Point.X);

    /// <summary>The nearest target whose centre lies in the direction (within 60° of it), weighing distance across double.</summary>
    private bool MoveToward(Vector2 direction)
    {
        if (_carried is null && _holdKey is null && !_toggleHeld) Refresh(keep: true);
        if (_targets.Count == 0) return false;
        if (_current is not { } c) { MarkTarget(_targets[0]); return true; }
        var from = (c.Min + c.Max) / 2;
        TouchTarget? best = null;
        var bestScore = float.MaxValue;
        foreach (var t in _targets)
        {
            if (t.Object == c.Object && t.Point == c.Point) continue;
            var d = (t.Min + t.Max) / 2 - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (across > along * 1.75f) continue;
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = t; }
        }
        if (best is { } b) MarkTarget(b);
        return true;
    }

    private void MarkTarget(TouchTarget t)
    {
        _current = t;
        if (_carried is not null) Glide(t.Point);
    }

    // ---------------------------------------------------------------- choosing

    private void Choose(string key)
    {
        if (_carried is not null)
        {
            if (_current is { } place) Glide(place.Point);
            _releaseAfterSteps = true;
            return;
        }
        if (_toggleHeld)
        {
            _toggleHeld = false;
            _steps.Enqueue(_pointer with { Down = false });
            return;
        }
        if (_holdKey is not null || _driving) return; // a press still playing
        Refresh(keep: true);
        if (_current is not { } t) return;

        _driving = true;
        _pointer = new PointerState(t.Point, false, true);
        _beforeChoice.Clear();
        foreach (var x in _targets) _beforeChoice.Add(x.Object);
        _lookForNewUntil = t.Kind == TouchKind.Carry ? 0 : _rt.Time.UnscaledNow + 1.5;
        switch (t.Kind)
        {
            case TouchKind.Carry:
                _steps.Enqueue(new PointerState(t.Point, true, true));
                for (var i = 1; i <= 3; i++) _steps.Enqueue(new PointerState(t.Point - new Vector2(0, PickUpLift * i / 3f), true, true));
                _carried = t.Object;
                _pickedFrom = t;
                _pickingUp = true;
                break;
            default:
                _steps.Enqueue(new PointerState(t.Point, true, true));
                if (Mode == ScanMode.TwoSwitch) _holdKey = key;
                else if (t.Kind == TouchKind.Hold) _toggleHeld = true;
                else _steps.Enqueue(new PointerState(t.Point, false, true));
                break;
        }
    }

    /// <summary>After the pick-up: the places the carried object can go, then the spot it came from.</summary>
    private void BuildPlaces()
    {
        _targets.Clear();
        _placeScratch.Clear();
        if (_carried is null) return;
        foreach (var c in _carried.Components)
        {
            if (c is not IScanPlaces places || !c.IsAlive) continue;
            try { places.CollectPlaces(_placeScratch); }
            catch (Exception e) { _rt.ReportException(e, c, nameof(IScanPlaces.CollectPlaces)); }
        }
        foreach (var o in _placeScratch)
        {
            if (!o.IsAlive() || !o.IsShown || _targets.Exists(t => t.Object == o)) continue;
            Vector2 min, max, point;
            if (_rt.Pointer.ScreenRect(o, out min, out max)) point = (min + max) / 2;
            else
            {
                point = _rt.WorldToScreen(new Vector2(o.Position.X, o.Position.Y));
                (min, max) = (point - new Vector2(50), point + new Vector2(50));
            }
            if (point.X < 0 || point.Y < 0 || point.X > 1440 || point.Y > 720) continue;
            _targets.Add(new TouchTarget(o, TouchKind.Place, point, min, max));
        }
        SortForScanning(_targets);
        _targets.Add(_pickedFrom with { Kind = TouchKind.Place, Point = _pickedFrom.Point - new Vector2(0, PickUpLift) });
        _placeScratch.Clear();
    }

    /// <summary>Carries the held pointer to a point; a glide still under way is cut short and goes on from where it is.</summary>
    private void Glide(Vector2 to)
    {
        if (!_pickingUp) _steps.Clear();
        var from = _steps.Count > 0 ? _steps.Last().Position : _pointer.Position;
        for (var i = 1; i <= GlideFrames; i++)
        {
            var k = i / (float)GlideFrames;
            var eased = k * k * (3 - 2 * k);
            _steps.Enqueue(new PointerState(Vector2.Lerp(from, to, eased), true, true));
        }
    }

    /// <summary>This frame's pointer: the next queued step, or the held state; drops the pointer once a press has ended.</summary>
    private void AdvancePointer()
    {
        if (!_driving) return;
        if (_steps.Count > 0)
        {
            _pointer = _steps.Dequeue();
            if (_steps.Count == 0 && _pickingUp)
            {
                _pickingUp = false;
                // The pick-up has played: the highlight moves over the places, and the carried object with it.
                BuildPlaces();
                MarkTarget(_targets[0]);
            }
            return;
        }
        if (_carried is not null)
        {
            // Taken by what it touched (the egg in the pan, the rubbish in the bin): let go where the pointer is.
            if (!_carried.IsAlive() || !_carried.IsShown) _releaseAfterSteps = true;
            if (!_releaseAfterSteps) return;
            _releaseAfterSteps = false;
            var carried = _carried;
            _carried = null;
            _pointer = _pointer with { Down = false };
            _steps.Clear();
            _current = null;
            _targets.Clear();
            _pendingMark = carried;
            _lookForNewUntil = _rt.Time.UnscaledNow + 1.5; // what the landing brought out is marked next
            return;
        }
        if (_holdKey is not null)
        {
            if (_rt.IsKeyDown(_holdKey)) return;
            _holdKey = null;
            _pointer = _pointer with { Down = false };
            return;
        }
        if (_toggleHeld) return;
        if (_pointer.Down) _pointer = _pointer with { Down = false };
    }

    /// <summary>Once the press's last state (up) has been routed, the window's pointer is the pointer again.</summary>
    private void FinishIfDone()
    {
        if (!_driving || _pointer.Down || _steps.Count > 0 || _carried is not null || _holdKey is not null || _toggleHeld) return;
        _driving = false;
        if (_pendingMark is { } mark)
        {
            _pendingMark = null;
            Refresh(keep: false);
            var i = _targets.FindIndex(t => t.Object == mark);
            if (i >= 0) _current = _targets[i];
        }
    }

    private SceneObject? _pendingMark;

    private void Stop()
    {
        _steps.Clear();
        _driving = false;
        _holdKey = null;
        _toggleHeld = false;
        _carried = null;
        _releaseAfterSteps = false;
        _pickingUp = false;
        _pendingMark = null;
        _current = null;
        _targets.Clear();
        _lookForNewUntil = 0;
    }

    private bool AnyPressed(IReadOnlyList<string> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (_rt.WasKeyPressed(keys[i])) return true;
        return false;
    }
}
