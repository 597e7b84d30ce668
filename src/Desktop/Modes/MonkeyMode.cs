/*
 * Plays a seeded run of input events against an isolated game session and turns the outcome into
 * console lines and an exit code. Run builds the session, chooses headless or window frames, loads
 * the start scene and hands control to Monkey. A failed MonkeyResult then goes through Report,
 * followed by a line for replaying it. The session and the monkey share one MemoryLog.
 */
using System.Globalization;
using RescueStation.Desktop.Hosting;
using RescueStation.Platform;

namespace RescueStation.Desktop.Modes;

/// <summary>The <c>--monkey</c> mode of the executable.</summary>
public static class MonkeyMode
{
    /// <summary>The lines that report a failed run: when it came, the events before it, and the failure itself.</summary>
    public static IEnumerable<string> Report(MonkeyResult result)
    {
        // Only a failed result may come here: Passed means Culprit is null. Being an iterator, the
        // method runs nothing until its lines are enumerated.
        var culprit = result.Culprit!;
        if (culprit.Number == 0)
        {
            yield return $"monkey: {culprit} failed:";
        }
        else
        {
            // Both times must be on the game's real-time clock: a failure at 12.50 with the
            // culprit begun at 12.10 prints 0.40 s.
            var after = result.FailedAt - culprit.Time;
            var when = result.WhileSettling ? "after the last event, while the game's pending work finished" : "during or after the last event";
            yield return string.Create(CultureInfo.InvariantCulture,
                $"monkey: failed {when}, {after:0.00} s after event {culprit.Number}; the events before it:");
            foreach (var e in result.LastEvents)
                yield return string.Create(CultureInfo.InvariantCulture, $"  {result.FailedAt - e.Time,6:0.00} s before: {e}");
        }
        // Indents each line of a multi-line failure, so "a\nb" prints as two lines with two
        // leading spaces.
        yield return "  " + result.Failure!.Replace("\n", "\n  ");
    }

    /// <summary>Runs the monkey; prints the seed, the culprit event and the failure. Exit code 0 when nothing went wrong, 1 otherwise.</summary>
    public static int Run(HostOptions options, string contentDirectory, TextWriter output)
    {
        var log = new MemoryLog(new ErrorEchoLog()) { Keep = Monkey.LogLimit };
        using var session = GameSession.Isolated(contentDirectory, log, StandInSettings.FromEnvironment(log));
        var runtime = session.Runtime;
        GameHost? host = null;
        try
        {
            IScenarioHost frames;
            if (options.Headless) frames = new HeadlessHost(runtime);
            else
            {
                host = WindowSetup.Open(session, options, new ErrorEchoLog(), output); // the window's own lines are not the game's
                // No window means exit code 1; host is still null, so the finally block has
                // nothing to dispose.
                if (host is null) return 1;
                host.KeysToGame = false; // the keys are the script's (the monkey's)
                frames = new WindowFrames(host);
            }
            // The lambda reads the clock anew at each call, so sound follows game time instead of
            // the moment of construction.
            runtime.Device.Sound = new SilentSoundBackend(() => runtime.Time.UnscaledNow) { Keep = Monkey.HistoryLimit };
            var monkey = new Monkey(runtime, log, frames, options.Seed, options.Allowed) { KeysOnly = options.KeysOnly };
            var start = session.Scenes.StartScene(options.Scene, Game.GameContent.FirstScene);
            output.WriteLine($"monkey: seed {options.Seed}, {options.Events} {(options.KeysOnly ? "key " : "")}events, {(options.Headless ? "headless" : "window")}, starting in '{start}'");
            session.LoadStartScene(options.Scene);
            MonkeyResult result;
            try { result = monkey.Run(options.Events); }
            catch (ScenarioException e) // the window was closed
            {
                output.WriteLine($"monkey: stopped: {e.Message} (seed {options.Seed})");
                return 1;
            }
            if (result.Passed)
            {
                output.WriteLine($"monkey: {result.EventsRun} events, no exception and no error line (seed {options.Seed}); ended in scene '{runtime.ActiveScene.Name}'");
                return 0;
            }
            foreach (var line in Report(result)) output.WriteLine(line);
            // Replay ends at the culprit: seed 7 failing at event 42 gives "--monkey 7 --events
            // 42".
            output.WriteLine(result.Culprit!.Number == 0
                ? $"monkey: seed {options.Seed}; the start itself fails: fix it, or pass --allow TEXT for a known content gap"
                : $"monkey: seed {options.Seed}; replay with --monkey {options.Seed} --events {result.Culprit.Number}" + (options.KeysOnly ? " --keys" : "") +
                  (options.Scene is null ? "" : $" --scene \"{options.Scene}\""));
            return 1;
        }
        finally
        {
            // Runs on every exit from the try, and before the session's own disposal, because the
            // session's using scope encloses it.
            host?.Dispose();
        }
    }
}
