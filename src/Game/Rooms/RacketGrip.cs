using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Puts a racket into the hand that holds it. A figure that takes a racket place hangs the racket under its hand anchor
/// keeping the racket's place in the world (on the table); each frame that the racket's parent is not the table, this
/// sets its grip (the object's pivot) onto the anchor at <see cref="heldRotation"/>, so the player visibly holds it.
/// Back on the table (the figure's code returns it to where it started) it lies at the rotation it had at start.
/// </summary>
public sealed class RacketGrip : Component, ISceneDataCheck
{
    /// <summary>The table, where the racket lies while nobody holds it.</summary>
    public SceneObject? table;

    /// <summary>The racket's rotation in the hand, in degrees.</summary>
    public float heldRotation;

    private float restRotation;

    protected override void Start() => restRotation = Owner.LocalRotation;

    protected override void Update()
    {
        if (table is null || Owner.Parent is null) return;
        if (Owner.Parent == table)
        {
            if (Owner.LocalRotation != restRotation) Owner.LocalRotation = restRotation;
            return;
        }
        Owner.LocalPosition = Vector3.Zero;
        Owner.LocalRotation = heldRotation;
    }

    public void CheckSceneData(SceneContractContext c)
    {
        if (table is null) c.Report(Owner, nameof(table), "a racket's grip needs the table it rests on");
    }
}
