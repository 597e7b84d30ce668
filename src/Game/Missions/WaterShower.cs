using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The fire truck's water jet. Each physics step a fire (an object tagged "fire" with a collider and a
/// <see cref="ParticleEmitter"/>) stays in the jet, its particles' start colour turns white and loses 0.01 of alpha;
/// at the first step that finds the alpha below 0 the fire is out: its collider is disabled (so it counts once),
/// the count of fires out goes up, and two seconds later, if more than 20 fires are out, the loading overlay shows.
/// The count is never reset while the scene runs.
/// </summary>
public sealed class WaterShower : Component, ISceneDataCheck
{
    /// <summary>The tag of a fire.</summary>
    public const string FireTag = "fire";

    /// <summary>The drive ends once more than this many fires are out.</summary>
    public const int FiresToPutOut = 20;

    /// <summary>How much alpha a fire's particles lose per physics step in the jet.</summary>
    public const float FadePerStep = 0.01f;

    private int fireCount;

    /// <summary>The scene's loading overlay.</summary>
    public SceneObject? loading;

    /// <summary>Fires put out so far; never reset while the scene runs.</summary>
    internal int FireCount => fireCount;

    protected override void OnTriggerStay(ContactInfo contact) => StartRoutine(Douse(contact), nameof(Douse));

    private IEnumerator Douse(ContactInfo contact)
    {
        var other = contact.Other;
        if (other.Tag != FireTag) yield break;
        var emitter = other.Get<ParticleEmitter>("the fire");
        var a = emitter.StartColor.A;
        if (a >= 0f)
        {
            emitter.StartColor = new Color(1f, 1f, 1f, a - FadePerStep);
            yield break;
        }
        ((contact.OtherCollider as Collider2D) ?? other.Collider("the fire")).Enabled = false;
        fireCount += 1;
        yield return Wait.Seconds(2f);
        if (fireCount > FiresToPutOut) loading.Need(nameof(loading)).SetActive(true);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        MissionGoals.CheckGoalArea(context, this, loading, $"objects tagged \"{FireTag}\"", o => o.Tag == FireTag);
        var fires = context.Scene.AllObjects().Where(o => o.Tag == FireTag).ToList();
        foreach (var f in fires)
        {
            if (f.GetComponent<Collider2D>() is null) context.Report(f, null, "a fire needs a collider, or the jet never reaches it");
            if (f.GetComponent<ParticleEmitter>() is null) context.Report(f, null, "a fire needs a ParticleEmitter, whose start colour the jet fades");
        }
        if (fires.Count <= FiresToPutOut)
            context.Report(Owner, null, $"the drive ends only once {FiresToPutOut + 1} fires are out; the scene has {fires.Count}");
    }
}
