/*
 * Builds the sound manager, loading overlay and ad pacer that the shell's tests put in their
 * scenes. Each method is called from a scene builder, creates its objects unwoken and attaches
 * components deferred, so that fields can still be set before anything wakes, and returns the
 * component for the test to keep.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

/// <summary>Small scenes for the shell's tests, built in code the way the scene files build them.</summary>
internal static class ShellFixtures
{
    /// <summary>
    /// Each name must be a public `SoundSource` field of `SoundManager`: the lookups by reflection
    /// do not check for null, so a misspelt name ends in a null reference.
    /// </summary>
    public static readonly string[] Loops = { "alertAlarm", "alertAlarmbell", "tredmil", "hydrant", "waterSink", "waterShower", "helicopter", "fireSplash" };

    /// <summary>A sound manager with its play-once source and the eight looping sources on child objects.</summary>
    public static SoundManager AddSoundManager(Scene s)
    {
        var o = s.CreateObjectUnwoken("SoundManager");
        var mgr = new SoundManager();
        o.AddComponentDeferred(mgr);
        o.AddComponentDeferred(new SoundSource());
        // Each clip field gets a name of its own, for example `home` becomes "test-home", so a
        // test can tell from the recorded plays which field was used.
        foreach (var f in typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(SoundClip)))
        {
            var clip = SoundClip.Named("test-" + f.Name);
            clip.Length = 0.8f;
            f.SetValue(mgr, clip);
        }
        foreach (var name in Loops)
        {
            var child = s.CreateObjectUnwoken(name, o);
            var src = new SoundSource { Clip = SoundClip.Named("test-loop-" + name), Loop = true };
            child.AddComponentDeferred(src);
            typeof(SoundManager).GetField(name)!.SetValue(mgr, src);
        }
        return mgr;
    }

    /// <summary>A hidden loading overlay with its bar.</summary>
    public static LoadingScene AddOverlay(Scene s, string target, float wait = 0.5f, bool main = false)
    {
        var o = s.CreateObjectUnwoken("LoadingOverlay");
        o.SetActive(false);
        var bar = s.CreateObjectUnwoken("Bar", o);
        var image = new UiImage { FillMethod = FillMethod.Horizontal, FillAmount = 0 };
        bar.AddComponentDeferred(image);
        var overlay = new LoadingScene { Progressbar = image, sceneToLoad = target, wait = wait, main = main };
        o.AddComponentDeferred(overlay);
        return overlay;
    }

    public static AdCaller AddPacer(Scene s, bool ready = true)
    {
        var o = s.CreateObjectUnwoken("AdCaller");
        // When ready, no time is left; otherwise 30 remains. The timer is running either way.
        var c = new AdCaller { timeRemaining = ready ? 0 : 30, timerIsRunning = true };
        o.AddComponentDeferred(c);
        o.AddComponentDeferred(new AdManager());
        return c;
    }
}
