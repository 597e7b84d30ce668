using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>What a host needs to run the game's content: the component types, the contracts its code relies on, a fresh start.</summary>
public static class GameContent
{
    /// <summary>The scene the game starts in.</summary>
    public const string FirstScene = "MainScene";

    /// <summary>The component registry with the runtime's and the game's components.</summary>
    public static ComponentRegistry CreateRegistry() => new(typeof(GameContent).Assembly);

    /// <summary>The scene source over a content folder, with the game's components and the folder's art and sounds.</summary>
    public static ContentSceneSource CreateSceneSource(string contentRoot) =>
        new(contentRoot, CreateRegistry(), new FileAssetCatalog(contentRoot));

    /// <summary>Adds the checks of what the game's code expects of scene data (object names, tags, child indices, array lengths).</summary>
    public static SceneChecker AddContracts(SceneChecker checker) => GameContracts.AddTo(checker);

    /// <summary>
    /// Scenes the bench also measures in a state a plain load does not show: a label for its row, what to set before the
    /// load (cross-scene values) and what to do once the scene has started.
    /// </summary>
    public static IReadOnlyList<BenchVariant> BenchVariants { get; } =
    [
        // The garage after a drive with the whole washing set out: dust, the sponge and every bubble raised.
        new("IndoorGarage (wash)", "IndoorGarage",
            () =>
            {
                GarageOutdoor.vehicleName = "Ambulance";
                GarageController.vehicleState = "Amb";
            },
            _ =>
            {
                var wash = Washing.instance;
                if (!wash.IsAlive()) return;
                wash.SpongeIcon();
                foreach (var b in wash.bubble ?? [])
                    if (b?.GetComponent<UiImage>() is { } image) image.Alpha = 1f;
            }),
    ];

    /// <summary>
    /// Gives a runtime the game's own objects that no scene carries: the play-time keeper (<see cref="PlayTime"/>), in the
    /// persistent scene. Call once, after the runtime's preferences are set.
    /// </summary>
    public static void Attach(GameRuntime runtime)
    {
        var keeper = runtime.PersistentScene.CreateObjectUnwoken("PlayTime");
        keeper.AddComponentDeferred(new PlayTime());
        runtime.WakeTree(keeper);
    }

    /// <summary>Puts the game's process-wide state back as a fresh process has it (scenario scripts, tests).</summary>
    public static void ResetProcessState() => GameStatics.ResetAll();
}
