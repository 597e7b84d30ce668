/*
 * Checks each `yield return` in hand-written code and raises a build error when a routine yields a
 * value the scheduler does not accept as a wait. Initialize looks up the two accepted types once
 * per compilation and hands them to Check, which runs for every such statement. Check filters out
 * iterators that are not routines, then compares the value's type, and only for a rejected value
 * asks Describe and Fix for the two halves of the message. There is no mutable state, which the
 * concurrent execution it enables depends on.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;

namespace RescueStation.Analyzers;

/// <summary>
/// RESCUE001: a routine (an iterator that returns <c>System.Collections.IEnumerator</c>) yields only waits: <c>null</c>,
/// a <c>Wait</c> (<c>Wait.Seconds</c>, <c>Wait.Realtime</c>, <c>Wait.Frames</c>, <c>Wait.Until</c>,
/// <c>Wait.NextFrame</c>) or another routine's <c>IEnumerator</c>. Anything else (<c>yield return 0.5f</c>, a
/// string, a routine handle) compiles, but at run time the scheduler logs it and ends the routine: here it is a
/// build error instead.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class RoutineYieldAnalyzer : DiagnosticAnalyzer
{
    public const string Id = "RESCUE001";

    /// <summary>The full name of the runtime's wait type.</summary>
    public const string WaitType = "RescueStation.Platform.Wait";

    /// <summary>
    /// Describe fills {0} and Fix fills {1}. For `yield return 0.5f` the message reads "A routine
    /// yields the bare number 0.5f, which is not a wait: write Wait.Seconds(0.5f)".
    /// </summary>
    private static readonly DiagnosticDescriptor Rule = new(
        Id,
        "A routine yields something that is not a wait",
        "A routine yields {0}, which is not a wait: {1}",
        "Routines",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "Routines yield null, a Wait (Wait.Seconds, Wait.Realtime, Wait.Frames, Wait.Until, Wait.NextFrame) or another routine's IEnumerator; anything else ends the routine at run time.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Null when the compilation has no such type; nothing then counts as a Wait, but null
            // and enumerators still pass. Symbols belong to one compilation, so they are looked up
            // here and not kept in static fields.
            var wait = start.Compilation.GetTypeByMetadataName(WaitType);
            var enumerator = start.Compilation.GetSpecialType(SpecialType.System_Collections_IEnumerator);
            start.RegisterSyntaxNodeAction(c => Check(c, wait, enumerator), SyntaxKind.YieldReturnStatement);
        });
    }

    private static void Check(SyntaxNodeAnalysisContext c, INamedTypeSymbol? wait, INamedTypeSymbol enumerator)
    {
        var statement = (YieldStatementSyntax)c.Node;
        // `yield break` shares this syntax class and has no expression.
        if (statement.Expression is not { } value) return;
        if (!ReturnsEnumerator(c, statement, enumerator)) return;
        // Type is the expression's own type, before its conversion to object; ConvertedType would
        // be object for every value and hide the difference.
        var type = c.SemanticModel.GetTypeInfo(value, c.CancellationToken).Type;
        if (type is null) return; // null, default
        if (IsWait(type, wait) || Implements(type, enumerator)) return;
        c.ReportDiagnostic(Diagnostic.Create(Rule, value.GetLocation(), Describe(value, type), Fix(value, type)));
    }

    /// <summary>Whether the iterator the statement is in returns the non-generic IEnumerator (a routine).</summary>
    private static bool ReturnsEnumerator(SyntaxNodeAnalysisContext c, SyntaxNode statement, INamedTypeSymbol enumerator)
    {
        // Walks outwards and stops at the innermost function, so a yield in a local function is
        // judged by that function's return type, not by the enclosing method's.
        for (var node = statement.Parent; node is not null; node = node.Parent)
        {
            ISymbol? symbol = node switch
            {
                MethodDeclarationSyntax or LocalFunctionStatementSyntax or AccessorDeclarationSyntax or OperatorDeclarationSyntax => c.SemanticModel.GetDeclaredSymbol(node, c.CancellationToken),
                _ => null,
            };
            // An exact match: iterators returning IEnumerable or IEnumerator<T> are not treated as
            // routines.
            if (symbol is IMethodSymbol method) return SymbolEqualityComparer.Default.Equals(method.ReturnType, enumerator);
            if (node is AnonymousFunctionExpressionSyntax) return false;
        }
        return false;
    }

    private static bool IsWait(ITypeSymbol type, INamedTypeSymbol? wait)
    {
        if (wait is null) return false;
        // Climbs the base types, so a class derived from the wait type would pass too.
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, wait)) return true;
        return false;
    }

    /// <summary>
    /// AllInterfaces does not include the type itself, hence the separate first comparison. A
    /// yielded IEnumerator&lt;T&gt; passes, since it inherits the non-generic interface.
    /// </summary>
    private static bool Implements(ITypeSymbol type, INamedTypeSymbol enumerator) =>
        SymbolEqualityComparer.Default.Equals(type, enumerator) || type.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, enumerator));

    private static string Describe(ExpressionSyntax value, ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_String => $"the string {value}",
        SpecialType.System_Object => $"'{value}', an object that may hold anything",
        _ when IsNumber(type) => $"the bare number {value}",
        _ => $"'{value}' (a {type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat)})",
    };

    private static string Fix(ExpressionSyntax value, ITypeSymbol type)
    {
        if (IsNumber(type))
        {
            // An integer could mean seconds or frames, so `yield return 2` is offered both; a
            // fraction such as 0.5f can only be seconds.
            var whole = type.SpecialType is SpecialType.System_Int32 or SpecialType.System_Int64 or SpecialType.System_Int16 or SpecialType.System_Byte;
            return whole
                ? $"write Wait.Seconds({value}) for seconds or Wait.Frames({value}) for frames"
                : $"write Wait.Seconds({value})";
        }
        // Matched by simple name alone, in any namespace; it affects only the advice, not whether
        // the error is raised.
        if (type.Name == "TimedRoutine") return "yield the routine's IEnumerator to wait for it to end";
        return "yield null, Wait.Seconds, Wait.Realtime, Wait.Frames, Wait.Until or another routine's IEnumerator";
    }

    private static bool IsNumber(ITypeSymbol type) => type.SpecialType is SpecialType.System_Single or SpecialType.System_Double
        or SpecialType.System_Decimal or SpecialType.System_Int32 or SpecialType.System_Int64 or SpecialType.System_Int16 or SpecialType.System_Byte
        or SpecialType.System_UInt32 or SpecialType.System_UInt64;
}
