using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The washroom's controller. For now it holds what the hand-held props reach: the bin (<see cref="trash"/>) and the
/// <see cref="DisableAnim"/> routine that sets the bin's lid back to rest one second after something is thrown in.
/// The rest of the room (door, curtain, shower, taps, toilet, panel, alarm) is still to come.
/// </summary>
public sealed class WashroomManager : Component
{
    /// <summary>The washroom controller that started last; test it with the liveness check.</summary>
    public static WashroomManager? instance;

    /// <summary>The bin, with a StateAnimator that has the states "trashLid" and "Idle".</summary>
    public SceneObject? trash;

    /// <summary>Publishes the controller.</summary>
    protected override void Start() => instance = this;

    /// <summary>Starts <see cref="DisableAnim"/>.</summary>
    public void StopAnim() => StartRoutine(DisableAnim(), nameof(DisableAnim));

    /// <summary>One second later, plays "Idle" on the bin. Several may be pending at once.</summary>
    public IEnumerator DisableAnim()
    {
        yield return Wait.Seconds(1f);
        trash.Get<StateAnimator>(nameof(trash)).Play("Idle");
    }
}
