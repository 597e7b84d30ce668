using System.Collections;
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The gym's controller: the door, the punching bag, the table-tennis rackets and ball, and the shared room buttons
/// (leave, character panel, alarm, a silent light switch). It also holds what the figures use: the weighing needle,
/// the rackets and their places, the table, the ball, the rackets' starting positions and <see cref="GetActivebtn"/>.
/// Start: publishes <see cref="instance"/>, records the rackets' world positions (right, then left) and asks for the
/// bottom banner. Nothing runs each frame.
/// <para>
/// Table tennis needs two players: a figure on a racket place takes that side's racket; only while both places are
/// taken are the rackets pressable. The left racket shows the ball and serves it (its tween from the start), the
/// right one sends it back (the tween backwards, without showing it).
/// </para>
/// </summary>
public sealed class TableTennisManager : Component, ISceneDataCheck
{
    /// <summary>The gym controller that started last; test it with the liveness check.</summary>
    public static TableTennisManager? instance;

    /// <summary>The scene's hidden loading overlay.</summary>
    public LoadingScene? loading;

    /// <summary>The alarm lights, shown while the alarm sounds.</summary>
    public SceneObject? lights;

    /// <summary>The alarm bell; its <see cref="PresetTween"/> swings it while the alarm sounds.</summary>
    public SceneObject? alarmbell;

    /// <summary>The open door's drawing (a <see cref="UiImage"/>, alpha 1 while open); child 0 is shown only while the door is open.</summary>
    public SceneObject? openDoor;

    /// <summary>The ceiling light, shown while the light is on.</summary>
    public SceneObject? roofLight;

    /// <summary>The punching bag, with a <see cref="StateAnimator"/>; child 0 carries the bag's <see cref="PresetTween"/>.</summary>
    public SceneObject? punchingBag;

    /// <summary>The weighing machine's needle, with a <see cref="PresetTween"/>; its parent's collider is switched by the figures.</summary>
    public SceneObject? needle;

    /// <summary>The left racket, with a <see cref="Button"/>.</summary>
    public SceneObject? racketLeft;

    /// <summary>The right racket, with a <see cref="Button"/>.</summary>
    public SceneObject? racketRight;

    /// <summary>The left racket place (named "racketleftCol"); free exactly while its collider is enabled.</summary>
    public SceneObject? racketLeftCol;

    /// <summary>The right racket place (named "racketRightCol"); free exactly while its collider is enabled.</summary>
    public SceneObject? racketRightCol;

    /// <summary>The table, parent of both rackets while nobody holds them.</summary>
    public SceneObject? table;

    /// <summary>The ball, with a <see cref="PresetTween"/>; hidden while a place is free.</summary>
    public SceneObject? ball;

    /// <summary>The world position of <see cref="racketLeft"/> when the gym started.</summary>
    public Vector3 posleft;

    /// <summary>The world position of <see cref="racketRight"/> when the gym started.</summary>
    public Vector3 posRight;

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    /// <summary>The light switch's picture.</summary>
    public UiImage? switchbtn;

    /// <summary>The switch's pictures: element 0 off, element 1 on.</summary>
    public Sprite?[]? switchSpr;

    private bool gridOn;
    private bool isAlarm;
    private bool lightOn;
    private bool door;

    /// <summary>Publishes the controller, records the rackets' positions, asks for the banner.</summary>
    protected override void Start()
    {
        instance = this;
        posRight = racketRight.Need(nameof(racketRight)).Position;
        posleft = racketLeft.Need(nameof(racketLeft)).Position;
        AdManager.instance.Need("the ad service").bannerShow();
    }

    /// <summary>Leaves for the scene <paramref name="name"/> through the loading overlay.</summary>
    public void ReplaceScene([SceneName] string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the gym counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Raises the alarm when silent, silences it when sounding.</summary>
    public void PressAlarm() => RoomBehaviours.PressAlarm(lights, alarmbell, ref isAlarm);

    /// <summary>Switches the ceiling light and the switch's picture; the gym's switch makes no sound.</summary>
    public void SwitchClick() => RoomBehaviours.SwitchClick(roofLight, switchbtn, switchSpr, ref lightOn, withSound: false);

    /// <summary>Opens the door (open drawing at alpha 1, child 0 shown, the open sound) or closes it.</summary>
    public void DoorOpen() => RoomBehaviours.RoomDoor(openDoor, nameof(openDoor), ref door);

    /// <summary>
    /// Sets the bag swinging: its animator on, its tween (on child 0) from the start, the punch sound, and a
    /// <see cref="StopPunchingBag"/> of its own, so two quick punches each bring the bag back in their own time.
    /// </summary>
    public void PunchingBag()
    {
        var bag = punchingBag.Need(nameof(punchingBag));
        bag.Get<StateAnimator>(nameof(punchingBag)).Enabled = true;
        bag.GetChild(0).Get<PresetTween>("the punching bag's child 0").Restart();
        StartRoutine(StopPunchingBag(), nameof(StopPunchingBag));
        SoundManager.instance.PlayBagPunchSound();
    }

    /// <summary>One second after a punch plays the bag's tween backwards, one second later switches its animator off.</summary>
    public IEnumerator StopPunchingBag()
    {
        yield return Wait.Seconds(1f);
        var bag = punchingBag.Need(nameof(punchingBag));
        bag.GetChild(0).Get<PresetTween>("the punching bag's child 0").PlayBackwards();
        yield return Wait.Seconds(1f);
        bag.Get<StateAnimator>(nameof(punchingBag)).Enabled = false;
    }

    /// <summary>
    /// Called by the figures after every change of players. While at least one racket place is free (its collider
    /// enabled) both racket buttons are disabled and the ball is hidden; with both places taken both buttons are
    /// enabled (the ball stays as it is until a racket is pressed).
    /// </summary>
    public void GetActivebtn()
    {
        if (racketRightCol.Collider(nameof(racketRightCol)).Enabled || racketLeftCol.Collider(nameof(racketLeftCol)).Enabled)
        {
            racketRight.Get<Button>(nameof(racketRight)).Enabled = false;
            racketLeft.Get<Button>(nameof(racketLeft)).Enabled = false;
            ball.Need(nameof(ball)).SetActive(false);
        }
        else
        {
            racketRight.Get<Button>(nameof(racketRight)).Enabled = true;
            racketLeft.Get<Button>(nameof(racketLeft)).Enabled = true;
        }
    }

    /// <summary>The left player serves: the ball shows and flies from the left racket (its tween from the start), with the bat sound.</summary>
    public void RacketLeft()
    {
        var b = ball.Need(nameof(ball));
        b.SetActive(true);
        b.Get<PresetTween>(nameof(ball)).Restart();
        SoundManager.instance.PlayTableTennisSound();
    }

    /// <summary>The right player returns the ball (its tween backwards, the ball not shown by this press), with the bat sound.</summary>
    public void RacketRight()
    {
        ball.Get<PresetTween>(nameof(ball)).PlayBackwards();
        SoundManager.instance.PlayTableTennisSound();
    }

    /// <summary>What the gym's code, and the figures' code through it, read of the scene.</summary>
    public void CheckSceneData(SceneContractContext c)
    {
        RoomChecks.Common(c, Owner, loading, grid, lights, alarmbell);
        RoomChecks.Switch(c, Owner, roofLight, switchbtn, switchSpr);
        RoomChecks.Door(c, Owner, openDoor, nameof(openDoor));
        if (RoomChecks.Set(c, Owner, punchingBag, nameof(punchingBag)))
        {
            if (punchingBag!.GetComponent<StateAnimator>() is null) c.Report(punchingBag, null, "the punching bag needs a StateAnimator");
            if (punchingBag.ChildCount == 0 || punchingBag.GetChild(0).GetComponent<PresetTween>() is null)
                c.Report(punchingBag, "children", "child 0 of the punching bag carries the bag's PresetTween");
        }
        if (RoomChecks.Set(c, Owner, needle, nameof(needle)))
        {
            if (needle!.GetComponent<PresetTween>() is null) c.Report(needle, null, "the needle needs its PresetTween");
            if (needle.Parent is not { } machine || machine.Name != "weightMachine" || machine.GetComponent<Collider2D>() is not { IsTrigger: false })
                c.Report(needle, null, "the needle's parent is the weighing machine \"weightMachine\" with a solid collider");
        }
        RoomChecks.With<Button>(c, Owner, racketLeft, nameof(racketLeft));
        RoomChecks.With<Button>(c, Owner, racketRight, nameof(racketRight));
        RoomChecks.NamedSolid(c, Owner, racketLeftCol, nameof(racketLeftCol), "racketleftCol");
        RoomChecks.NamedSolid(c, Owner, racketRightCol, nameof(racketRightCol), "racketRightCol");
        if (RoomChecks.Set(c, Owner, table, nameof(table)))
        {
            if (racketLeft is not null && racketLeft.Parent != table) c.Report(racketLeft, null, "the left racket starts on the table (a child of the table)");
            if (racketRight is not null && racketRight.Parent != table) c.Report(racketRight, null, "the right racket starts on the table (a child of the table)");
        }
        RoomChecks.With<PresetTween>(c, Owner, ball, nameof(ball));
    }
}
