using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The loading overlay through which scenes change. When its object is first shown it silences the looping sounds,
/// waits <see cref="wait"/> seconds, fills its bar in 20 steps of 0.05 over one second, then either hides itself
/// (<see cref="main"/>) or holds the full bar for a second, asks the ad pacing for an interstitial and loads
/// <see cref="sceneToLoad"/> (read at that moment, so a later write changes the target).
/// A target that names no scene, or a missing ad pacing object, is logged and never leaves the overlay on screen.
/// </summary>
public sealed class LoadingScene : Component, ISceneDataCheck
{
    public UiImage? Progressbar;
    public string sceneToLoad = "";
    public float wait;
    private float myProgress;
    public bool main;

    /// <summary>Where an overlay goes when its target names no scene; then the title scene; else it hides itself.</summary>
    public string fallbackScene = "Corridor";

    /// <summary>The title scene, the last resort of the fallback.</summary>
    public const string TitleScene = "MainScene";

    protected override void Start()
    {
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
        LoadTarget();
    }

    private void LoadTarget()
    {
        var scenes = Runtime.Scenes;
        if (scenes.Contains(sceneToLoad))
        {
            Runtime.LoadScene(sceneToLoad);
            return;
        }
        var fallback = scenes.Contains(fallbackScene) ? fallbackScene : scenes.Contains(TitleScene) ? TitleScene : null;
        if (fallback is null)
        {
            Log.Error($"Loading overlay on {Owner.Path}: no scene named '{sceneToLoad}' and no fallback scene; hiding the overlay.");
            Owner.SetActive(false);
            return;
        }
        Log.Error($"Loading overlay on {Owner.Path}: no scene named '{sceneToLoad}'; going to '{fallback}' instead.");
        Runtime.LoadScene(fallback);
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (Progressbar is null) context.Report(Owner, "Progressbar", "the loading overlay needs its bar (a UiImage)");
        if (!main && string.IsNullOrEmpty(sceneToLoad)) context.Report(Owner, "sceneToLoad", "a loading overlay that loads needs a scene name");
    }
}
