using RescueStation.Desktop.Hosting;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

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
                host.KeysToGame = false; // the keys are the script's (the monkey's)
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
