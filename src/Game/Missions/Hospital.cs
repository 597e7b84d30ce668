using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The ambulance's goal area. Every physics step that an object named "hospital" stays inside the trigger starts a
/// routine that shows the loading overlay one second later (showing it again changes nothing).
/// </summary>
public sealed class Hospital : Component, ISceneDataCheck
{
    /// <summary>The name of the scenery object that ends the drive.</summary>
    public const string Target = "hospital";

    /// <summary>The scene's loading overlay.</summary>
    public SceneObject? loading;

    protected override void OnTriggerStay(ContactInfo contact) => StartRoutine(Reach(contact.Other), nameof(Reach));

    private IEnumerator Reach(SceneObject other)
    {
        if (other.Name != Target) yield break;
        yield return Wait.Seconds(1f);
        loading.Need(nameof(loading)).SetActive(true);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context) =>
        MissionGoals.CheckGoalArea(context, this, loading, $"an object named \"{Target}\"", o => o.Name == Target);
}
