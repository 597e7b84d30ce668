using RescueStation.Desktop.Hosting;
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

/// <summary>Window frames for scripts and the monkey: one window frame with a fixed 1/60 s game step, drawn; screenshots of the moment reached.</summary>
public sealed class WindowFrames(GameHost host) : IScenarioHost
{
    public void RunFrame()
    {
        if (host.CloseRequested) throw new ScenarioException("the window was closed");
        host.RunFrame(ScenarioRunner.FrameSeconds);
    }

    public bool Screenshot(string path) => host.SaveCurrentFrame(path);
}

/// <summary>The <c>--script</c> mode of the executable.</summary>
public static class ScriptMode
{
    /// <summary>Runs the script file; prints failing lines ("file:line: message") and a result line. Exit code 0 when every line held, 1 otherwise.</summary>
    public static int Run(HostOptions options, string contentDirectory, TextWriter output)
    {
        var path = options.ScriptPath!;
        string script;
        try { script = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"{path}: cannot read the script: {e.Message}");
            return 1;
        }

        var log = new MemoryLog(new ErrorEchoLog());
        using var session = GameSession.Isolated(contentDirectory, log);
        var runtime = session.Runtime;
        GameHost? host = null;
        try
        {
            IScenarioHost frames;
            if (options.Headless)
            {
                frames = new HeadlessHost(runtime);
            }
            else
            {
                // The window's own lines (art loads, screenshots) stay out of the script's log, so the log query reads the same in both modes.
                host = WindowSetup.Open(session, options, new ErrorEchoLog(), output);
                if (host is null) return 1;
                frames = new WindowFrames(host);
            }
            // The same silent sound on game time in both modes, so a script's sound queries agree.
            runtime.Device.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow);

            var run = new ScriptRun(runtime, frames, log);
            if (host is not null) run.Trace = (n, line) => output.WriteLine($"{n,4}: {line}");
            if (!ScriptRun.StartsWithScene(script)) session.LoadStartScene(options.Scene);
            var failures = run.Run(script);
            foreach (var f in failures)
                output.WriteLine($"{path}:{f.Line}: {f.Message}{(f.Stopped ? " (the script stops here)" : "")}");
            output.WriteLine(failures.Count == 0
                ? $"{path}: ok ({(options.Headless ? "headless" : "window")})"
                : $"{path}: {failures.Count} failing line{(failures.Count == 1 ? "" : "s")} ({(options.Headless ? "headless" : "window")})");
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            host?.Dispose();
        }
    }
}
