using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The built tree of a scene as text: every object (path, name, tag, active, transform, rectangle) and every component
/// with the values of its public members, references by path. Two content folders whose scenes are written in different
/// forms (placement by the art's rectangle, repeated prefabs) build the same game when their texts agree.
/// </summary>
internal static class SceneTreeText
{
    public static List<string> Of(Scene scene)
    {
        var lines = new List<string>();
        foreach (var root in scene.Roots) Walk(root, lines);
        return lines;
    }

    private static void Walk(SceneObject o, List<string> lines)
    {
        lines.Add($"{o.Path} tag={o.Tag} active={o.ActiveSelf} pos={V(o.LocalPosition)} rot={F(o.LocalRotation)} scale={V(o.LocalScale)} size={V(o.Size)} pivot={V(o.Pivot)}");
        var index = 0;
        foreach (var c in o.Components)
        {
            var type = c.GetType();
            var prefix = $"{o.Path} [{index++}] {type.Name}";
            foreach (var (name, value) in Members(c))
                lines.Add($"{prefix}.{name} = {Value(value, 0)}");
        }
        foreach (var child in o.Children) Walk(child, lines);
    }

    private static IEnumerable<(string Name, object? Value)> Members(object target)
    {
        var type = target.GetType();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            yield return (f.Name, f.GetValue(target));
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is null) continue;
            var settable = p.SetMethod is { IsPublic: true };
            var list = typeof(IList).IsAssignableFrom(p.PropertyType) && p.PropertyType != typeof(string);
            if (!settable && !list) continue;
            object? v;
            try { v = p.GetValue(target); }
            catch (TargetInvocationException) { continue; }
            yield return (p.Name, v);
        }
    }

    private static string Value(object? v, int depth) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => F(f),
        double d => F((float)d),
        bool b => b ? "true" : "false",
        Vector2 v2 => V(v2),
        Vector3 v3 => V(v3),
        SceneObject so => "@" + so.Path,
        Component c => "@" + c.Owner.Path + ":" + c.GetType().Name,
        Binding b => $"bind({(b.Target is { } t ? "@" + t.Owner.Path + ":" + t.GetType().Name : b.TargetObject is { } to ? "@" + to.Path : "?")}.{b.MethodName}({Value(b.Argument, depth + 1)}))",
        Enum e => e.ToString(),
        IFormattable when v.GetType().IsPrimitive => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(x => Value(x, depth + 1))) + "]",
        _ when depth < 4 && v.GetType().IsClass && v.GetType().Namespace?.StartsWith("RescueStation", StringComparison.Ordinal) == true =>
            "{" + string.Join(", ", Members(v).Select(m => m.Name + ": " + Value(m.Value, depth + 1))) + "}",
        _ => v.ToString() ?? "",
    };

    // Positions written by hand or computed from the art's rectangle agree to a tenth of a reference pixel; small values
    // (world units, scales, durations) to a thousandth.
    private static string F(float f) => MathF.Abs(f) >= 10
        ? (MathF.Round(f * 10) / 10).ToString("0.0", CultureInfo.InvariantCulture)
        : (MathF.Round(f * 1000) / 1000).ToString("0.000", CultureInfo.InvariantCulture);

    private static string V(Vector2 v) => $"({F(v.X)}, {F(v.Y)})";

    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}

/// <summary>
/// Compares the built scenes of the content folder with those of another one, named by RESCUE_COMPARE_CONTENT (for
/// example an older checkout's content folder before a scene is rewritten in another form). Without the variable it is
/// skipped: there is nothing to compare with.
/// </summary>
public class SceneTreeComparisonTests : GameTestBase
{
    [SkippableFact]
    public void Every_scene_builds_the_same_tree_as_in_the_other_content_folder()
    {
        var other = Environment.GetEnvironmentVariable("RESCUE_COMPARE_CONTENT");
        Skip.If(string.IsNullOrEmpty(other), "RESCUE_COMPARE_CONTENT names no content folder to compare with");
        var mine = GameContent.CreateSceneSource(ContentFolder.Path);
        var theirs = GameContent.CreateSceneSource(other);
        var report = new StringBuilder();
        foreach (var name in theirs.SceneNames)
        {
            var a = Build(theirs, name);
            var b = Build(mine, name);
            var diff = FirstDifferences(a, b);
            if (diff.Count > 0) report.AppendLine($"{name}: {a.Count} vs {b.Count} lines\n  " + string.Join("\n  ", diff));
        }
        Assert.True(report.Length == 0, report.ToString());
    }

    private List<string> Build(ContentSceneSource source, string name)
    {
        GameStatics.ResetAll();
        var rt = NewRuntime();
        rt.Scenes = source;
        Assert.True(rt.LoadSceneNow(name), name);
        var lines = SceneTreeText.Of(rt.ActiveScene);
        lines.AddRange(source.LastProblems.Where(p => !p.IsWarning).Select(p => "problem: " + p.Message));
        return lines;
    }

    private static List<string> FirstDifferences(List<string> a, List<string> b)
    {
        var diff = new List<string>();
        var onlyA = a.Except(b).Take(6).Select(l => "- " + l);
        var onlyB = b.Except(a).Take(6).Select(l => "+ " + l);
        diff.AddRange(onlyA);
        diff.AddRange(onlyB);
        if (diff.Count == 0 && !a.SequenceEqual(b)) diff.Add("same lines in another order");
        return diff;
    }
}
