using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The washroom's controller: the door, the bath curtain, the shower, the sink tap, the toilet lid and its flush, the
/// bin's lid, and the shared room buttons (leave, character panel, alarm). Start: publishes <see cref="instance"/>,
/// then asks the ad service for the bottom banner. Nothing runs each frame.
/// <para>
/// Two toggles gate where figures may sit: the bath tub takes figures only while the curtain is drawn open, the toilet
/// only while its lid is up (each switches its prop's collider). A figure already seated stays when the curtain or the
/// lid closes. The toggles' flags start false whatever the scene shows at first, so each first press opens.
/// </para>
/// </summary>
public sealed class WashroomManager : Component, ISceneDataCheck
{
    /// <summary>The washroom controller that started last; test it with the liveness check.</summary>
    public static WashroomManager? instance;

    /// <summary>The scene's hidden loading overlay.</summary>
    public LoadingScene? loading;

    /// <summary>The alarm lights, shown while the alarm sounds.</summary>
    public SceneObject? lights;

    /// <summary>The alarm bell; its <see cref="PresetTween"/> swings it while the alarm sounds.</summary>
    public SceneObject? alarmbell;

    /// <summary>The open door's drawing (a <see cref="UiImage"/>, alpha 1 while open); child 0 is shown only while the door is open.</summary>
    public SceneObject? openDoor;

    /// <summary>The closed curtain's drawing (a <see cref="UiImage"/>); child 0 is the curtain drawn open.</summary>
    public SceneObject? curtain;

    /// <summary>The running shower, shown while it runs.</summary>
    public SceneObject? shower;

    /// <summary>The sink tap's water, shown while it runs.</summary>
    public SceneObject? water;

    /// <summary>The toilet lid down (a <see cref="UiImage"/>); child 0 is the lid up.</summary>
    public SceneObject? comodeDoor;

    /// <summary>The toilet seat (named "Comode"), whose collider takes figures while the lid is up.</summary>
    public SceneObject? comode;

    /// <summary>The bin, with a StateAnimator that has the states "trashLid" and "Idle".</summary>
    public SceneObject? trash;

    /// <summary>The bath tub (named "bathTub"), whose collider takes figures while the curtain is open.</summary>
    public SceneObject? bathTub;

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    private bool gridOn;
    private bool isAlarm;
    private bool door;
    private bool curtainOpen;
    private bool showerOn;
    private bool waterOn;
    private bool cDoor;

    /// <summary>Publishes the controller and asks for the banner, every time the washroom is entered.</summary>
    protected override void Start()
    {
        instance = this;
        AdManager.instance.Need("the ad service").bannerShow();
    }

    /// <summary>Leaves for the scene <paramref name="name"/> through the loading overlay.</summary>
    public void ReplaceScene([SceneName] string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the washroom counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Raises the alarm when silent, silences it when sounding.</summary>
    public void PressAlarm() => RoomBehaviours.PressAlarm(lights, alarmbell, ref isAlarm);

    /// <summary>Opens the door (open drawing at alpha 1, child 0 shown, the open sound) or closes it.</summary>
    public void DoorOpen() => RoomBehaviours.RoomDoor(openDoor, nameof(openDoor), ref door);

    /// <summary>Draws the curtain open (the tub takes figures) or closed (it takes no new ones); the curtain sound both ways.</summary>
    public void OpenCurtain()
    {
        if (curtainOpen)
        {
            curtain.Get<UiImage>(nameof(curtain)).Enabled = true;
            curtain!.GetChild(0).SetActive(false);
            curtainOpen = false;
            bathTub.Collider(nameof(bathTub)).Enabled = false;
        }
        else
        {
            curtain.Get<UiImage>(nameof(curtain)).Enabled = false;
            curtain!.GetChild(0).SetActive(true);
            curtainOpen = true;
            bathTub.Collider(nameof(bathTub)).Enabled = true;
        }
        SoundManager.instance.PlayCurtainSound();
    }

    /// <summary>Turns the shower on (its water and the shower's running sound) or off.</summary>
    public void OpenTap() => Toggle(shower, nameof(shower), ref showerOn, SoundManager.instance.waterShower);

    /// <summary>Turns the sink tap on (its water and the sink's running sound) or off.</summary>
    public void OpenSinkTap() => Toggle(water, nameof(water), ref waterOn, SoundManager.instance.waterSink);

    /// <summary>Flushes: the flush sound, nothing else (a seated figure stays where it is).</summary>
    public void Flushing() => SoundManager.instance.PlayFlushSound();

    /// <summary>Lifts the toilet lid (the toilet takes figures) or puts it down (it takes no new ones). No sound.</summary>
    public void OpenDoorComode()
    {
        if (cDoor)
        {
            comodeDoor.Get<UiImage>(nameof(comodeDoor)).Enabled = true;
            comodeDoor!.GetChild(0).SetActive(false);
            cDoor = false;
            comode.Collider(nameof(comode)).Enabled = false;
        }
        else
        {
            comodeDoor.Get<UiImage>(nameof(comodeDoor)).Enabled = false;
            comodeDoor!.GetChild(0).SetActive(true);
            cDoor = true;
            comode.Collider(nameof(comode)).Enabled = true;
        }
    }

    /// <summary>Starts <see cref="DisableAnim"/>.</summary>
    public void StopAnim() => StartRoutine(DisableAnim(), nameof(DisableAnim));

    /// <summary>One second later, plays "Idle" on the bin. Several may be pending at once; each acts one second after its start.</summary>
    public IEnumerator DisableAnim()
    {
        yield return Wait.Seconds(1f);
        trash.Get<StateAnimator>(nameof(trash)).Play("Idle");
    }

    private static void Toggle(SceneObject? stream, string what, ref bool on, SoundSource? source)
    {
        if (on)
        {
            stream.Need(what).SetActive(false);
            on = false;
            source.Need("the sound manager's water source").Stop();
        }
        else
        {
            stream.Need(what).SetActive(true);
            on = true;
            source.Need("the sound manager's water source").Play();
        }
    }

    /// <summary>What the washroom's code reads of its scene.</summary>
    public void CheckSceneData(SceneContractContext c)
    {
        RoomChecks.Common(c, Owner, loading, grid, lights, alarmbell);
        RoomChecks.Door(c, Owner, openDoor, nameof(openDoor));
        RoomChecks.ImageWithChild(c, Owner, curtain, nameof(curtain));
        RoomChecks.ImageWithChild(c, Owner, comodeDoor, nameof(comodeDoor));
        RoomChecks.Set(c, Owner, shower, nameof(shower));
        RoomChecks.Set(c, Owner, water, nameof(water));
        RoomChecks.NamedSolid(c, Owner, comode, nameof(comode), "Comode");
        RoomChecks.NamedSolid(c, Owner, bathTub, nameof(bathTub), "bathTub");
        if (trash is null) c.Report(Owner, nameof(trash), "the washroom needs its bin");
        else
        {
            if (trash.Name != "trash") c.Report(trash, "name", "the bin is named \"trash\" so that rubbish thrown at it goes in");
            if (trash.GetComponent<StateAnimator>() is not { } lid || !lid.HasState("trashLid") || !lid.HasState("Idle"))
                c.Report(trash, null, "the bin needs a StateAnimator with the states \"trashLid\" and \"Idle\"");
            if (trash.GetComponent<Collider2D>() is not { IsTrigger: false })
                c.Report(trash, null, "the bin needs a solid collider (rubbish lands on it)");
        }
    }
}
