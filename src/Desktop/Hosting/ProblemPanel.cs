using System.Numerics;
using Raylib_cs;
using RescueStation.Desktop.Modes;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// The red text panel in the window that lists the problems of the current scene's files (the game goes on with what
/// was valid, so the problems are shown rather than crashing). <see cref="Lines"/> says what it shows; <see cref="Draw"/>
/// draws it over the top-left of the game with raylib's built-in font.
/// </summary>
public static class ProblemPanel
{
    /// <summary>At most this many problems are listed; a last line says how many more there are.</summary>
    public const int MaxProblems = 12;

    /// <summary>Longest line in characters before it is cut with "...".</summary>
    public const int MaxLineLength = 150;

    /// <summary>
    /// The panel's lines for a scene load: none when it had no problems; else a heading and one line per problem, with
    /// file names relative to the content folder. A load that failed says that the previous scene stays.
    /// </summary>
    public static IReadOnlyList<string> Lines(SceneLoadReport report, string contentDirectory)
    {
        if (report.Problems.Count == 0) return [];
        var lines = new List<string>
        {
            report.Built
                ? $"Scene '{report.Scene}': {Plural(report.Problems.Count, "problem")} in its files (the rest of the scene works)"
                : $"Scene '{report.Scene}' could not be loaded:",
        };
        foreach (var p in report.Problems.Take(MaxProblems))
        {
            var rel = Path.GetRelativePath(contentDirectory, p.File).Replace('\\', '/');
            var text = (rel.StartsWith("..", StringComparison.Ordinal) ? p : p with { File = rel }).ToString();
            lines.Add(text.Length > MaxLineLength ? text[..(MaxLineLength - 3)] + "..." : text);
        }
        if (report.Problems.Count > MaxProblems) lines.Add($"... and {report.Problems.Count - MaxProblems} more (all are in the log)");
        return lines;
    }

    private static string Plural(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";

    /// <summary>Draws the lines on a dark panel in the top-left of the reference screen. Call between BeginDrawing and EndDrawing.</summary>
    public static void Draw(IReadOnlyList<string> lines, Letterbox box)
    {
        var font = Math.Max(10, (int)MathF.Round(16 * box.Scale));
        var pad = Math.Max(4, (int)MathF.Round(10 * box.Scale));
        var lineHeight = font + font / 3;
        var width = 0;
        foreach (var l in lines) width = Math.Max(width, Raylib.MeasureText(l, font));
        width = Math.Min(width + 2 * pad, (int)box.ViewportSize.X);
        var height = lines.Count * lineHeight + 2 * pad;
        var origin = box.ReferenceToWindow(new Vector2(8, 8));
        var x = (int)origin.X;
        var y = (int)origin.Y;
        Raylib.DrawRectangle(x, y, width, height, new Raylib_cs.Color(20, 10, 12, 225));
        Raylib.DrawRectangleLines(x, y, width, height, new Raylib_cs.Color(230, 57, 70, 255));
        for (var i = 0; i < lines.Count; i++)
        {
            var color = i == 0 ? new Raylib_cs.Color(255, 120, 120, 255) : new Raylib_cs.Color(255, 82, 82, 255);
            Raylib.DrawText(lines[i], x + pad, y + pad + i * lineHeight, font, color);
        }
    }
}
