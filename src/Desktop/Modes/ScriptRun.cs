using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// Runs a scenario script (the language is <see cref="ScenarioRunner"/>'s) line by line and reports every failing line.
/// A failing <c>expect</c> is reported and the script goes on (an expectation changes nothing); any other failing
/// command is reported and ends the script, since later lines would act on a state the script did not mean.
/// The script starts in the start scene unless its first command is <c>scene</c>.
/// </summary>
public sealed class ScriptRun
{
    private readonly ScenarioRunner _runner;

    /// <param name="runtime">The runtime; its log must be <paramref name="log"/>.</param>
    /// <param name="host">Runs the frames (headless, or the window).</param>
    /// <param name="log">The runtime's log, for the <c>log</c> query.</param>
    public ScriptRun(GameRuntime runtime, IScenarioHost host, MemoryLog log)
    {
        _runner = new ScenarioRunner(runtime, host, log);
    }

    /// <summary>Called with the line number and text of each command as it runs.</summary>
    public Action<int, string>? Trace
    {
        get => _runner.Trace;
        set => _runner.Trace = value;
    }

    /// <summary>True when the script's first command loads a scene itself (then no start scene is loaded before it).</summary>
    public static bool StartsWithScene(string script) => ScenarioRunner.StartsWithScene(script);

    /// <summary>Runs the script; returns every failure in line order (empty when every line held).</summary>
    public IReadOnlyList<ScriptFailure> Run(string script) => _runner.RunScript(script);
}
