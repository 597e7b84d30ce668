using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RescueStation.Desktop.Audio;

/// <summary>
/// Opens raylib's audio device without the audio library's own chatter: on a machine without sound, ALSA prints a
/// few dozen lines of its configuration search to the standard error, and raylib a warning. ALSA's error handler is
/// set to one that says nothing (it is process-wide, so it also covers the library raylib loads at run time), and
/// raylib's log is held to errors while the device opens. The caller says in one line when the game is silent.
/// </summary>
internal static class QuietAudioStart
{
    /// <summary>Opens the device; true when it is ready.</summary>
    public static bool Open()
    {
        if (OperatingSystem.IsLinux()) SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady();
    }

    private static bool _alsaSilenced;

    private static unsafe void SilenceAlsa()
    {
        if (_alsaSilenced) return;
        _alsaSilenced = true;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing of it can speak.
        }
    }

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); the fixed arguments are all a handler that
    // ignores them needs.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    [DllImport("libasound.so.2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
