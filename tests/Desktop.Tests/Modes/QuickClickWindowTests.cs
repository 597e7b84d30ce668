using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>
/// A real click through the window system: the game runs under its own Xvfb server, and the test sends a press and its
/// release to the X server back to back, so both reach the game in one poll of its events (as a quick click or a
/// touchpad tap does). The click must still press the play button.
/// </summary>
[Collection(WindowTests.Collection)]
public sealed class QuickClickWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-click-" + Guid.NewGuid().ToString("N"));

    public QuickClickWindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_press_and_release_that_arrive_together_still_click_the_button_under_them()
    {
        WindowRun.RequireDisplay();
        Skip.IfNot(OperatingSystem.IsLinux() && WindowRun.XvfbRunPath is not null, "needs xvfb-run (the test sends clicks to its own X server)");
        Skip.IfNot(XTest.Available, "needs libXtst (apt-get install libxtst6)");

        var output = new StringBuilder();
        string? display = null;
        var firstFrame = new ManualResetEventSlim();
        var exe = Path.Combine(AppContext.BaseDirectory, "RescueStation.Desktop.dll");
        var psi = new ProcessStartInfo(WindowRun.XvfbRunPath!) { WorkingDirectory = _dir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -ac: the test's own connection needs no cookie. The shell says which display xvfb-run chose.
        foreach (var a in new[] { "-a", "-s", WindowRun.XvfbScreen + " -ac", "sh", "-c", "echo \"display=$DISPLAY\"; exec \"$0\" \"$@\"", WindowRun.Dotnet, exe,
                     "--windowed", "--content", ModeFixtures.GameContent, "--scene", "MainScene", "--frames", "420" })
            psi.ArgumentList.Add(a);
        psi.Environment["RESCUE_STANDINS"] = "consent=notrequired";
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "data"); // fresh preferences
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
            // The play button's centre: reference (720, 480); the 1440 × 720 window fills the 1440 × 720 screen.
            XTest.QuickClick(display!, 720, 480);
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), $"the game did not finish:\n{output}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        lock (output) Assert.Contains("Art for 'Corridor'", output.ToString());
    }

    /// <summary>The X test extension, through libX11 and libXtst.</summary>
    private static class XTest
    {
        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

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
