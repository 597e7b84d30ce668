using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The loading overlay through which scenes change. When its object is first shown it silences the looping sounds,
/// waits <see cref="wait"/> seconds, fills its bar in 20 steps of 0.05 over one second, then either hides itself
/// (<see cref="main"/>) or holds the full bar for a second, asks the ad pacing for an interstitial and loads
/// <see cref="sceneToLoad"/> (read at that moment, so a later write changes the target).
/// When a loading overlay starts it names its target as the scene that comes next (<see cref="GameRuntime.PrepareScene"/>,
/// so the window can ready its art while the bar fills), and names it again right before the load if the target changed.
/// A target that names no scene or cannot be built, or a missing ad pacing object, is logged and never leaves the
/// overlay on screen.
/// </summary>
public sealed class LoadingScene : Component, ISceneDataCheck
{
    public UiImage? Progressbar;
    [SceneName] public string sceneToLoad = "";
    public float wait;
    private float myProgress;
    private string? announced; // the target named as coming next
    public bool main;

    /// <summary>Where an overlay goes when its target names no scene; then the title scene; else it hides itself.</summary>
    [SceneName] public string fallbackScene = "Corridor";

    /// <summary>The title scene, the last resort of the fallback.</summary>
    public const string TitleScene = "MainScene";

    /// <summary>Whether a loading overlay is on screen in <paramref name="runtime"/>.</summary>
    public static bool IsShown(GameRuntime runtime)
    {
        return runtime.FindFirst<LoadingScene>(static l => l.IsActiveAndEnabled) is not null; // asked every frame: no garbage
    }

    protected override void Start()
    {
        if (!main) Announce(sceneToLoad);
        StartRoutine(LoadAsynchronously(), nameof(LoadAsynchronously));
        SoundManager.instance.StopAllSound();
    }

    private IEnumerator LoadAsynchronously()
    {
        yield return Wait.Seconds(wait);
        while (myProgress < 1f)
        {
            myProgress += 0.05f;
            Progressbar!.FillAmount = myProgress;
            yield return Wait.Seconds(0.05f);
        }
        if (main)
        {
            Owner.SetActive(false);
            yield break;
        }
        yield return Wait.Seconds(1f);
        if (AdCaller.instance.IsAlive())
            AdCaller.instance.ShowAd();
        else
            Log.Error($"Loading overlay on {Owner.Path}: no ad pacing object; loading '{sceneToLoad}' without asking for an ad.");
        yield return LoadTarget();
    }

    /// <summary>
    /// Loads the target; when it names no scene, or its file cannot be built, the fallback scene, then the title
    /// scene; with none of them to go to the overlay hides itself. A load that happens replaces this scene and ends
    /// the routine with it, so coming back from the wait means that load failed.
    /// </summary>
    private IEnumerator LoadTarget()
    {
        var scenes = Runtime.Scenes;
        var target = sceneToLoad;
        if (target != announced) Announce(target); // the earlier one is stale
        var tried = new List<string>(3);
        string? why = null;
        foreach (var candidate in new[] { target, fallbackScene, TitleScene })
        {
            if (tried.Contains(candidate)) continue;
            tried.Add(candidate);
            if (!scenes.Contains(candidate))
            {
                why ??= $"no scene named '{candidate}'";
                continue;
            }
            if (why is not null) Log.Error($"Loading overlay on {Owner.Path}: {why}; going to '{candidate}' instead.");
            Runtime.LoadScene(candidate);
            yield return null;
            why = $"scene '{candidate}' could not be loaded";
        }
        Log.Error($"Loading overlay on {Owner.Path}: {why} and no fallback scene could be loaded (target '{target}'); hiding the overlay.");
        Owner.SetActive(false);
    }

    private void Announce(string target)
    {
        announced = target;
        Runtime.PrepareScene(target);
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (Progressbar is null) context.Report(Owner, "Progressbar", "the loading overlay needs its bar (a UiImage)");
        if (!main && string.IsNullOrEmpty(sceneToLoad)) context.Report(Owner, "sceneToLoad", "a loading overlay that loads needs a scene name");
    }
}
