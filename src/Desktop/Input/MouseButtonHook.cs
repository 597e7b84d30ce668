using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RescueStation.Desktop.Input;

/// <summary>
/// Hears every mouse-button change as the window system reports it, not only the state raylib keeps per frame: raylib
/// stores the button's latest state when events are polled, so a press and its release that arrive in one poll (a quick
/// click, a touchpad tap, a slow frame) leave no trace. On Linux raylib's window layer is reachable through its
/// library's symbol table: the hook puts its own mouse-button callback in front of raylib's and passes every call on
/// unchanged. It installs only when the callback it replaces is raylib's own. On Windows the window's message procedure
/// is subclassed the documented way (the left button's down and up messages are heard, then every message goes on to
/// the window layer's own procedure). Elsewhere (macOS), or when anything does not match, it stays off and the pointer
/// falls back to the per-frame state. Main thread only.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static Action<bool>? _listener;

    /// <summary>True once the hook is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Installs the hook after the window was opened; <paramref name="listener"/> hears the left button (true: down),
    /// during raylib's event polling, before raylib itself. False when it could not be installed here.
    /// </summary>
    public static bool TryInstall(Action<bool> listener, out string why)
    {
        why = "";
        if (Installed) { _listener = listener; return true; }
        if (OperatingSystem.IsWindows()) return TryInstallWindows(listener, out why);
        if (!OperatingSystem.IsLinux()) { why = "not on this system"; return false; }
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            var path = MappedFileOf(initWindow);
            if (path is null) { why = "raylib's library file was not found"; return false; }
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback");
            if (symbols.Count != 4) { why = "raylib's library has no symbol table with the window layer's functions"; return false; }
            var bias = initWindow - (nint)symbols["InitWindow"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var raylibCallback = bias + (nint)symbols["MouseButtonCallback"];

            var window = getContext();
            if (window == 0) { why = "no window is open"; return false; }
            var ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
            var previous = setCallback(window, ours);
            if (previous != raylibCallback)
            {
                setCallback(window, previous); // not the callback we expected to sit in front of: leave it as it was
                why = "the window's mouse callback is not raylib's";
                return false;
            }
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            _listener = listener;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    // ---------------------------------------------------------------- Windows: a subclassed window procedure

    private const int WindowProcedureIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202, LeftButtonDoubleClick = 0x0203;
    private static nint _previousProcedure;

    [DllImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    private static extern nint SetWindowLongPtr(nint window, int index, nint value);

    [DllImport("user32.dll", EntryPoint = "CallWindowProcW")]
    private static extern nint CallWindowProc(nint previous, nint window, uint message, nuint wParam, nint lParam);

    private static bool TryInstallWindows(Action<bool> listener, out string why)
    {
        why = "";
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) { why = "no window is open"; return false; }
        _listener = listener;
        var ours = (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&OnWindowMessage;
        _previousProcedure = SetWindowLongPtr(window, WindowProcedureIndex, ours);
        if (_previousProcedure == 0)
        {
            why = $"the window's procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
            _listener = null;
            return false;
        }
        Installed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static nint OnWindowMessage(nint window, uint message, nuint wParam, nint lParam)
    {
        try
        {
            if (message is LeftButtonDown or LeftButtonDoubleClick) _listener?.Invoke(true);
            else if (message == LeftButtonUp) _listener?.Invoke(false);
        }
        catch (Exception)
        {
        }
        return CallWindowProc(_previousProcedure, window, message, wParam, lParam);
    }

    // ---------------------------------------------------------------- Linux: raylib's window layer

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // An exception must not cross into native code: the pointer only loses this one change.
        try
        {
            if (button == 0 && action is 0 or 1) _listener?.Invoke(action == 1);
        }
        catch (Exception)
        {
        }
        _raylibCallback(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process (from /proc/self/maps), or null.</summary>
    private static string? MappedFileOf(nint address)
    {
        var a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            if (range.Length != 2) continue;
            var start = Convert.ToUInt64(range[0], 16);
            var end = Convert.ToUInt64(range[1], 16);
            if (a >= start && a < end) return parts[5].Trim();
        }
        return null;
    }
}
