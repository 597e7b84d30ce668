using RescueStation.Desktop.Hosting;
using RescueStation.Platform;

namespace RescueStation.Desktop;

/// <summary>The desktop executable: parses the command line, finds the content and runs the game in a window (or headless).</summary>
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

        var log = new ConsoleLog();
        var content = ContentLocator.Find(options.ContentDirectory, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (content is null)
        {
            log.Error(options.ContentDirectory is null
                ? "No content folder found next to the program or above the current folder; give one with --content DIR."
                : $"The content folder '{options.ContentDirectory}' does not exist.");
            return 2;
        }

        var scenes = new CodeSceneSource();
        var runtime = new GameRuntime(scenes, log);

        if (options.Headless)
        {
            var headless = new HeadlessHost(runtime);
            DemoScene.AddTo(scenes, headless.Pointer);
            StartScene(runtime, options.Scene, log);
            headless.Run(options.Frames ?? 60);
            return 0;
        }

        GameHost host;
        try
        {
            host = new GameHost(runtime, options, content, log);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            return 1;
        }
        using var owned = host;
        DemoScene.AddTo(scenes, host.Pointer);
        StartScene(runtime, options.Scene, log);
        host.Run(options.Frames, options.ScreenshotPath);
        return 0;
    }

    private static void StartScene(GameRuntime runtime, string? name, ILog log)
    {
        if (name is not null && runtime.LoadSceneNow(name)) return;
        if (name is not null) log.Error($"Starting the demo scene instead of '{name}'.");
        runtime.LoadSceneNow(DemoScene.Name);
    }
}
