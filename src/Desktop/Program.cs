using RescueStation.Desktop.Hosting;
using RescueStation.Desktop.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop;

/// <summary>
/// The desktop executable: parses the command line, finds the content and plays the game in a window (or headless),
/// or runs one of its modes: --check, --script, --monkey, --bench (docs/modes.md describes each).
/// </summary>
internal static class Program
{
    [STAThread]
    private static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Mode == RunMode.BareWindow) return BenchProbes.BareWindow(options, Console.Out);
        NativeHeap.Configure();
        StartupJit.Start(options.Mode);
        ScratchFolder.RemoveAbandoned(); // scratch folders of runs that were killed

        var content = ContentLocator.Find(options.ContentDirectory, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (content is null)
        {
            Console.Error.WriteLine("error: " + (options.ContentDirectory is null
                ? "No content folder found next to the program or above the current folder; give one with --content DIR."
                : $"The content folder '{options.ContentDirectory}' does not exist."));
            return 2;
        }

        // The window's icon is drawn on a worker while the session is made and the window opens.
        if (options.Mode is RunMode.FirstFrameProbe || (options.Mode is RunMode.Play && !options.Headless)) WindowPlacement.StartDrawingIcon(content);
        return options.Mode switch
        {
            RunMode.Check => CheckMode.Run(GameContent.CreateSceneSource(content), GameContent.AddContracts, Console.Out),
            RunMode.Script => ScriptMode.Run(options, content, Console.Out),
            RunMode.Monkey => MonkeyMode.Run(options, content, Console.Out),
            RunMode.Bench => BenchMode.Run(options, content, Console.Out),
            RunMode.FirstFrameProbe => BenchProbes.FirstFrameProbe(options, content, Console.Out),
            RunMode.StillProbe => BenchProbes.StillProbe(options, content, Console.Out),
            RunMode.MemoryProbe => BenchProbes.MemoryProbe(options, content, Console.Out),
            RunMode.Icons => WriteIcons(content, options.IconsDirectory!),
            _ => Play(options, content),
        };
    }

    private static int WriteIcons(string content, string directory)
    {
        try
        {
            foreach (var path in Art.IconWriter.Write(content, directory)) Console.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"error: the icons could not be written: {e.Message}");
            return 1;
        }
    }

    /// <summary>The game as the player plays it: their preferences and consent answer, sounds from the content, scene problems on screen.</summary>
    /// <remarks>
    /// With --record the session starts fresh, as a script's does (empty preferences, its own consent answer, the
    /// stand-ins as RESCUE_STANDINS sets them), so that the written script replays to the same result.
    /// </remarks>
    private static int Play(HostOptions options, string content)
    {
        var logPath = FileLog.DefaultPath;
        using var fileLog = logPath.Length == 0 ? null : new FileLog(logPath, new ConsoleLog());
        ILog log = fileLog is null ? new ConsoleLog() : fileLog;
        fileLog?.Note($"Rescue Station {typeof(Program).Assembly.GetName().Version?.ToString(3)} started on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}).");
        // The Windows program has no console: what stopped it is read in the log file.
        if (fileLog is not null)
            AppDomain.CurrentDomain.UnhandledException += (_, e) => fileLog.Error("The game stopped: " + e.ExceptionObject);
        var record = options.RecordPath;
        // One game per player: their own window run (not a timed, headless or recorded one, which tools and tests start).
        SingleGame? single = null;
        if (record is null && !options.Headless && options.Frames is null && options.ScreenshotPath is null
            && Path.GetDirectoryName(FilePreferences.DefaultPath) is { Length: > 0 } dataFolder)
        {
            single = SingleGame.Claim(dataFolder, out var running);
            if (running)
            {
                if (SingleGame.Knock(dataFolder, SingleGame.AnswerWait))
                {
                    Console.WriteLine("Rescue Station is already running: its window was brought to the front.");
                    return 0;
                }
                Console.Error.WriteLine("error: Rescue Station is already running, and its window did not answer; close it before starting it again.");
                return 1;
            }
        }
        using var claim = single;
        var standIns = Environment.GetEnvironmentVariable(StandInSettings.EnvironmentVariable);
        using var session = record is null
            ? GameSession.ForPlayer(content, log) // saves the preferences at exit
            : GameSession.Isolated(content, log, StandInSettings.FromEnvironment(log));
        SessionRecorder? recorder = null;
        void StartRecording(IPointerInput pointer)
        {
            if (record is null) return;
            recorder = new SessionRecorder(pointer, session.Runtime, session.Runtime.ActiveScene.Name, standIns);
            session.Runtime.Pointer.Input = recorder;
        }
        try
        {
            if (options.Headless)
            {
                var headless = new HeadlessHost(session.Runtime);
                session.LoadStartScene(options.Scene);
                StartRecording(headless.Pointer);
                headless.Run(options.Frames ?? 60);
                return 0;
            }

            var host = WindowSetup.Open(session, options, log, Console.Error, forceWindowed: false);
            if (host is null) return 1;
            using var owned = host;
            host.Single = single;
            session.LoadStartScene(options.Scene);
            StartRecording(host.Pointer);
            // A game left alone rests; not a timed run (--frames, --screenshot) nor one being recorded for replay.
            host.Rest.Enabled = options.Frames is null && options.ScreenshotPath is null && record is null;
            // Slow motion of a game left alone is drawn less often; a screenshot run steps every frame.
            host.Pacing.Enabled = options.ScreenshotPath is null || options.Paced;
            host.PacedScreenshot = options.Paced;
            host.Run(options.Frames, options.ScreenshotPath);
            return 0;
        }
        finally
        {
            if (recorder is not null)
            {
                try
                {
                    File.WriteAllText(record!, recorder.Script());
                    log.Info($"Session recorded: {Path.GetFullPath(record!)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"The session could not be written to {record}: {e.Message}");
                }
            }
        }
    }
}
