using System.Runtime.InteropServices;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Asks, before the window library is started, whether a window can be opened at all. raylib crashes inside
/// <c>InitWindow</c> when there is no display server, or when <c>DISPLAY</c> names one that does not answer (a stale
/// <c>DISPLAY</c> after ssh or a logout); the probe turns both into one clear line.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// Null when a window can be tried; otherwise why not, as one sentence. On Linux without Wayland the X server named
    /// by <c>DISPLAY</c> is opened through libX11 and closed again at once; elsewhere nothing is probed.
    /// </summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "No display to open a window on (DISPLAY is not set). Run under a desktop or xvfb-run, or use --headless."
                : null;
        }
        if (!string.IsNullOrEmpty(wayland)) return null;
        return ProbeX11(display);
    }

    private static string? ProbeX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return $"No window can be opened: the X11 library (libX11.so.6) is not installed, so the display DISPLAY={display} cannot be reached. Install it (apt-get install libx11-6), or use --headless.";
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return null; // an X library without these is not one we know: let the window library try
            var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0); // null: the display DISPLAY names
            if (connection == 0)
                return $"The display DISPLAY={display} cannot be opened: no X server answers there (a stale DISPLAY after ssh or a logout?). Run under a desktop or xvfb-run, or use --headless.";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
