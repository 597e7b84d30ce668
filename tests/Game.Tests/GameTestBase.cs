using RescueStation.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace RescueStation.Game.Tests;

/// <summary>Each test starts as a fresh process would: the game's static state reset, a new runtime with its own log.</summary>
public abstract class GameTestBase
{
    protected readonly MemoryLog Log = new();

    protected GameTestBase() => GameStatics.ResetAll();

    protected GameRuntime NewRuntime(CodeSceneSource? scenes = null, string standIns = "delay=0.1")
    {
        var rt = new GameRuntime(scenes ?? new CodeSceneSource(), Log);
        var s = new StandInSettings();
        s.Apply(standIns);
        rt.StandIns.Configure(s);
        return rt;
    }

    protected static T Add<T>(SceneObject obj) where T : Component, new()
    {
        var c = new T();
        obj.AddComponentDeferred(c);
        return c;
    }
}
