using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The check command: builds every scene file and prefab of a content folder (never waking them), applies the game's
/// contracts to each scene, prints one line per problem ("file:line: /Path field: message", files relative to the
/// current folder when inside it) and a summary line "N scenes, M prefabs, K problems". Warnings (faults the loader
/// works around) are printed but do not fail the check.
/// </summary>
public static class CheckMode
{
    /// <summary>Checks and prints; returns the exit code: 1 when any problem is not a warning, else 0.</summary>
    /// <param name="source">The content's scenes and prefabs, with the component registry and asset catalog to check against.</param>
    /// <param name="addContracts">Adds the contracts the game's code relies on (the executable passes <c>GameContent.AddContracts</c>).</param>
    /// <param name="output">Where the lines go.</param>
    /// <param name="relativeTo">Files under this folder are printed relative to it; null: the current folder.</param>
    public static int Run(ContentSceneSource source, Func<SceneChecker, SceneChecker>? addContracts, TextWriter output, string? relativeTo = null)
    {
        var checker = new SceneChecker(source);
        addContracts?.Invoke(checker);
        var problems = checker.CheckAll();
        var root = Path.GetFullPath(relativeTo ?? Environment.CurrentDirectory);
        foreach (var p in problems) output.WriteLine(Shown(p, root));
        output.WriteLine(Summary(source.SceneNames.Count(), source.PrefabNames.Count(), problems));
        return problems.Any(p => !p.IsWarning) ? 1 : 0;
    }

    /// <summary>"N scenes, M prefabs, K problems", with how many of them are warnings when there are any.</summary>
    public static string Summary(int scenes, int prefabs, IReadOnlyCollection<SceneProblem> problems)
    {
        var warnings = problems.Count(p => p.IsWarning);
        var text = $"{Count(scenes, "scene")}, {Count(prefabs, "prefab")}, {Count(problems.Count, "problem")}";
        return warnings == 0 ? text : $"{text} ({Count(warnings, "warning")})";
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";

    private static string Shown(SceneProblem p, string root)
    {
        var full = Path.GetFullPath(p.File);
        var rel = Path.GetRelativePath(root, full);
        var inside = !rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel);
        return (inside ? p with { File = rel.Replace('\\', '/') } : p).ToString();
    }
}
