using System.Runtime;
using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// Multicore JIT for the start: each run records which methods it compiled, in order, in a profile file per mode in the
/// user's cache folder (beside the art cache); the next run of that mode compiles them on idle cores from the first
/// moment on, so by the time the main thread (busy opening the window) needs the scene loader, the atlas builder and the
/// drawer, they are compiled. Without a profile (the first run, or a deleted cache) the start is as it would be anyway.
/// </summary>
public static class StartupJit
{
    /// <summary>The folder of the profiles: <c>RescueStation/jit</c> in the user's cache folder.</summary>
    public static string Directory => Path.Combine(Path.GetDirectoryName(ArtCache.DefaultDirectory())!, "jit");

    /// <summary>
    /// Starts playing back and recording the profile of <paramref name="mode"/>. Call first thing in Main. The bare window
    /// (the bench's reference for a raylib program's start) gets none. A folder that cannot be made is no error: the
    /// start is then simply not sped up.
    /// </summary>
    public static void Start(RunMode mode)
    {
        if (mode == RunMode.BareWindow) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(Directory);
        ProfileOptimization.StartProfile(mode.ToString().ToLowerInvariant() + ".jitprofile");
    }
}
