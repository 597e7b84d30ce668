using System.Globalization;
using System.Numerics;
using System.Text;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// <c>--record FILE</c>: stands between the runtime and the real pointer and notes every pointer state the runtime routes
/// (button changes between frames included) with the real time of its frame; <see cref="Script"/> turns that into a
/// script of the project's language that replays the session: the stand-in settings and the scene at the start, then
/// taps, holds (press, wait, release) and drags at screen points, with waits that keep the replay's clock on the
/// recorded one to the frame, and at the end an expectation of the scene reached. Screen points are reference pixels,
/// so the replay does not depend on the window's size. A press that moved less than the drag threshold is a tap (held
/// under 0.25 s) or a hold; one that moved further is a drag from where it went down to where it was let go.
/// </summary>
public sealed class SessionRecorder : IPointerInput
{
    /// <summary>A press held at most this long (and not moved) is written as a tap.</summary>
    public const double TapSeconds = 0.25;

    private readonly IPointerInput _inner;
    private readonly GameRuntime _runtime;
    private readonly List<(double Time, PointerState State)> _states = new();
    private readonly List<PointerState> _scratch = new();
    private readonly string _startScene;
    private readonly string? _standIns;
    private readonly double _startedAt;
    private double _lastTime;
    private PointerState _last = new(new Vector2(-1000, -1000), false, false);

    /// <param name="inner">The real pointer.</param>
    /// <param name="runtime">The runtime the states go to (its clock times them).</param>
    /// <param name="startScene">The scene the session starts in.</param>
    /// <param name="standIns">The stand-in settings the session plays with (RESCUE_STANDINS), or null.</param>
    public SessionRecorder(IPointerInput inner, GameRuntime runtime, string startScene, string? standIns)
    {
        _inner = inner;
        _runtime = runtime;
        _startScene = startScene;
        _standIns = string.IsNullOrWhiteSpace(standIns) ? null : standIns.Trim();
        _startedAt = runtime.Time.UnscaledNow;
    }

    /// <summary>The runtime's frame: the clock has advanced already when pointer input is read.</summary>
    public void TakeHiddenChanges(List<PointerState> into)
    {
        _scratch.Clear();
        _inner.TakeHiddenChanges(_scratch);
        foreach (var s in _scratch) Note(s);
        into.AddRange(_scratch);
    }

    public PointerState Read()
    {
        var s = _inner.Read();
        Note(s);
        return s;
    }

    /// <summary>Keeps a state only when it matters to the script: the button changed, or it moved while held.</summary>
    private void Note(PointerState s)
    {
        _lastTime = Now;
        var down = s.Down && s.Present;
        var wasDown = _last.Down && _last.Present;
        if (down != wasDown || (down && s.Present && s.Position != _last.Position)) _states.Add((_lastTime, s));
        _last = s;
    }

    private double Now => _runtime.Time.UnscaledNow - _startedAt;

    /// <summary>The script of everything so far, ending with the scene the game is in now.</summary>
    public string Script()
    {
        var w = new ScriptWriter();
        w.Line($"# Recorded {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC; replay with --script FILE (add --headless for no window).");
        if (_standIns is not null) w.Line($"standin {_standIns}");
        w.Line($"scene {_startScene}");

        var down = false;
        var pressAt = Vector2.Zero;
        var pressTime = 0.0;
        var moved = false;
        var position = Vector2.Zero;
        foreach (var (time, s) in _states)
        {
            var isDown = s.Down && s.Present;
            if (s.Present) position = s.Position;
            if (isDown && !down)
            {
                down = true;
                pressAt = position;
                pressTime = time;
                moved = false;
            }
            else if (isDown && Vector2.Distance(position, pressAt) > _runtime.Pointer.DragThreshold)
            {
                moved = true;
            }
            else if (!isDown && down)
            {
                down = false;
                w.WaitUntil(pressTime);
                if (moved) w.Drag(pressAt, position);
                else if (time - pressTime <= TapSeconds) w.Tap(pressAt);
                else w.Hold(pressAt, time - pressTime);
            }
        }
        if (down)
        {
            w.WaitUntil(pressTime);
            w.Command($"press {ScriptWriter.Screen(pressAt)}", 1);
        }
        w.WaitUntil(_lastTime);
        w.Line($"expect scene == {_runtime.ActiveScene.Name}");
        return w.ToString();
    }

    /// <summary>Writes lines and keeps the replay's clock (frames of 1/60 s) in step with the recorded times.</summary>
    private sealed class ScriptWriter
    {
        private readonly StringBuilder _text = new();
        private long _frames; // frames the replay has run so far

        public void Line(string line) => _text.Append(line).Append('\n');

        public void Command(string line, int frames)
        {
            Line(line);
            _frames += frames;
        }

        /// <summary>A wait so that the next command's first frame is the one at <paramref name="seconds"/>.</summary>
        public void WaitUntil(double seconds)
        {
            var target = (long)Math.Round(seconds * 60) - 1; // the recorded frame itself runs the command
            var n = target - _frames;
            if (n <= 0) return;
            Command($"wait {(n / 60.0).ToString("0.###", CultureInfo.InvariantCulture)}", (int)n);
        }

        public void Tap(Vector2 at) => Command($"tap {Screen(at)}", 2);

        public void Hold(Vector2 at, double seconds)
        {
            Command($"press {Screen(at)}", 1);
            var n = (long)Math.Round(seconds * 60) - 1;
            if (n > 0) Command($"wait {(n / 60.0).ToString("0.###", CultureInfo.InvariantCulture)}", (int)n);
            Command($"release {Screen(at)}", 1);
        }

        public void Drag(Vector2 from, Vector2 to)
        {
            var steps = Math.Max(8, (int)Math.Ceiling(Vector2.Distance(from, to) / 24f));
            Command($"drag {Screen(from)} to {Screen(to)}", steps + 2);
        }

        public static string Screen(Vector2 p) =>
            string.Create(CultureInfo.InvariantCulture, $"screen:{MathF.Round(p.X, 1)},{MathF.Round(p.Y, 1)}");

        public override string ToString() => _text.ToString();
    }
}
