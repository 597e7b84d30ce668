using System.Runtime.InteropServices;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Gives the native heap's free pages back to the system. A scene change frees the last scene's atlas textures (the GL
/// driver's copies live on the C heap) and allocates the next scene's, of other sizes; glibc keeps the freed pages, so
/// the resident size crept up a little with every few scene changes of a long play. Trimming after each change keeps it
/// flat. Linux with glibc only; elsewhere (or on a C library without <c>malloc_trim</c>) it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Returns the free pages of the C heap to the system (a few milliseconds); never throws.</summary>
    public static void Trim()
    {
        if (_unavailable) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }
}
