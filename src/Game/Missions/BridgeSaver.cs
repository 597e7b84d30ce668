using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The fire truck's cat rescue. When an object named "cat" is inside the trigger, the cat is hidden (which ends the
/// contact, so this happens once), child 0 of this object (the rescued cat) is shown, and one second later the loading
/// overlay shows.
/// </summary>
public sealed class BridgeSaver : Component, ISceneDataCheck
{
    /// <summary>The name of the cat that waits to be rescued.</summary>
    public const string Target = "cat";

    /// <summary>The scene's loading overlay.</summary>
    public SceneObject? loading;

    protected override void OnTriggerStay(ContactInfo contact) => StartRoutine(Rescue(contact.Other), nameof(Rescue));

    private IEnumerator Rescue(SceneObject other)
    {
        if (other.Name != Target) yield break;
        other.SetActive(false);
        Owner.GetChild(0).SetActive(true);
        yield return Wait.Seconds(1f);
        loading.Need(nameof(loading)).SetActive(true);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        MissionGoals.CheckGoalArea(context, this, loading, $"an object named \"{Target}\"", o => o.Name == Target);
        if (Owner.ChildCount < 1) context.Report(Owner, "children", "child 0 is the rescued cat, shown when the cat is reached; there are no children");
    }
}
