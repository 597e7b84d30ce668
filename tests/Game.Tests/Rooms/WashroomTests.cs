/*
 * Tests the washroom manager: its five open and close toggles, the flush, the delayed closing of
 * the trash lid, and what entering publishes. Enter builds the scene in code with its props
 * closed, loads it and runs one frame. Toggle maps a short name to a press, a test for open and
 * the expected sounds, so one theory can drive the five fixtures alike. The other tests call the
 * manager directly and check colliders, parents or animator states against stepped time.
 */
using RescueStation.Platform;
using static RescueStation.Game.Tests.Rooms.RoomFixtures;

namespace RescueStation.Game.Tests.Rooms;

public class WashroomTests : GameTestBase
{
    private sealed record Room(GameRuntime Rt, WashroomManager W, SoundManager Sounds);

    private Room Enter()
    {
        WashroomManager? w = null;
        SoundManager? sounds = null;
        var scenes = new CodeSceneSource().Add("Washroom", s =>
        {
            (sounds, var overlay) = AddShell(s);
            var bin = s.CreateObjectUnwoken("trash");
            var lid = new StateAnimator();
            lid.States.Add(new AnimatorState { Name = "Idle", Length = 0.2f });
            lid.States.Add(new AnimatorState { Name = "trashLid", Length = 0.2f });
            bin.AddComponentDeferred(lid);
            // The comode and bathTub colliders start disabled to match the closed lid and curtain;
            // opening those is what enables them.
            w = new WashroomManager
            {
                loading = overlay, grid = AddPanel(s), lights = Hidden(s, "AlarmLights"), alarmbell = s.CreateObjectUnwoken("Bell"),
                openDoor = ImageWithChild(s, "openDoor", alpha: 0), curtain = ImageWithChild(s, "curtain"),
                shower = Hidden(s, "shower"), water = Hidden(s, "water"), comodeDoor = ImageWithChild(s, "comodeDoor"),
                comode = Solid(s, "Comode", enabled: false), bathTub = Solid(s, "bathTub", enabled: false), trash = bin,
            };
            s.CreateObjectUnwoken("Washroom").AddComponentDeferred(w);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Washroom");
        rt.StepFrames(1);
        return new Room(rt, w!, sounds!);
    }

    /// <summary>The toggles: how to press it, whether it reads open, and the sound at opening and at closing (null: none).</summary>
    private static (Action Press, Func<bool> IsOpen, string? OpenSound, string? CloseSound) Toggle(Room r, string which)
    {
        var w = r.W;
        // Open means that the listed parts agree at once. The door shows its image when open,
        // while the curtain and the lid switch theirs off and also enable a collider. The
        // conditions are functions so that they read the state anew after a press.
        return which switch
        {
            "door" => (w.DoorOpen, () => w.openDoor!.GetComponent<UiImage>()!.Color.A == 1f && w.openDoor.GetChild(0).ActiveSelf, "test-doorOpen", "test-doorClose"),
            "curtain" => (w.OpenCurtain, () => !w.curtain!.GetComponent<UiImage>()!.Enabled && w.curtain.GetChild(0).ActiveSelf && w.bathTub!.GetComponent<Collider2D>()!.Enabled, "test-curtain", "test-curtain"),
            "shower" => (w.OpenTap, () => w.shower!.ActiveSelf && r.Sounds.waterShower!.IsPlaying, null, null),
            "sink" => (w.OpenSinkTap, () => w.water!.ActiveSelf && r.Sounds.waterSink!.IsPlaying, null, null),
            "lid" => (w.OpenDoorComode, () => !w.comodeDoor!.GetComponent<UiImage>()!.Enabled && w.comodeDoor.GetChild(0).ActiveSelf && w.comode!.GetComponent<Collider2D>()!.Enabled, null, null),
            _ => throw new ArgumentException(which),
        };
    }

    [Theory]
    [InlineData("door")]
    [InlineData("curtain")]
    [InlineData("shower")]
    [InlineData("sink")]
    [InlineData("lid")]
    public void Each_toggle_opens_at_the_first_press_closes_at_the_second_and_opens_again(string which)
    {
        var r = Enter();
        var (press, isOpen, openSound, closeSound) = Toggle(r, which);
        // Marks where the log stands, so clips played while entering are not counted as the
        // toggle's.
        var before = ((SilentSoundBackend)r.Rt.Device.Sound).Plays.Count;

        press();
        Assert.True(isOpen());
        press();
        Assert.False(isOpen());
        press();
        Assert.True(isOpen());

        // Shower and sink run looping clips, which are left out here; their conditions in Toggle
        // already check that those sources are playing.
        var sounds = ((SilentSoundBackend)r.Rt.Device.Sound).Plays.Skip(before).Select(p => p.Clip).Where(c => !c.StartsWith("test-loop-", StringComparison.Ordinal)).ToList();
        // Null entries drop out: the door expects open, close, open, while the lid expects an
        // empty list.
        var expected = new[] { openSound, closeSound, openSound }.OfType<string>().ToList();
        Assert.Equal(expected, sounds);
    }

    [Fact]
    public void Closing_the_curtain_and_the_lid_switches_only_the_props_colliders_and_the_flush_changes_nothing()
    {
        var r = Enter();
        r.W.OpenCurtain();
        r.W.OpenDoorComode();
        // A child placed under the comode shows whether flushing or closing the lid would detach
        // or hide what sits there.
        var seated = r.Rt.CreateObject("Seated", r.W.comode);
        r.W.Flushing();
        Assert.Equal(1, Plays(r.Rt, "test-flush"));
        Assert.Same(r.W.comode, seated.Parent);
        Assert.True(r.W.comode!.GetComponent<Collider2D>()!.Enabled);

        // Closing turns both colliders off again, yet the child keeps its parent and stays active.
        r.W.OpenDoorComode();
        r.W.OpenCurtain();
        Assert.False(r.W.comode.GetComponent<Collider2D>()!.Enabled);
        Assert.False(r.W.bathTub!.GetComponent<Collider2D>()!.Enabled);
        Assert.Same(r.W.comode, seated.Parent);
        Assert.True(seated.ActiveSelf);
    }

    [Fact]
    public void Two_things_thrown_in_half_a_second_apart_each_bring_the_lid_back_a_second_later()
    {
        var r = Enter();
        var lid = r.W.trash!.GetComponent<StateAnimator>()!;
        lid.Play("trashLid");
        // StopAnim does not close the lid at once but a second later. Calls at 0 s and 0.5 s must
        // therefore act at 1.0 s and 1.5 s, the second neither replacing nor delaying the first.
        // The checks fall on either side of those moments: 0.95 and 1.05 s, then 1.45 and 1.55 s.
        r.W.StopAnim();
        r.Rt.Step(0.5);
        r.W.StopAnim();
        r.Rt.Step(0.45);
        Assert.Equal("trashLid", lid.CurrentState);
        r.Rt.Step(0.1);
        Assert.Equal("Idle", lid.CurrentState); // one second after the first

        // Without this the lid would already be Idle, and the second call's effect could not be
        // seen.
        lid.Play("trashLid"); // opened again in between
        r.Rt.Step(0.4);
        Assert.Equal("trashLid", lid.CurrentState);
        r.Rt.Step(0.1);
        Assert.Equal("Idle", lid.CurrentState); // one second after the second
    }

    [Fact]
    public void Entering_publishes_the_washroom_and_shows_the_banner()
    {
        var r = Enter();
        Assert.Same(r.W, WashroomManager.instance);
        // Gives the banner half a second to come up before it is checked.
        r.Rt.Step(0.5);
        Assert.True(AdManager.bannerView!.IsOnScreen);
    }
}
