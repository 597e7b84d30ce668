/*
 * Compiles small component sources in memory and checks what RoutineYieldAnalyzer reports on them.
 * A row of Rows gives the statements for a routine and a piece of the expected message, or null
 * when nothing may be reported. The test puts the statements into Template and hands the source to
 * Analyze, which first insists that it compiles and then returns the analyzer's diagnostics.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using RescueStation.Analyzers;

namespace RescueStation.Platform.Tests.Analyzers;

/// <summary>
/// The build refuses a routine that yields something other than a wait: each row compiles one small component
/// against the runtime with the game's analyzer and expects its error, or none.
/// </summary>
public class RoutineYieldTests
{
    /// <summary>
    /// Replace swaps each occurrence of BODY and minds case, so the word must stay unique here.
    /// Other, handle and anything are there for rows to yield.
    /// </summary>
    private const string Template = """
        using System.Collections;
        using System.Collections.Generic;
        using RescueStation.Platform;

        public sealed class Lamp : Component
        {
            private IEnumerator Other() { yield return null; }
            private TimedRoutine? handle;
            private object? anything;

            private IEnumerator Blink()
            {
                BODY
            }
        }
        """;

    /// <summary>
    /// The text is matched as a part of the message. In the row with 1.5 the outer yield of Inner()
    /// is accepted, so its one diagnostic comes from inside the local function.
    /// </summary>
    public static TheoryData<string, string?> Rows => new()
    {
        // what the routine yields                         the error's text, or null
        { "yield return null;", null },
        { "yield return Wait.Seconds(0.5f);", null },
        { "yield return Wait.NextFrame;", null },
        { "yield return Wait.Until(() => true);", null },
        { "yield return Other();", null },
        { "yield return default(Wait);", null },
        { "yield return 0.5f;", "A routine yields the bare number 0.5f, which is not a wait: write Wait.Seconds(0.5f)" },
        { "yield return 2;", "A routine yields the bare number 2, which is not a wait: write Wait.Seconds(2) for seconds or Wait.Frames(2) for frames" },
        { "yield return \"later\";", "A routine yields the string \"later\", which is not a wait" },
        { "yield return handle;", "yield the routine's IEnumerator to wait for it to end" },
        { "yield return anything;", "an object that may hold anything" },
        // a local routine is a routine too; an iterator of numbers is not one
        { "IEnumerator Inner() { yield return 1.5; } yield return Inner();", "A routine yields the bare number 1.5" },
        { "IEnumerable<int> Numbers() { yield return 1; } foreach (var n in Numbers()) { } yield return null;", null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_routine_that_yields_something_other_than_a_wait_does_not_build(string body, string? error)
    {
        var diagnostics = Analyze(Template.Replace("BODY", body));
        if (error is null)
        {
            Assert.Empty(diagnostics);
            return;
        }
        var d = Assert.Single(diagnostics);
        Assert.Equal(RoutineYieldAnalyzer.Id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Contains(error, d.GetMessage(), StringComparison.Ordinal);
    }

    private static ImmutableArray<Diagnostic> Analyze(string source)
    {
        // The host lists the assemblies it can load in this setting, joined by the platform's path
        // separator, which gives the compilation its framework references.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Wait).Assembly.Location));
        var compilation = CSharpCompilation.Create("Routines",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A source that does not compile could produce no analyzer error and so pass a null row
        // for the wrong reason. Warnings are let through.
        var compileErrors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(compileErrors.Count == 0, string.Join("\n", compileErrors));
        // Holds the analyzer's diagnostics without the compiler's own warnings, so a null row can
        // expect it to be empty.
        return compilation.WithAnalyzers([new RoutineYieldAnalyzer()]).GetAnalyzerDiagnosticsAsync().Result;
    }
}
