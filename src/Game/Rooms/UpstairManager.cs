using System.Collections;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The upstairs quarters' controller: answers every button of the crew's living room (the two doors, two cabinets,
/// the kitchen tap, the fridge's two doors, the ice and water dispenser, the television, the light switch, leaving and
/// the character panel). It also holds what the figures use: the two beds (each with its lying anchor as child 0) and
/// the two seats (no children of their own). Start: publishes <see cref="instance"/>, then asks for the bottom banner.
/// Nothing runs each frame; every flag starts false and <see cref="num"/> at 0 each time the scene loads.
/// </summary>
public sealed class UpstairManager : Component, ISceneDataCheck
{
    /// <summary>How many channels the television runs through before it starts again at the first.</summary>
    public const int ChannelCount = 5;

    /// <summary>The character panel ("gridOpen", "gridClose").</summary>
    public StateAnimator? grid;

    /// <summary>The scene's hidden loading overlay.</summary>
    public LoadingScene? loading;

    /// <summary>The ceiling light, shown while the light is on.</summary>
    public SceneObject? roofLight;

    /// <summary>The door to the table-tennis room: its image is the open door (alpha 1 while open); child 0 shows only while open.</summary>
    public SceneObject? doorTabletennis;

    /// <summary>The door to the control room, arranged as <see cref="doorTabletennis"/>.</summary>
    public SceneObject? doorControlroom;

    /// <summary>The kitchen tap's water.</summary>
    public SceneObject? water;

    /// <summary>The television's flash, with a <see cref="PresetTween"/> restarted at each channel change.</summary>
    public SceneObject? lightTv;

    /// <summary>The ice cube, with a <see cref="PresetTween"/> that drops it.</summary>
    public SceneObject? iceCube;

    /// <summary>The dispenser's stream of water.</summary>
    public SceneObject? waterPart;

    /// <summary>The upper fridge door, closed.</summary>
    public SceneObject? upperFridgeDoor;

    /// <summary>The upper fridge door, open.</summary>
    public SceneObject? upperFridgeDoorOpen;

    /// <summary>The lower fridge door, closed.</summary>
    public SceneObject? lowerFridgeDoor;

    /// <summary>The lower fridge door, open.</summary>
    public SceneObject? lowerFridgeDoorOpen;

    /// <summary>A cabinet door: its image is the closed door (alpha 1 while closed); child 0 shows only while open.</summary>
    public SceneObject? cabinDoor;

    /// <summary>The second cabinet door, arranged as <see cref="cabinDoor"/>.</summary>
    public SceneObject? cabinDoor1;

    /// <summary>The water in the glass (a <see cref="UiImage"/>); its fill rises to 1 when the dispenser pours.</summary>
    public SceneObject? glassWater;

    /// <summary>The first bed (named "bed"), with a collider and its lying anchor as child 0.</summary>
    public SceneObject? bed;

    /// <summary>The second bed (also named "bed").</summary>
    public SceneObject? bed1;

    /// <summary>The first seat (named "sofa"), with a collider and no children of its own.</summary>
    public SceneObject? sofa;

    /// <summary>The second seat (also named "sofa").</summary>
    public SceneObject? sofa1;

    /// <summary>The television's lit screen.</summary>
    public SceneObject? videoRenderer;

    /// <summary>The channels, one object each (at least <see cref="ChannelCount"/>); after the first press exactly one is shown.</summary>
    public SceneObject?[]? videoPlayer;

    /// <summary>The light switch's picture.</summary>
    public UiImage? switchbtn;

    /// <summary>The switch's pictures: element 0 off, element 1 on.</summary>
    public Sprite?[]? switchSpr;

    private bool gridOn;
    private bool door1;
    private bool door2;
    private bool doorCabin;
    private bool doorCabin1;
    private bool waterOn;
    private bool waterOn1;
    private bool fridgeOpenUpper;
    private bool fridgeOpenLower;
    private bool lightOn;
    private int num;

    /// <summary>The upstairs controller that started last; test it with the liveness check (the figures rely on it to tell the sofas from the control room's stools).</summary>
    public static UpstairManager? instance;

    /// <summary>Publishes the controller and asks for the banner.</summary>
    protected override void Start()
    {
        instance = this;
        AdManager.instance.Need("the ad service").bannerShow();
    }

    /// <summary>Leaves for the scene <paramref name="name"/> through the loading overlay.</summary>
    public void ReplaceScene([SceneName] string name) => RoomBehaviours.ReplaceScene(loading, name);

    /// <summary>Opens the character panel when the room counts it closed, closes it otherwise.</summary>
    public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);

    /// <summary>Switches the ceiling light and the switch's picture, with the switch's click.</summary>
    public void SwitchClick() => RoomBehaviours.SwitchClick(roofLight, switchbtn, switchSpr, ref lightOn, withSound: true);

    /// <summary>Opens or closes the door to the table-tennis room, with the door sounds.</summary>
    public void DoorOpen1() => RoomBehaviours.RoomDoor(doorTabletennis, nameof(doorTabletennis), ref door1);

    /// <summary>Opens or closes the door to the control room, with the door sounds.</summary>
    public void DoorOpen2() => RoomBehaviours.RoomDoor(doorControlroom, nameof(doorControlroom), ref door2);

    /// <summary>Opens or closes the first cabinet (its image is the closed door); no sound.</summary>
    public void CabinDoor() => Cabinet(cabinDoor, nameof(cabinDoor), ref doorCabin);

    /// <summary>Opens or closes the second cabinet; no sound.</summary>
    public void CabinDoor1() => Cabinet(cabinDoor1, nameof(cabinDoor1), ref doorCabin1);

    /// <summary>Turns the kitchen tap on (its water and the running sound) or off.</summary>
    public void OpenSinkTap()
    {
        if (waterOn) TapOff();
        else
        {
            water.Need(nameof(water)).SetActive(true);
            waterOn = true;
            SoundManager.instance.waterSink.Need("the sound manager's waterSink").Play();
        }
    }

    /// <summary>Opens the upper fridge door (which turns the tap off) or closes it, with the fridge's sounds.</summary>
    public void OnFridgeUpperDoor() => FridgeDoor(upperFridgeDoor, upperFridgeDoorOpen, ref fridgeOpenUpper);

    /// <summary>Opens the lower fridge door (which turns the tap off) or closes it, with the fridge's sounds.</summary>
    public void OnFridgeLowerDoor() => FridgeDoor(lowerFridgeDoor, lowerFridgeDoorOpen, ref fridgeOpenLower);

    /// <summary>Drops an ice cube: shows it and replays its drop from the start. Nothing hides it again.</summary>
    public void OnIce()
    {
        var ice = iceCube.Need(nameof(iceCube));
        ice.SetActive(true);
        ice.Get<PresetTween>(nameof(iceCube)).Restart();
    }

    /// <summary>Starts the dispenser's water (and <see cref="FillWater"/>, which fills the glass) or stops the stream; a fill already under way goes on.</summary>
    public void OnWater()
    {
        if (!waterOn1)
        {
            waterPart.Need(nameof(waterPart)).SetActive(true);
            waterOn1 = true;
            StartRoutine(FillWater(), nameof(FillWater));
        }
        else
        {
            waterPart.Need(nameof(waterPart)).SetActive(false);
            waterOn1 = false;
        }
    }

    /// <summary>0.2 seconds after the pour starts, fills the glass to the brim over 0.2 seconds. Nothing empties it again.</summary>
    private IEnumerator FillWater()
    {
        yield return Wait.Seconds(0.2f);
        glassWater.Get<UiImage>(nameof(glassWater)).FillTo(1f, 0.2f);
    }

    /// <summary>
    /// Shows the next channel: after the fifth it starts again at the first, hiding the screen for a moment; the
    /// flash replays, every channel is hidden and the current one shown with the screen, with the remote's click.
    /// Channels from the sixth on are hidden at every press and never shown.
    /// </summary>
    public void VideoChanger()
    {
        if (num == ChannelCount)
        {
            videoRenderer.Need(nameof(videoRenderer)).SetActive(false);
            num = 0;
        }
        lightTv.Get<PresetTween>(nameof(lightTv)).Restart();
        var channels = videoPlayer.Need(nameof(videoPlayer));
        foreach (var channel in channels) channel.Need("a channel of videoPlayer").SetActive(false);
        channels[num].Need("a channel of videoPlayer").SetActive(true);
        videoRenderer.Need(nameof(videoRenderer)).SetActive(true);
        num++;
        SoundManager.instance.PlayTvRemoteSound();
    }

    private void TapOff()
    {
        water.Need(nameof(water)).SetActive(false);
        waterOn = false;
        SoundManager.instance.waterSink.Need("the sound manager's waterSink").Stop();
    }

    private void FridgeDoor(SceneObject? closed, SceneObject? open, ref bool isOpen)
    {
        if (isOpen)
        {
            open.Need("the open fridge door").SetActive(false);
            closed.Need("the closed fridge door").SetActive(true);
            isOpen = false;
            SoundManager.instance.PlayFridgeCloseSound();
        }
        else
        {
            open.Need("the open fridge door").SetActive(true);
            closed.Need("the closed fridge door").SetActive(false);
            isOpen = true;
            TapOff();
            SoundManager.instance.PlayFridgeOpenSound();
        }
    }

    private static void Cabinet(SceneObject? cabinet, string what, ref bool open)
    {
        var image = cabinet.Get<UiImage>(what);
        if (open)
        {
            image.Color = Color.White;
            cabinet!.GetChild(0).SetActive(false);
            open = false;
        }
        else
        {
            image.Color = Color.White.WithAlpha(0f);
            cabinet!.GetChild(0).SetActive(true);
            open = true;
        }
    }

    /// <summary>What the room's code, and the figures' code through it, read of the scene.</summary>
    public void CheckSceneData(SceneContractContext c)
    {
        RoomChecks.Common(c, Owner, loading, grid, alarm: false);
        RoomChecks.Switch(c, Owner, roofLight, switchbtn, switchSpr);
        RoomChecks.Door(c, Owner, doorTabletennis, nameof(doorTabletennis));
        RoomChecks.Door(c, Owner, doorControlroom, nameof(doorControlroom));
        RoomChecks.ImageWithChild(c, Owner, cabinDoor, nameof(cabinDoor));
        RoomChecks.ImageWithChild(c, Owner, cabinDoor1, nameof(cabinDoor1));
        RoomChecks.Set(c, Owner, water, nameof(water));
        RoomChecks.Set(c, Owner, waterPart, nameof(waterPart));
        RoomChecks.Set(c, Owner, videoRenderer, nameof(videoRenderer));
        RoomChecks.With<PresetTween>(c, Owner, lightTv, nameof(lightTv));
        RoomChecks.With<PresetTween>(c, Owner, iceCube, nameof(iceCube));
        RoomChecks.With<UiImage>(c, Owner, glassWater, nameof(glassWater));
        foreach (var (obj, field) in new[] { (upperFridgeDoor, nameof(upperFridgeDoor)), (upperFridgeDoorOpen, nameof(upperFridgeDoorOpen)), (lowerFridgeDoor, nameof(lowerFridgeDoor)), (lowerFridgeDoorOpen, nameof(lowerFridgeDoorOpen)) })
            RoomChecks.Set(c, Owner, obj, field);
        if (videoPlayer is not { Length: >= ChannelCount })
            c.Report(Owner, nameof(videoPlayer), $"the television needs at least {ChannelCount} channels; there are {videoPlayer?.Length ?? 0}");
        else
            for (var i = 0; i < videoPlayer.Length; i++)
                if (videoPlayer[i] is null) c.Report(Owner, $"{nameof(videoPlayer)}[{i}]", "every channel must be set");
        foreach (var (b, field) in new[] { (bed, nameof(bed)), (bed1, nameof(bed1)) })
        {
            RoomChecks.NamedSolid(c, Owner, b, field, "bed");
            if (b is not null && b.ChildCount != 1) c.Report(b, "children", "a bed has exactly one child of its own, its lying anchor (a second child counts as a sleeper)");
        }
        foreach (var (s, field) in new[] { (sofa, nameof(sofa)), (sofa1, nameof(sofa1)) })
        {
            RoomChecks.NamedSolid(c, Owner, s, field, "sofa");
            if (s is not null && s.ChildCount != 0) c.Report(s, "children", "a seat has no children of its own (a child counts as a seated figure)");
        }
        if (bed is not null && bed == bed1) c.Report(Owner, nameof(bed1), "the two beds must be two objects");
        if (sofa is not null && sofa == sofa1) c.Report(Owner, nameof(sofa1), "the two seats must be two objects");
    }
}
