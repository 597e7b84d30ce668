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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    private const int MmapThresholdParam = -3; // M_MMAP_THRESHOLD
    private const int TrimThresholdParam = -1; // M_TRIM_THRESHOLD

    /// <summary>Blocks of this size and up get pages of their own from the system, given back the moment they are freed.</summary>
    public const int OwnPagesFrom = 256 * 1024;

    /// <summary>
    /// How much free memory the top of the main heap may hold before the C library gives it back on a free. Fixing the
    /// mmap threshold also fixes this one at its default of 128 KiB, and the GL driver allocates and frees blocks of
    /// 128 to 256 KiB every frame: the heap's top was given back and taken again a hundred times a frame (a system
    /// call and fresh zeroed pages each time). The pages are given back at each scene change instead (<see cref="Trim"/>).
    /// </summary>
    public const int KeepFreeAtTop = 32 * 1024 * 1024;

    /// <summary>
    /// Once, at the start: every block of <see cref="OwnPagesFrom"/> bytes and up (a picture being read, an atlas page,
    /// the GL driver's copy of a texture) is mapped from the system on its own and unmapped when freed. By default the C
    /// library raises that threshold to the largest block freed so far, up to 32 MiB, so after the first scene change the
    /// pictures of every later one were carved out of the heaps of the worker threads that read them, and those heaps
    /// kept their pages: the resident size grew with quick scene changes (to about 3.3 times a bare window's after 600)
    /// though each scene needs far less. A fixed threshold keeps it to what the scene on screen holds.
    /// </summary>
    public static void Configure()
    {
        if (_unavailable) return;
        try
        {
            MallOpt(MmapThresholdParam, OwnPagesFrom);
            MallOpt(TrimThresholdParam, KeepFreeAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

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
