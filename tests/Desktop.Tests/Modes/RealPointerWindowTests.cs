using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using RescueStation.Desktop.Modes;
using RescueStation.Game;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>
/// The game under an Xvfb server of its own, played through the window system with real pointer events (the X test
/// extension): a press and its release sent back to back reach the game in one poll of its events (as a quick click or
/// a touchpad tap does) and must still press the play button; a window the player closed comes back where it was; keys
/// alone (Space, Enter, as switches send them) play through the switch scanning.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class RealPointerWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-click-" + Guid.NewGuid().ToString("N"));

    public RealPointerWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void RequireOwnXServer()
    {
        WindowRun.RequireDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && WindowRun.XvfbRunPath is not null, "needs xvfb-run (the test sends clicks to its own X server)");
        Skip.IfNot(XTest.Available, "needs libXtst (apt-get install libxtst6)");
    }

    /// <summary>
    /// Runs the game under an X server of its own (<paramref name="screen"/>), calls <paramref name="whilePlaying"/> with
    /// the display's name once the first frame is drawn, and waits for the game to end (or ends it when
    /// <paramref name="endIt"/>). Returns what it printed.
    /// </summary>
    private string Play(string screen, string[] args, Action<string> whilePlaying, bool endIt = false)
    {
        var output = new StringBuilder();
        string? display = null;
        var firstFrame = new ManualResetEventSlim();
        var exe = Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll");
        var psi = new ProcessStartInfo(WindowRun.XvfbRunPath!) { WorkingDirectory = _dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -ac: the test's own connection needs no cookie. The shell says which display xvfb-run chose.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24 -ac", "sh", "-c", "echo \"display=$DISPLAY\"; exec \"$0\" \"$@\"", WindowRun.Dotnet, exe,
                     "--content", ModeFixtures.GameContent, "--scene", "MainScene" }.Concat(args))
            psi.ArgumentList.Add(a);
        psi.Environment["RESCUE_STANDINS"] = "consent=notrequired";
        psi.Environment[GameSession.GateSeedVariable] = GateSeed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["XDG_DATA_HOME"] = DataHome; // the player's files of this test only
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("display=", StringComparison.Ordinal)) display = e.Data["display=".Length..];
            if (e.Data.Contains("First frame drawn", StringComparison.Ordinal)) firstFrame.Set();
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(firstFrame.Wait(TimeSpan.FromMinutes(1)), $"the game drew no frame:\n{output}");
            Thread.Sleep(1500); // the start overlay goes
            Assert.NotNull(display);
            whilePlaying(display!);
            if (!endIt) Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), $"the game did not finish:\n{output}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        lock (output) return output.ToString();
    }

    private string DataHome => Path.Combine(_dir, "data");

    private const int GateSeed = 4;

    /// <summary>The centre of the gate's tile <paramref name="index"/> in reference pixels: two rows of five around the board's centre (1020, 370).</summary>
    private static (int X, int Y) GateTileCentre(int index) => (1020 + (index % 5 - 2) * 132, index < 5 ? 370 - 38 : 370 + 86);

    [SkippableFact]
    public void A_press_and_release_that_arrive_together_still_click_the_button_under_them()
    {
        RequireOwnXServer();
        // The play button's centre: reference (720, 480); the 1440 × 720 window fills the 1440 × 720 screen.
        var output = Play("1440x720", ["--windowed", "--frames", "420"], d => XTest.QuickClick(d, 720, 480));
        Assert.Contains("Art for 'Corridor'", output);
    }

    [SkippableFact]
    public void A_window_closed_by_the_player_comes_back_at_its_place_and_size_and_in_a_window()
    {
        RequireOwnXServer();
        Directory.CreateDirectory(DataHome);
        var prefsFile = Path.Combine(DataHome, "RescueStation", "preferences.json");

        // In a window: through the grown-ups' gate (its questions drawn from a seed the test knows: the four tiles of
        // the first question, held in turn) to the quit button.
        var question = new GateRules(new Random(GateSeed)).Ask(10, 0)!;
        Play("1920x1080", ["--windowed"], d =>
        {
            var (x, y, w, h) = XTest.GameWindow(d);
            Assert.Equal((1440, 720), (w, h));
            XTest.QuickClick(d, x + 1378, y + 62);          // the parents' corner
            Thread.Sleep(800);
            for (var step = 0; step < question.Digits.Count; step++)
            {
                var (tx, ty) = GateTileCentre(question.TileOf(step));
                XTest.Hold(d, x + tx, y + ty, 1.4);          // the gate's tile
                Thread.Sleep(300);
            }
            Thread.Sleep(500);
            XTest.QuickClick(d, x + 1185, y + 658);          // quit
        });
        var saved = File.ReadAllText(prefsFile);
        Assert.Contains("\"settings.window.windowed\": 1", saved);
        Assert.Contains("\"settings.window.width\": 1440", saved);

        // The player had moved and shrunk it: the next start, without --windowed, puts it back there.
        File.WriteAllText(prefsFile, """{ "settings.window.windowed": 1, "settings.window.x": 100, "settings.window.y": 40, "settings.window.width": 1000, "settings.window.height": 500 }""");
        (int, int, int, int) seen = default;
        Play("1920x1080", [], d => seen = XTest.GameWindow(d), endIt: true);
        Assert.Equal((100, 40, 1000, 500), seen);
    }

    [SkippableFact]
    public void Keys_alone_reach_the_corridor_from_the_title_through_the_switch_scanning()
    {
        RequireOwnXServer();
        // Real key events, as a switch interface sends them: the first Space turns the scanning on (the gear is marked),
        // the second moves to the play button, Enter (held a moment, as a switch is) presses it.
        var output = Play("1440x720", ["--windowed", "--frames", "480"], d =>
        {
            XTest.Key(d, "space", 0.1);
            Thread.Sleep(400);
            XTest.Key(d, "space", 0.1);
            Thread.Sleep(400);
            XTest.Key(d, "Return", 0.3);
        });
        Assert.Contains("Art for 'Corridor'", output);
    }

    [SkippableFact]
    public void A_second_start_while_the_game_runs_brings_its_window_to_the_front_and_exits()
    {
        RequireOwnXServer();
        WindowRun.Result? second = null;
        var first = Play("1440x720", ["--windowed"], display =>
        {
            var psi = new ProcessStartInfo(WindowRun.Dotnet) { WorkingDirectory = _dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll"), "--content", ModeFixtures.GameContent, "--windowed" })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["XDG_DATA_HOME"] = DataHome;
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the second start did not exit");
            second = new WindowRun.Result(p.ExitCode, output.Result, error.Result);
            Thread.Sleep(300); // the first logs its line
        }, endIt: true);

        Assert.NotNull(second);
        Assert.Equal(0, second!.ExitCode);
        Assert.Equal("Rescue Station is already running: its window was brought to the front.", second.Output.Trim());
        Assert.DoesNotContain("First frame drawn", second.Output); // it never opened a window of its own
        Assert.Contains("Brought to the front: the game was started again while it ran.", first);
    }

    /// <summary>The X test extension, through libX11 and libXtst.</summary>
    private static class XTest
    {
        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
        [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
        [DllImport("libX11.so.6")] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
        [DllImport("libX11.so.6")] private static extern int XGetGeometry(nint display, nuint window, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
        [DllImport("libX11.so.6")] private static extern int XFree(nint data);
        [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string name);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);

        /// <summary>Presses a key (an X keysym name: "space", "Return") and lets it go <paramref name="seconds"/> later.</summary>
        public static void Key(string displayName, string keysym, double seconds)
        {
            var d = XOpenDisplay(displayName);
            Assert.True(d != 0, $"cannot open display {displayName}");
            try
            {
                var code = XKeysymToKeycode(d, XStringToKeysym(keysym));
                Assert.True(code != 0, $"no key code for {keysym}");
                XTestFakeKeyEvent(d, code, 1, 0);
                XFlush(d);
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                XTestFakeKeyEvent(d, code, 0, 0);
                XFlush(d);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }

        /// <summary>Where the game's window is: the largest top-level window (there is no window manager).</summary>
        public static (int X, int Y, int Width, int Height) GameWindow(string displayName)
        {
            var d = XOpenDisplay(displayName);
            Assert.True(d != 0, $"cannot open display {displayName}");
            try
            {
                XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out var count);
                var best = (X: 0, Y: 0, Width: 0, Height: 0);
                for (var i = 0; i < count; i++)
                {
                    var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    XGetGeometry(d, w, out _, out var x, out var y, out var width, out var height, out _, out _);
                    if (width * height > best.Width * best.Height) best = (x, y, (int)width, (int)height);
                }
                if (children != 0) XFree(children);
                return best;
            }
            finally
            {
                XCloseDisplay(d);
            }
        }

        /// <summary>Moves to a screen point and holds the left button there for <paramref name="seconds"/>.</summary>
        public static void Hold(string displayName, int x, int y, double seconds)
        {
            var d = XOpenDisplay(displayName);
            Assert.True(d != 0, $"cannot open display {displayName}");
            try
            {
                XTestFakeMotionEvent(d, -1, x, y, 0);
                XFlush(d);
                Thread.Sleep(300);
                XTestFakeButtonEvent(d, 1, 1, 0);
                XFlush(d);
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                XTestFakeButtonEvent(d, 1, 0, 0);
                XFlush(d);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }

        public static bool Available => NativeLibrary.TryLoad("libXtst.so.6", out _) && NativeLibrary.TryLoad("libX11.so.6", out _);

        /// <summary>Moves the pointer to a screen point, then presses and releases the left button in one flush.</summary>
        public static void QuickClick(string displayName, int x, int y)
        {
            var d = XOpenDisplay(displayName);
            Assert.True(d != 0, $"cannot open display {displayName}");
            try
            {
                XTestFakeMotionEvent(d, -1, x, y, 0);
                XFlush(d);
                Thread.Sleep(300);
                XTestFakeButtonEvent(d, 1, 1, 0);
                XTestFakeButtonEvent(d, 1, 0, 0);
                XFlush(d);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
    }
}
