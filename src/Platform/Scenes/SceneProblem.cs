namespace RescueStation.Platform;

/// <summary>
/// One fault found in a scene or prefab file: where it is written (file and 1-based line), which object it is on
/// (its path in that file's tree, "/Canvas/Button"), which field or key, and what is wrong.
/// Warnings are faults the loader could work around (an ambiguous path takes the first match).
/// </summary>
public sealed record SceneProblem(string File, int Line, string ObjectPath, string? Field, string Message)
{
    /// <summary>True for faults the loader worked around; they are still reported.</summary>
    public bool IsWarning { get; init; }

    /// <summary>"file:line: /Path field: message", the form editors and the check command print.</summary>
    public override string ToString()
    {
        var where = ObjectPath.Length == 0 && Field is null ? "" : Field is null ? ObjectPath + ": " : ObjectPath.Length == 0 ? Field + ": " : $"{ObjectPath} {Field}: ";
        return $"{File}:{Line}: {where}{(IsWarning ? "warning: " : "")}{Message}";
    }
}
