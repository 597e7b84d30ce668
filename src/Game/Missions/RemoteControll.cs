using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The road rescue's driving controls. The vehicle stays in place on screen while the scenery (<see cref="backgound"/>)
/// scrolls under it: each frame the held forward pedal moves it left while its world x is at least
/// <see cref="ForwardBound"/>, then the held backward pedal moves it right while its world x is at most
/// <see cref="BackwardBound"/> (each bound is tested before the step, so the scenery may end one step beyond it; both
/// pedals held cancel). Pressing a pedal turns the wheels (vehicle children 1 and 2), plays the tweens of children 0
/// and 3 and lights the pedal's highlight; releasing either pedal stops the wheels and tweens, even while the other
/// is still held. The forward pedal lights <see cref="Accelerator_Left"/>, the backward one
/// <see cref="Accelerator_Right"/>. Laying the patient in place swaps the scenery for <see cref="backgound1"/>.
/// </summary>
public sealed class RemoteControll : Component, ISceneDataCheck
{
    /// <summary>The forward pedal scrolls while the scenery's world x is at least this.</summary>
    public const float ForwardBound = -137f;

    /// <summary>The backward pedal scrolls while the scenery's world x is at most this.</summary>
    public const float BackwardBound = 10f;

    /// <summary>The drive controls that started last; test it with the liveness check.</summary>
    public static RemoteControll? instance;

    /// <summary>The vehicle's warning lights.</summary>
    public SceneObject? lights;

    /// <summary>The driven vehicle: children 0 and 3 carry a tween played while a pedal is held, 1 and 2 are the wheels.</summary>
    public SceneObject? Ambulance;

    /// <summary>The scenery that scrolls.</summary>
    public SceneObject? backgound;

    /// <summary>The second scenery, which becomes <see cref="backgound"/> once the patient is laid in place.</summary>
    public SceneObject? backgound1;

    /// <summary>The backward pedal's highlight (alpha 1 while held).</summary>
    public SceneObject? Accelerator_Right;

    /// <summary>The forward pedal's highlight (alpha 1 while held).</summary>
    public SceneObject? Accelerator_Left;

    /// <summary>Scroll speed in world units per second.</summary>
    public float movementSpeed;

    private bool movingforward;
    private bool movingbackward;
    private bool siren;

    /// <summary>The forward pedal is held.</summary>
    internal bool MovingForward => movingforward;

    /// <summary>The backward pedal is held.</summary>
    internal bool MovingBackward => movingbackward;

    /// <summary>The warning lights are on.</summary>
    internal bool Siren => siren;

    /// <summary>Publishes the controls.</summary>
    protected override void Start() => instance = this;

    /// <summary>Scrolls the scenery under the held pedals.</summary>
    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (movingforward && Scenery.Position.X >= ForwardBound)
            Scenery.Position += new Vector3(-movementSpeed * dt, 0f, 0f);
        if (movingbackward && Scenery.Position.X <= BackwardBound)
            Scenery.Position += new Vector3(movementSpeed * dt, 0f, 0f);
    }

    /// <summary>Forward pedal pressed.</summary>
    public void onPressDown()
    {
        movingforward = true;
        Drive(true, backwards: false);
        Highlight(Accelerator_Left, nameof(Accelerator_Left), 1f);
    }

    /// <summary>Forward pedal released.</summary>
    public void onPressUp()
    {
        movingforward = false;
        Drive(false);
        Highlight(Accelerator_Left, nameof(Accelerator_Left), 0f);
    }

    /// <summary>Backward pedal pressed.</summary>
    public void onPressDown1()
    {
        movingbackward = true;
        Drive(true, backwards: true);
        Highlight(Accelerator_Right, nameof(Accelerator_Right), 1f);
    }

    /// <summary>Backward pedal released.</summary>
    public void onPressUp1()
    {
        movingbackward = false;
        Drive(false);
        Highlight(Accelerator_Right, nameof(Accelerator_Right), 0f);
    }

    /// <summary>Switches the warning lights on when off, off when on. No sound.</summary>
    public void LightsOn()
    {
        lights.Need(nameof(lights)).SetActive(!siren);
        siren = !siren;
    }

    private SceneObject Scenery => backgound.Need(nameof(backgound));

    /// <summary>
    /// Wheels (children 1 and 2) on or off, turning backwards for the backward pedal, then the tweens of children 0 and 3
    /// played or paused.
    /// </summary>
    private void Drive(bool on, bool backwards = false)
    {
        var vehicle = Ambulance.Need(nameof(Ambulance));
        SetWheel(vehicle.GetChild(1), on, backwards);
        SetWheel(vehicle.GetChild(2), on, backwards);
        foreach (var i in (ReadOnlySpan<int>)[0, 3])
        {
            var tween = vehicle.GetChild(i).Get<PresetTween>($"vehicle child {i}");
            if (on) tween.Play();
            else tween.Pause();
        }
    }

    private static void SetWheel(SceneObject wheel, bool on, bool backwards)
    {
        var rotator = wheel.Get<Rotator>("a wheel");
        rotator.Enabled = on;
        if (on) rotator.Backwards = backwards;
    }

    private static void Highlight(SceneObject? pedal, string what, float alpha) =>
        pedal.Get<UiImage>(what).Color = Color.White.WithAlpha(alpha);

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (Ambulance is null) context.Report(Owner, "RemoteControll." + nameof(Ambulance), "the drive needs its vehicle");
        else if (Ambulance.ChildCount < 4) context.Report(Ambulance, "children", $"the vehicle needs 4 children (0 and 3 with a PresetTween, 1 and 2 the wheels); it has {Ambulance.ChildCount}");
        else
        {
            foreach (var i in new[] { 0, 3 })
                if (Ambulance.GetChild(i).GetComponent<PresetTween>() is null)
                    context.Report(Ambulance.GetChild(i), null, $"child {i} of the vehicle needs the PresetTween that plays while a pedal is held");
            foreach (var i in new[] { 1, 2 })
                if (Ambulance.GetChild(i).GetComponent<Rotator>() is null)
                    context.Report(Ambulance.GetChild(i), null, $"child {i} of the vehicle is a wheel and needs a Rotator");
        }
        if (lights is null) context.Report(Owner, "RemoteControll." + nameof(lights), "the lights button needs the warning lights");
        if (backgound is null) context.Report(Owner, "RemoteControll." + nameof(backgound), "the drive needs the scenery that scrolls");
        if (backgound1 is null) context.Report(Owner, "RemoteControll." + nameof(backgound1), "laying the patient in place needs the second scenery");
        foreach (var (pedal, name) in new[] { (Accelerator_Left, nameof(Accelerator_Left)), (Accelerator_Right, nameof(Accelerator_Right)) })
            if (pedal?.GetComponent<UiImage>() is null) context.Report(Owner, "RemoteControll." + name, "a pedal's highlight needs an object with a UiImage");
        if (movementSpeed <= 0f) context.Report(Owner, "RemoteControll." + nameof(movementSpeed), "the scenery needs a scroll speed above 0 (world units per second)");
    }
}
