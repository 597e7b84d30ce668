using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace RescueStation.Platform;

/// <summary>
/// Runs scenario scripts: one command a line, '#' starts a comment.
/// <code>
/// scene NAME            load a scene now
/// wait SECONDS          run frames of 1/60 s
/// tap T | press T | release T | drag T to T
/// screenshot FILE       (window mode; headless runs skip it)
/// expect Q OP VALUE     OP: == != &lt; &gt; contains
/// standin KEY=VALUE;... change the ad and consent stand-ins (ads=succeed|fail|offline|slow, consent=required|obtained|notrequired|fail, delay=S, countdown=S)
/// key NAME | key NAME hold SECONDS   a key down for one frame (or SECONDS), then up for one
/// set static Class.field VALUE   write a static field or property (string, number or bool), e.g. a value the game carries across scenes
/// allow TEXT            from here on, an error line of the log that contains TEXT is expected and does not fail the script
/// </code>
/// An error line written to the log while a command runs fails that command's line (the script goes on, as after a
/// failed expectation), unless an earlier <c>allow</c> names a text it contains; so does an exception the runtime
/// reports, which it logs as an error line.
/// Targets: name:OBJECT, tag:TAG, T in T2, path:/A/B, field:Class.field, button:Class.Method or button:Class.Method(ARG),
/// world:X,Y, screen:X,Y. Queries: scene, active T, parent T, position T, text T, fill T, alpha T, sprite T, state T,
/// collider T, field Class.field, static Class.field, playing SOURCE, log, pref KEY, highlight (the scanning's marked object), carried, scale T (local x,y), rotation T (local degrees).
/// </summary>
public sealed class ScenarioRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>The longest <c>wait</c>: a day of game time. A longer one (a typo such as 1e300) fails its line instead of running for ever.</summary>
    public const double MaxWaitSeconds = 86_400;

    private readonly GameRuntime _rt;
    private readonly IScenarioHost _host;
    private readonly MemoryLog? _log;

    /// <param name="runtime">The runtime, with a <see cref="ManualPointer"/> as its input.</param>
    /// <param name="host">Runs frames (headless or in the window).</param>
    /// <param name="log">The runtime's log, for the <c>log</c> query.</param>
    public ScenarioRunner(GameRuntime runtime, IScenarioHost host, MemoryLog? log)
    {
        _rt = runtime;
        _host = host;
        _log = log;
        if (_rt.Pointer.Input is not ManualPointer) _rt.Pointer.Input = new ManualPointer();
    }

    /// <summary>The component type whose source fields the <c>playing</c> query reads (the game's sound manager).</summary>
    public string SoundComponentName { get; set; } = "SoundManager";

    /// <summary>Written for each command run (the window mode prints them).</summary>
    public Action<int, string>? Trace { get; set; }

    private ManualPointer Pointer => (ManualPointer)_rt.Pointer.Input;

    private PointerDriver Driver => _driver is { } d && d.Pointer == Pointer ? d : _driver = new PointerDriver(Pointer, _host.RunFrame);

    private PointerDriver? _driver;

    /// <summary>Runs the script until its first failing line (an expectation included).</summary>
    public ScenarioResult Run(string text)
    {
        var failures = RunScript(text, goOnAfterFailedExpectation: false);
        return failures.Count == 0 ? new ScenarioResult(true, 0, "ok") : new ScenarioResult(false, failures[0].Line, failures[0].Message);
    }

    /// <summary>
    /// The script loop: runs the script line by line and returns every failure in line order (empty when every line
    /// held). A failing <c>expect</c> changes nothing, so with <paramref name="goOnAfterFailedExpectation"/> the script
    /// goes on after it; any other failing command ends the script, since later lines would act on a state the script
    /// did not mean. An exception thrown by a command is that line's failure.
    /// </summary>
    public IReadOnlyList<ScriptFailure> RunScript(string text, bool goOnAfterFailedExpectation = true)
    {
        var failures = new List<ScriptFailure>();
        var lines = text.Replace("\r", "").Split('\n');
        _allowed.Clear();
        _logged.Clear();
        if (_log is not null) _log.Written += OnLogLine;
        try
        {
            for (var i = 0; i < lines.Length; i++)
            {
                var line = StripComment(lines[i]).Trim();
                if (line.Length == 0) continue;
                Trace?.Invoke(i + 1, line);
                string? error;
                try { error = Execute(line); }
                catch (ScenarioException e) { error = e.Message; }
                catch (Exception e) { error = $"{e.GetType().Name}: {e.Message}"; }
                foreach (var logged in _logged)
                    failures.Add(new ScriptFailure(i + 1, $"{line}: the game logged an error: {logged} (fix it, or add 'allow TEXT' before this line when the error is expected)", Stopped: false));
                _logged.Clear();
                if (error is null) continue;
                var isExpectation = line.StartsWith("expect ", StringComparison.Ordinal);
                var goesOn = isExpectation && goOnAfterFailedExpectation;
                failures.Add(new ScriptFailure(i + 1, $"{line}: {error}", Stopped: !goesOn));
                if (!goesOn) break;
            }
        }
        finally
        {
            if (_log is not null) _log.Written -= OnLogLine;
        }
        return failures;
    }

    private readonly List<string> _allowed = new();
    private readonly List<string> _logged = new();

    /// <summary>An error line that no <c>allow</c> covers fails the line that is running.</summary>
    private void OnLogLine(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error) return;
        foreach (var a in _allowed)
            if (entry.Message.Contains(a, StringComparison.Ordinal)) return;
        _logged.Add(entry.Message);
    }

    /// <summary>True when the script's first command loads a scene itself (then no start scene is loaded before it).</summary>
    public static bool StartsWithScene(string script)
    {
        foreach (var raw in script.Replace("\r", "").Split('\n'))
        {
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            return line == "scene" || line.StartsWith("scene ", StringComparison.Ordinal);
        }
        return false;
    }

    private static string StripComment(string line)
    {
        var hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }

    private string? Execute(string line)
    {
        var space = line.IndexOf(' ');
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        switch (verb)
        {
            case "scene":
                if (!_rt.LoadSceneNow(rest)) return $"no scene named '{rest}'";
                return null;
            case "wait":
                var seconds = ParseDouble(rest);
                if (!double.IsFinite(seconds) || seconds > MaxWaitSeconds)
                    return $"a wait is at most {MaxWaitSeconds} seconds (a day), not {rest}";
                var frames = (int)Math.Round(seconds / FrameSeconds);
                for (var i = 0; i < frames; i++) _host.RunFrame();
                return null;
            case "tap":
                Driver.Tap(ScreenPoint(rest));
                return null;
            case "press":
                Driver.Press(ScreenPoint(rest));
                return null;
            case "release":
                Driver.Release(ScreenPoint(rest));
                return null;
            case "drag":
            {
                var idx = rest.IndexOf(" to ", StringComparison.Ordinal);
                if (idx < 0) return "drag needs 'T to T'";
                var from = ScreenPoint(rest[..idx].Trim());
                var to = ScreenPoint(rest[(idx + 4)..].Trim());
                Driver.Drag(from, to, PointerDriver.StepsFor(from, to));
                return null;
            }
            case "key":
                return Key(rest);
            case "screenshot":
                _host.Screenshot(rest);
                return null;
            case "expect":
                return Expect(rest);
            case "set":
                return SetStatic(rest);
            case "allow":
                if (rest.Length == 0) return "allow needs the text of the error line it lets pass";
                _allowed.Add(rest);
                return null;
            case "standin":
            {
                var log = new MemoryLog();
                _rt.StandIns.Settings.Apply(rest, log);
                return log.Errors.FirstOrDefault();
            }
            default:
                return $"unknown command '{verb}'";
        }
    }

    /// <summary><c>key NAME</c>: down for one frame, up for one; <c>key NAME hold SECONDS</c>: down for round(SECONDS × 60) frames;
    /// <c>key A+B</c>: both down together (a modifier first).</summary>
    private string? Key(string rest)
    {
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (1 or 3) || (parts.Length == 3 && parts[1] != "hold"))
            return "key needs 'NAME' or 'NAME hold SECONDS'";
        // "LeftShift+Tab": the keys go down together, in order, and up together.
        var names = parts[0].Split('+', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0) return "key needs 'NAME' or 'NAME hold SECONDS'";
        var frames = parts.Length == 3 ? Math.Max(1, (int)Math.Round(ParseDouble(parts[2]) / FrameSeconds)) : 1;
        foreach (var name in names) _rt.SetKeyDown(name, true);
        for (var i = 0; i < frames; i++) _host.RunFrame();
        foreach (var name in names) _rt.SetKeyDown(name, false);
        _host.RunFrame();
        return null;
    }

    // ---------------------------------------------------------------- targets

    /// <summary>The screen point (reference pixels) a target stands for.</summary>
    public Vector2 ScreenPoint(string target)
    {
        if (target.StartsWith("screen:", StringComparison.Ordinal)) return ParseVector(target[7..]);
        if (target.StartsWith("world:", StringComparison.Ordinal)) return _rt.WorldToScreen(ParseVector(target[6..]));
        var obj = Resolve(target) ?? throw new ScenarioException($"no object for target '{target}'");
        return ScreenCenter(obj);
    }

    /// <summary>The screen point at the centre of an object's rectangle.</summary>
    public Vector2 ScreenCenter(SceneObject obj)
    {
        var local = (new Vector2(0.5f, 0.5f) - obj.Pivot) * obj.Size;
        return _rt.WorldToScreen(obj.TransformPoint(local));
    }

    /// <summary>Finds the object a target names, or null.</summary>
    public SceneObject? Resolve(string target, SceneObject? within = null)
    {
        target = target.Trim();
        var inIdx = target.IndexOf(" in ", StringComparison.Ordinal);
        if (inIdx >= 0)
        {
            var outer = Resolve(target[(inIdx + 4)..], within);
            return outer is null ? null : Resolve(target[..inIdx], outer);
        }
        var colon = target.IndexOf(':');
        if (colon < 0) throw new ScenarioException($"target '{target}' has no kind (name:, tag:, path:, field:, button:, world:, screen:)");
        var kind = target[..colon];
        var arg = target[(colon + 1)..];
        IEnumerable<SceneObject> Shown() => (within is null ? _rt.LoadedScenes().SelectMany(s => s.AllObjects()) : within.SelfAndDescendants().Skip(1)).Where(o => o.IsShown);
        switch (kind)
        {
            case "name": return Shown().FirstOrDefault(o => o.Name == arg);
            case "tag": return Shown().FirstOrDefault(o => o.Tag == arg);
            case "path":
            {
                var found = within is null ? _rt.Find(arg.StartsWith('/') ? arg : "/" + arg) : within.Find(arg.TrimStart('/'));
                return found;
            }
            case "field":
            {
                var value = FieldValue(arg, out _);
                return value switch
                {
                    SceneObject o => o,
                    Component c => c.Owner,
                    _ => null,
                };
            }
            case "button": return FindButton(arg, Shown());
            default: throw new ScenarioException($"unknown target kind '{kind}'");
        }
    }

    private static SceneObject? FindButton(string member, IEnumerable<SceneObject> objects)
    {
        string? argument = null;
        var paren = member.IndexOf('(');
        if (paren >= 0)
        {
            argument = member[(paren + 1)..].TrimEnd(')');
            member = member[..paren];
        }
        var dot = member.LastIndexOf('.');
        if (dot < 0) throw new ScenarioException($"button target '{member}' must be Class.Method");
        var cls = member[..dot];
        var method = member[(dot + 1)..];
        foreach (var o in objects)
            foreach (var b in o.GetComponents<Button>())
                foreach (var binding in b.OnClick)
                {
                    var who = binding.Target?.GetType().Name ?? (binding.TargetObject is not null ? "SceneObject" : null);
                    if (who != cls || binding.MethodName != method) continue;
                    if (argument is null && binding.Argument is null) return o;
                    if (argument is not null && binding.Argument is not null && string.Equals(Convert.ToString(binding.Argument, CultureInfo.InvariantCulture), argument, StringComparison.Ordinal))
                        return o;
                }
        return null;
    }

    // ---------------------------------------------------------------- queries

    private static readonly string[] Ops = { "==", "!=", "<", ">", "contains" };

    private string? Expect(string rest)
    {
        var tokens = rest.Split(' ');
        var opAt = Array.FindIndex(tokens, 1, t => Ops.Contains(t));
        if (rest.StartsWith("log ", StringComparison.Ordinal) || rest.StartsWith("scene ", StringComparison.Ordinal)) opAt = 1;
        if (opAt < 0) return "expect needs Q OP VALUE";
        var query = string.Join(' ', tokens[..opAt]);
        var op = tokens[opAt];
        var expected = string.Join(' ', tokens[(opAt + 1)..]);
        var actual = Query(query);
        return Compare(actual, op, expected) ? null : $"expected {query} {op} {expected}, but it is {Show(actual)}";
    }

    private static string Show(string? s) => s is null ? "(none)" : $"'{(s.Length > 400 ? s[..400] + "…" : s)}'";

    /// <summary>The text value of a query.</summary>
    public string? Query(string query)
    {
        var space = query.IndexOf(' ');
        var verb = space < 0 ? query : query[..space];
        var arg = space < 0 ? "" : query[(space + 1)..].Trim();
        SceneObject Target() => Resolve(arg) ?? throw new ScenarioException($"no object for target '{arg}'");
        switch (verb)
        {
            case "scene": return _rt.ActiveScene.Name;
            case "active": return Bool(Resolve(arg)?.IsShown ?? false);
            case "parent": return Target().Parent?.Name ?? "";
            case "position":
            {
                var p = Target().Position;
                return Vec(new Vector2(p.X, p.Y));
            }
            case "scale":
            {
                var sc = Target().LocalScale;
                return Vec(new Vector2(sc.X, sc.Y));
            }
            case "rotation": return Num(Target().LocalRotation);
            case "text": return Target().GetComponent<TextLabel>()?.Text;
            case "fill": return Num(Target().GetComponent<UiImage>()?.FillAmount);
            case "alpha":
            {
                var t = Target();
                float? a = t.GetComponent<UiImage>()?.Color.A ?? t.GetComponent<SpriteView>()?.Color.A ?? t.GetComponent<TextLabel>()?.Color.A;
                return Num(a);
            }
            case "sprite":
            {
                var t = Target();
                return (t.GetComponent<UiImage>()?.Sprite ?? t.GetComponent<SpriteView>()?.Sprite)?.Name ?? "";
            }
            case "state": return Target().GetComponent<StateAnimator>()?.CurrentState;
            case "collider":
            {
                var c = Target().Components.FirstOrDefault(x => x.GetType().Name.EndsWith("Collider2D", StringComparison.Ordinal));
                return c is null ? null : Bool(c.Enabled);
            }
            case "field": return Text(FieldValue(arg, out _));
            case "static": return Text(StaticValue(arg));
            case "playing":
            {
                var mgr = _rt.FindAll<Component>(includeHidden: true).FirstOrDefault(c => c.GetType().Name == SoundComponentName)
                          ?? throw new ScenarioException($"no live {SoundComponentName}");
                var source = Member(mgr.GetType(), arg)?.Get(mgr) as SoundSource ?? throw new ScenarioException($"{SoundComponentName} has no source '{arg}'");
                return Bool(source.IsPlaying);
            }
            case "log": return _log?.AllText ?? "";
            case "pref": return _rt.Device.Preferences.GetInt(arg, 0).ToString(CultureInfo.InvariantCulture);
            case "highlight": return _rt.Access.Enabled ? _rt.Access.Current?.Object.Name ?? "" : "";
            case "carried": return _rt.Access.Carried?.Name ?? "";
            case "targets": return string.Join(",", _rt.Access.Targets.Select(t => t.Object.Name));
            default: throw new ScenarioException($"unknown query '{verb}'");
        }
    }

    private object? FieldValue(string member, out Component owner)
    {
        var dot = member.LastIndexOf('.');
        if (dot < 0) throw new ScenarioException($"'{member}' must be Class.field");
        var cls = member[..dot];
        var name = member[(dot + 1)..];
        owner = _rt.FindAll<Component>(includeHidden: true).FirstOrDefault(c => c.GetType().Name == cls)
                ?? throw new ScenarioException($"no live {cls}");
        var m = Member(owner.GetType(), name) ?? throw new ScenarioException($"{cls} has no field '{name}'");
        return m.Get(owner);
    }

    private static object? StaticValue(string member)
    {
        var (f, p) = StaticMember(member);
        return f is not null ? f.GetValue(null) : p!.GetValue(null);
    }

    /// <summary><c>set static Class.field VALUE</c>: the value is the rest of the line, converted to the member's type.</summary>
    private static string? SetStatic(string rest)
    {
        const string prefix = "static ";
        if (!rest.StartsWith(prefix, StringComparison.Ordinal)) return "set needs 'static Class.field VALUE'";
        rest = rest[prefix.Length..].Trim();
        var space = rest.IndexOf(' ');
        var member = space < 0 ? rest : rest[..space];
        var text = space < 0 ? "" : rest[(space + 1)..].Trim();
        var (f, p) = StaticMember(member);
        var type = f?.FieldType ?? p!.PropertyType;
        if (f is { IsInitOnly: true } || f is { IsLiteral: true } || (p is not null && p.SetMethod is null))
            return $"{member} cannot be written";
        object? value;
        if (type == typeof(string)) value = text;
        else if (type == typeof(bool) && IsBool(text.ToLowerInvariant())) value = text.ToLowerInvariant() == "true";
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (type == typeof(float) && TryDouble(text, out var d)) value = (float)d;
        else if (type == typeof(double) && TryDouble(text, out var d2)) value = d2;
        else return $"cannot set {member} ({type.Name}) to '{text}'";
        if (f is not null) f.SetValue(null, value); else p!.SetValue(null, value);
        return null;
    }

    private static (FieldInfo? Field, PropertyInfo? Property) StaticMember(string member)
    {
        var dot = member.LastIndexOf('.');
        if (dot < 0) throw new ScenarioException($"'{member}' must be Class.field");
        var cls = member[..dot];
        var name = member[(dot + 1)..];
        var type = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic)
            .SelectMany(a => { try { return a.GetTypes(); } catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); } })
            .FirstOrDefault(t => t.Name == cls && t.Namespace?.StartsWith("RescueStation", StringComparison.Ordinal) == true)
            ?? throw new ScenarioException($"no class {cls}");
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var f = type.GetField(name, flags);
        if (f is not null) return (f, null);
        var p = type.GetProperty(name, flags) ?? throw new ScenarioException($"{cls} has no static '{name}'");
        return (null, p);
    }

    private sealed record MemberAccess(Func<object, object?> Get);

    private static MemberAccess? Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f is not null) return new MemberAccess(o => f.GetValue(o));
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (p is not null && p.GetIndexParameters().Length == 0) return new MemberAccess(o => p.GetValue(o));
        }
        return null;
    }

    private static string? Text(object? value) => value switch
    {
        null => null,
        bool b => Bool(b),
        float f => Num(f),
        double d => Num((float)d),
        Vector2 v => Vec(v),
        Vector3 v3 => Vec(new Vector2(v3.X, v3.Y)),
        SceneObject o => o.Name,
        Component c => c.OwnerOrNull?.Name ?? c.GetType().Name,
        IFormattable f2 => f2.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private static string Bool(bool b) => b ? "true" : "false";

    private static string? Num(float? f) => f?.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Vec(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###},{v.Y:0.###}");

    // ---------------------------------------------------------------- comparison

    /// <summary>Compares as numbers when both sides are numbers, as vectors when both are "x,y", else as text.</summary>
    public static bool Compare(string? actual, string op, string expected)
    {
        if (op == "contains") return actual is not null && actual.Contains(expected, StringComparison.Ordinal);
        if (actual is null) return op == "!=" ;
        if (TryDouble(actual, out var a) && TryDouble(expected, out var e))
        {
            return op switch
            {
                "==" => Math.Abs(a - e) <= 1e-3 * Math.Max(1, Math.Abs(e)),
                "!=" => Math.Abs(a - e) > 1e-3 * Math.Max(1, Math.Abs(e)),
                "<" => a < e,
                ">" => a > e,
                _ => false,
            };
        }
        if (TryVector(actual, out var va) && TryVector(expected, out var ve))
        {
            var close = Vector2.Distance(va, ve) <= 0.01f;
            return op switch { "==" => close, "!=" => !close, _ => false };
        }
        var eq = string.Equals(actual, expected, StringComparison.Ordinal) ||
                 (IsBool(actual) && string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase));
        return op switch
        {
            "==" => eq,
            "!=" => !eq,
            "<" => string.CompareOrdinal(actual, expected) < 0,
            ">" => string.CompareOrdinal(actual, expected) > 0,
            _ => false,
        };
    }

    private static bool IsBool(string s) => s is "true" or "false";

    private static bool TryDouble(string s, out double d) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d);

    private static bool TryVector(string s, out Vector2 v)
    {
        v = default;
        var parts = s.Split(',');
        if (parts.Length != 2 || !TryDouble(parts[0].Trim(), out var x) || !TryDouble(parts[1].Trim(), out var y)) return false;
        v = new Vector2((float)x, (float)y);
        return true;
    }

    private static double ParseDouble(string s) =>
        TryDouble(s, out var d) ? d : throw new ScenarioException($"'{s}' is not a number");

    private static Vector2 ParseVector(string s) =>
        TryVector(s, out var v) ? v : throw new ScenarioException($"'{s}' is not X,Y");
}
