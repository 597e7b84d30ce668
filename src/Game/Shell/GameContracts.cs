using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// What the game's code relies on in scene data, checked by the scene checker for every scene: the names, tags,
/// child indices, components and array lengths that the components read at run time.
/// </summary>
internal static class GameContracts
{
    public static SceneChecker AddTo(SceneChecker checker)
    {
        checker.AddContract(null, EveryScene);
        return checker;
    }

    /// <summary>Rules that hold in any scene that carries the component concerned.</summary>
    private static void EveryScene(SceneContractContext c)
    {
        foreach (var o in c.Scene.AllObjects())
        {
            foreach (var overlay in o.GetComponents<LoadingScene>())
            {
                if (overlay.Progressbar is null) c.Report(o, "Progressbar", "the loading overlay needs its bar (a UiImage)");
                if (!overlay.main && string.IsNullOrEmpty(overlay.sceneToLoad)) c.Report(o, "sceneToLoad", "a loading overlay that loads needs a scene name");
            }
            foreach (var sm in o.GetComponents<SoundManager>())
            {
                if (o.GetComponent<SoundSource>() is null) c.Report(o, null, "the sound manager's object needs its play-once SoundSource");
                foreach (var f in typeof(SoundManager).GetFields())
                {
                    if ((f.FieldType == typeof(SoundClip) || f.FieldType == typeof(SoundSource)) && f.GetValue(sm) is null)
                        c.Report(o, f.Name, "every clip and source of the sound manager must be set");
                }
            }
            foreach (var d in o.GetComponents<FPSDisplay>())
            {
                if (o.GetComponent<FPSCounter>() is null) c.Report(o, null, "the frame-rate display needs an FPSCounter on the same object");
                if (d.highestFPSLabel is null || d.averageFPSLabel is null || d.lowestFPSLabel is null) c.Report(o, null, "the frame-rate display needs its three labels");
            }
        }
    }
}
