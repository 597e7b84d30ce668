using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// What the road rescue's goal areas (<see cref="Hospital"/>, <see cref="BridgeSaver"/>, <see cref="WaterShower"/>)
/// expect of their scene data: a trigger collider on their own object, a dynamic body on it or above it (the
/// scenery's colliders are static, and two bodies only meet when one is dynamic), and the scene's loading overlay
/// (directly, or through the reward beat that shows it).
/// </summary>
internal static class MissionGoals
{
    public static void CheckGoalArea(SceneContractContext context, Component goal, SceneObject? loading, string target, Func<SceneObject, bool> isTarget)
    {
        var o = goal.Owner;
        if (!LeadsToOverlay(loading))
            context.Report(o, goal.GetType().Name + ".loading", "the goal needs the scene's loading overlay (an object with a LoadingScene, or a RewardBeat that leads to one)");
        if (o.GetComponent<Collider2D>() is not { IsTrigger: true })
            context.Report(o, null, $"{goal.GetType().Name} needs a trigger collider on its own object");
        var body = BodyAbove(o);
        if (body is null || body.BodyType != BodyType2D.Dynamic)
            context.Report(o, null, $"{goal.GetType().Name} needs a dynamic Body2D (FreezeAll, gravity scale 0) on its object or above it, or the static scenery never meets it");
        if (!context.Scene.AllObjects().Any(x => isTarget(x) && x.GetComponent<Collider2D>() is not null))
            context.Report(o, null, $"{goal.GetType().Name} needs {target} with a collider in its scene");
    }

    /// <summary>True for the loading overlay, or for a reward beat that shows it when the beat is over.</summary>
    public static bool LeadsToOverlay(SceneObject? loading) =>
        loading?.GetComponent<LoadingScene>() is not null || loading?.GetComponent<RewardBeat>()?.next?.GetComponent<LoadingScene>() is not null;

    private static Body2D? BodyAbove(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.GetComponent<Body2D>() is { } b) return b;
        return null;
    }
}
