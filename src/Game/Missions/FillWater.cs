using System.Collections;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The bucket's turning control at the lake. Held, it turns clockwise and plays the bucket's filling motion (its
/// <see cref="PresetTween"/>), which a release pauses, so several presses may be needed. When the motion completes
/// (<see cref="OnComplete"/>, bound in the scene data) the control stops reacting to presses; half a second later the
/// water shows in the bucket, after another second the bucket moves into place over one second, and a second after
/// that the lake backdrop goes and the flight controls come.
/// </summary>
public sealed class FillWater : Component, IPressHandler, IReleaseHandler, ISceneDataCheck
{
    /// <summary>Where the full bucket moves (its parent's local units) and the routine's waits.</summary>
    internal static readonly Vector3 BucketPlace = new(-39f, -37f, 0f);

    /// <summary>Turning speed in degrees per second.</summary>
    public float rotationSpeed = 20f;

    /// <summary>The bucket: its PresetTween is the filling motion, its child 0 the water shown once it is full.</summary>
    public SceneObject? bucket;

    private bool rotate;
    private bool bucketFill;

    void IPressHandler.OnPress(PointerEvent e)
    {
        if (bucketFill) return;
        rotate = true;
        var b = bucket.Need(nameof(bucket));
        b.Get<PresetTween>(nameof(bucket)).Play();
        b.SetActive(true);
    }

    void IReleaseHandler.OnRelease(PointerEvent e)
    {
        rotate = false;
        bucket.Get<PresetTween>(nameof(bucket)).Pause();
    }

    /// <summary>Turns the control by one physics step while it is held.</summary>
    protected override void FixedUpdate()
    {
        if (rotate) Owner.LocalRotation = SceneObject.NormalizeAngle(Owner.LocalRotation - rotationSpeed * Time.FixedDeltaTime);
    }

    /// <summary>The filling motion is complete: the bucket is full.</summary>
    public void OnComplete()
    {
        rotate = false;
        bucketFill = true;
        StartRoutine(WaitForFill(), nameof(WaitForFill));
    }

    private IEnumerator WaitForFill()
    {
        yield return Wait.Seconds(0.5f);
        var b = bucket.Need(nameof(bucket));
        b.GetChild(0).SetActive(true);
        yield return Wait.Seconds(1f);
        b.MoveLocal(BucketPlace, 1f);
        yield return Wait.Seconds(1f);
        var manager = HelicopterManager.instance.Need("the helicopter scene");
        manager.bg1.Need(nameof(manager.bg1)).SetActive(false);
        manager.remote.Need(nameof(manager.remote)).SetActive(true);
    }

    void ISceneDataCheck.CheckSceneData(SceneContractContext c)
    {
        if (bucket is null) { c.Report(Owner, "bucket", "the turning control needs the bucket it fills"); return; }
        if (bucket.GetComponent<PresetTween>() is not { } tween)
            c.Report(bucket, null, "the bucket carries the filling motion (a PresetTween)");
        else if (!tween.OnComplete.Any(b => b.MethodName == nameof(OnComplete) && b.Target is FillWater))
            c.Report(bucket, null, "the bucket's filling motion must call FillWater.OnComplete when it completes");
        if (bucket.ChildCount < 1) c.Report(bucket, null, "the bucket's child 0 is the water shown once it is full");
    }
}
