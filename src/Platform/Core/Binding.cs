using System.Reflection;

namespace RescueStation.Platform;

/// <summary>
/// A call prepared in scene data: a public method with no or one int/string/bool/float argument on a target component,
/// or an object's own Show/Hide/SetActive(bool). Button clicks, press/release events and tween completions use it.
/// </summary>
public sealed class Binding
{
    private MethodInfo? _method;

    /// <summary>Binds a method of a component.</summary>
    public Binding(Component target, string method, object? argument = null)
    {
        Target = target;
        MethodName = method;
        Argument = argument;
    }

    /// <summary>Binds an object's own Show, Hide or SetActive.</summary>
    public Binding(SceneObject target, string method, object? argument = null)
    {
        TargetObject = target;
        MethodName = method;
        Argument = argument;
    }

    public Component? Target { get; }
    public SceneObject? TargetObject { get; }
    public string MethodName { get; }
    public object? Argument { get; }

    /// <summary>Methods of <see cref="SceneObject"/> that scene data may bind.</summary>
    public static readonly IReadOnlyList<string> ObjectMethods = new[] { nameof(SceneObject.Show), nameof(SceneObject.Hide), nameof(SceneObject.SetActive) };

    /// <summary>Finds the bound method, or explains why there is none.</summary>
    public static MethodInfo? Resolve(Type type, string method, object? argument, out string? error)
    {
        error = null;
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition)
            .ToArray();
        if (candidates.Length == 0)
        {
            error = $"{type.Name} has no public method '{method}'";
            return null;
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (argument is null && ps.Length == 0) return m;
            if (argument is not null && ps.Length == 1 && Accepts(ps[0].ParameterType, argument)) return m;
        }
        var want = argument is null ? "no argument" : $"one {argument.GetType().Name} argument";
        error = $"{type.Name}.{method} does not take {want}";
        return null;
    }

    private static bool Accepts(Type p, object arg) =>
        p == arg.GetType()
        || (p == typeof(float) && arg is int or double)
        || (p == typeof(int) && arg is long)
        || (p == typeof(double) && arg is int or float);

    /// <summary>True when the target (or the kept component it stands for) still exists.</summary>
    public bool IsTargetAlive => Target is not null ? LiveTarget(Target) is not null : TargetObject.IsAlive();

    /// <summary>The target, or for a copy of a component kept once per run that removed itself, the kept one.</summary>
    private static Component? LiveTarget(Component target)
    {
        if (target.IsAlive) return target;
        return target is IKeptOnce { Kept: { IsAlive: true } kept } && kept.GetType() == target.GetType() ? kept : null;
    }

    /// <summary>Calls the method. A target that no longer exists is skipped; an exception is reported to the runtime's log.</summary>
    public void Invoke()
    {
        if (TargetObject is { } obj)
        {
            if (!obj.IsAlive()) return;
            try
            {
                switch (MethodName)
                {
                    case nameof(SceneObject.Show): obj.Show(); break;
                    case nameof(SceneObject.Hide): obj.Hide(); break;
                    case nameof(SceneObject.SetActive): obj.SetActive(Argument is true); break;
                    default: obj.Runtime.Log.Error($"Binding on {obj.Path}: objects have no method '{MethodName}'."); break;
                }
            }
            catch (Exception e) { obj.Runtime.ReportException(e, null, $"binding {obj.Path}.{MethodName}"); }
            return;
        }
        var target = LiveTarget(Target!);
        if (target is null) return;
        _method ??= Resolve(target.GetType(), MethodName, Argument, out _);
        if (_method is null)
        {
            target.Runtime.Log.Error($"Binding on {target}: no method {MethodName} to call.");
            return;
        }
        var args = _method.GetParameters().Length == 0 ? null : new[] { Convert.ChangeType(Argument, _method.GetParameters()[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture) };
        try { _method.Invoke(target, args); }
        catch (Exception e) { target.Runtime.ReportException(e, target, $"binding {MethodName}"); }
    }

    public override string ToString()
    {
        var who = Target is not null ? Target.GetType().Name : TargetObject?.Path ?? "?";
        return Argument is null ? $"{who}.{MethodName}()" : $"{who}.{MethodName}({Argument})";
    }
}
