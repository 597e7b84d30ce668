using System.Runtime.InteropServices;
using System.Text;
using RescueStation.Desktop.Rendering;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Shows only some rectangles of the window's back buffer (GLX's <c>glXCopySubBufferMESA</c>) instead of swapping the
/// whole buffer: where the software renderer copies its one back buffer to the window at every swap, a calm frame that
/// drew a few regions then sends only those pixels. Found at the first use: on Linux under X11 with a GLX context whose
/// display names the extension; elsewhere (Windows, macOS, Wayland's EGL, a library that lacks it) <see cref="Open"/>
/// gives null and frames swap as always.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<void> _flush;

    private SubBufferPresent(delegate* unmanaged<nint, nint, int, int, int, int, void> copy, delegate* unmanaged<void> flush)
    {
        _copy = copy;
        _flush = flush;
    }

    [DllImport(Gl)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern nint glXGetCurrentDrawable();
    [DllImport(Gl)] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport(Gl)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(X11)] private static extern int XDefaultScreen(nint display);

    /// <summary>The sub-buffer copy for the window's current GL context, or null where there is none (then swap whole).</summary>
    public static SubBufferPresent? Open()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0) return null; // not a GLX context (EGL, Wayland)
            var list = glXQueryExtensionsString(display, XDefaultScreen(display));
            if (list == 0 || !(Marshal.PtrToStringAnsi(list) ?? "").Split(' ').Contains(Extension)) return null;
            var copy = Lookup("glXCopySubBufferMESA");
            var flush = Lookup("glFlush");
            if (copy == 0 || flush == 0) return null;
            return new SubBufferPresent((delegate* unmanaged<nint, nint, int, int, int, int, void>)copy, (delegate* unmanaged<void>)flush);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private static nint Lookup(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return glXGetProcAddressARB(p);
    }

    /// <summary>
    /// Shows the back buffer's pixels inside each region (window pixels from the top left) in a window
    /// <paramref name="windowHeight"/> pixels high; the rest of the window keeps what it shows. raylib's batch must be
    /// drawn first.
    /// </summary>
    public void Present(List<PixelRect> regions, int windowHeight)
    {
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        _flush();
        foreach (var r in regions)
            if (!r.IsEmpty) _copy(display, drawable, r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);
    }
}
