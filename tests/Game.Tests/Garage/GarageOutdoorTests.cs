/*
 * Drives GarageOutdoor in a scene built in code and checks its two bays, the vehicle choice, the
 * water sound, the banner and the character panel. Front builds and loads the scene and runs one
 * frame, so a test starts with a woken garage; BayOf then gathers one bay's parts and expected
 * values, which lets one theory cover both bays. Tests advance time by stepping the runtime, and
 * the checks between steps pin when each delayed effect arrives. Sounds are judged by counting
 * clip names in the silent backend's play list.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Garage;

public class GarageOutdoorTests : GameTestBase
{
    /// <summary>
    /// Down and Up are the knob's local positions, and Toggle is bound to the garage the parts came
    /// from, so calling it acts on these same objects.
    /// </summary>
    private sealed record Bay(SceneObject Knob, SceneObject Button, StateAnimator Shutter, UiImage Image, Action Toggle, Vector3 Down, Vector3 Up, string UpState, string DownState);

    /// <summary>
    /// The builder lambda assigns garage and sounds while the scene is being built, so both are
    /// null until LoadSceneNow has run; the null-forgiving return depends on that order.
    /// </summary>
    private (GameRuntime rt, GarageOutdoor garage, SoundManager sounds) Front()
    {
        GarageOutdoor? garage = null;
        SoundManager? sounds = null;
        var scenes = new CodeSceneSource().Add("GarageOutdoor", s =>
        {
            sounds = ShellFixtures.AddSoundManager(s);
            ShellFixtures.AddPacer(s);
            StateAnimator Animator(string name, params string[] states)
            {
                var a = new StateAnimator();
                foreach (var st in states) a.States.Add(new AnimatorState { Name = st, Length = 0.6f });
                s.CreateObjectUnwoken(name).AddComponentDeferred(a);
                return a;
            }
            // Position and active flag are set while the object is still unwoken, so the garage
            // wakes to the finished layout.
            SceneObject Obj(string name, Vector3 at, bool shown = true)
            {
                var o = s.CreateObjectUnwoken(name);
                o.LocalPosition = at;
                o.SetActive(shown);
                return o;
            }
            // The fill starts at 0.4, the same value a closed bay has. Seeing 0.4 before opening
            // shows that nothing has happened yet; seeing it after closing shows that the garage
            // put it back from 1.
            UiImage Image(string name)
            {
                var image = new UiImage { FillMethod = FillMethod.Vertical, FillAmount = 0.4f };
                s.CreateObjectUnwoken(name).AddComponentDeferred(image);
                return image;
            }
            garage = new GarageOutdoor
            {
                toggleAmb = Obj("KnobAmb", GarageOutdoor.AmbKnobDown),
                togglefirefighter = Obj("KnobFire", GarageOutdoor.FirefighterKnobDown),
                btnAmb = Obj("TakeAmbulance", Vector3.Zero, shown: false),
                btnfirefighter = Obj("TakeFireTruck", Vector3.Zero, shown: false),
                shutterAmb = Animator("ShutterAmb", "Amb_shutterUp", "Amb_shutterDown"),
                shutterfirefighter = Animator("ShutterFire", "Firefighter_shutterUp", "Firefighter_shutterDown"),
                grid = Animator("Panel", "gridOpen", "gridClose"),
                closeAmb = Image("BayAmb"),
                closefirefighter = Image("BayFire"),
            };
            s.CreateObjectUnwoken("GarageOutdoor").AddComponentDeferred(garage);
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("GarageOutdoor");
        rt.StepFrames(1);
        return (rt, garage!, sounds!);
    }

    /// <summary>
    /// The knob positions are written out as numbers while Front places the knobs from the garage's
    /// own constants, so changing a constant alone makes the closing checks fail.
    /// </summary>
    private static Bay BayOf(GarageOutdoor g, bool ambulance) => ambulance
        ? new Bay(g.toggleAmb!, g.btnAmb!, g.shutterAmb!, g.closeAmb!, g.AmbulanceShutterToggle,
            new Vector3(355.7f, 38.2f, 0), new Vector3(355.7f, 69.9f, 0), "Amb_shutterUp", "Amb_shutterDown")
        : new Bay(g.togglefirefighter!, g.btnfirefighter!, g.shutterfirefighter!, g.closefirefighter!, g.FirefighterShutterToggle,
            new Vector3(-327.1f, 39.2f, 0), new Vector3(-327.1f, 69.1f, 0), "Firefighter_shutterUp", "Firefighter_shutterDown");

    /// <summary>
    /// Counts from the start of the runtime, not since the last check, so an expected 1 also means
    /// that the clip had not played before.
    /// </summary>
    private static int Plays(GameRuntime rt, string clip) => ((SilentSoundBackend)rt.Device.Sound).Plays.Count(p => p.Clip == clip);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bay_opens_then_closes_with_its_knob_shutter_sound_image_and_button_in_time(bool ambulance)
    {
        var (rt, g, _) = Front();
        var bay = BayOf(g, ambulance);

        bay.Toggle();
        Assert.Equal(bay.UpState, bay.Shutter.CurrentState);
        Assert.Equal(1, Plays(rt, "test-grageDoorOutdoor"));
        // A quarter of a second is inside the 0.6 s slide, so the knob must be at least one unit
        // away from both ends.
        rt.Step(0.25);
        Assert.InRange(bay.Knob.LocalPosition.Y, bay.Down.Y + 1f, bay.Up.Y - 1f); // sliding, not snapped
        rt.Step(0.35);
        Assert.Equal(bay.Up, bay.Knob.LocalPosition);
        Assert.False(bay.Button.ActiveSelf);                                     // 0.6 s: not yet
        Assert.Equal(0.4f, bay.Image.FillAmount);
        // The steps add up to 0.25 + 0.35 + 0.15 = 0.75 s. Button and image change somewhere after
        // 0.6 s and no later than this.
        rt.Step(0.15);
        Assert.True(bay.Button.ActiveSelf);                                      // 0.75 s: the bay is open
        Assert.Equal(1f, bay.Image.FillAmount);

        // Closing is not the mirror of opening: the button, shutter state and sound change within
        // the call, while the image keeps its 1 until a little later.
        bay.Toggle();
        Assert.False(bay.Button.ActiveSelf);                                     // at once
        Assert.Equal(bay.DownState, bay.Shutter.CurrentState);
        Assert.Equal(1, Plays(rt, "test-grageDoorCloseOutdoor"));
        Assert.Equal(1f, bay.Image.FillAmount);
        rt.Step(0.12);
        Assert.Equal(0.4f, bay.Image.FillAmount);
        rt.Step(0.5);
        Assert.Equal(bay.Down, bay.Knob.LocalPosition);
        Assert.False(bay.Button.ActiveSelf);

        // The other bay was never touched.
        var other = BayOf(g, !ambulance);
        Assert.Equal("", other.Shutter.CurrentState);
        Assert.Equal(other.Down, other.Knob.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bay_lowered_soon_after_raising_still_gets_the_raise_routine_that_fills_the_image_and_shows_the_button(bool ambulance)
    {
        var (rt, g, _) = Front();
        var bay = BayOf(g, ambulance);
        // Raising starts a delayed step that lowering does not cancel. With the raise at 0 s and
        // the lowering at 0.3 s, the image is still 0.4 at 0.45 s, and at 0.75 s the pending step
        // fills it and shows the button although the shutter is in its down state.
        bay.Toggle();
        rt.Step(0.3);
        bay.Toggle();
        Assert.False(bay.Button.ActiveSelf);
        rt.Step(0.15);                                  // 0.1 s after lowering
        Assert.Equal(0.4f, bay.Image.FillAmount);
        Assert.False(bay.Button.ActiveSelf);
        rt.Step(0.3);                                   // 0.75 s after raising
        Assert.Equal(1f, bay.Image.FillAmount);
        Assert.True(bay.Button.ActiveSelf);
        Assert.Equal(bay.DownState, bay.Shutter.CurrentState);
        rt.Step(0.5);
        Assert.Equal(bay.Down, bay.Knob.LocalPosition); // the lowering move won over the raise
    }

    /// <summary>
    /// Only 1 gives the ambulance; the other numbers tried, a negative one included, fall to the
    /// fire truck.
    /// </summary>
    [Theory]
    [InlineData(1, "Ambulance")]
    [InlineData(0, "FireFighter")]
    [InlineData(2, "FireFighter")]
    [InlineData(-1, "FireFighter")]
    public void Taking_a_vehicle_sets_the_vehicle_name_plays_the_button_sound_and_stays_in_the_garage(int num, string expected)
    {
        var (rt, g, _) = Front();
        g.SelectVehicle(num);
        // A full second gives a delayed scene change time to show itself before the scene name is
        // checked.
        rt.Step(1);
        Assert.Equal(expected, GarageOutdoor.vehicleName);
        Assert.Equal(1, Plays(rt, "test-home"));
        Assert.Equal("GarageOutdoor", rt.ActiveScene.Name);
    }

    [Fact]
    public void The_hydrant_buttons_start_and_stop_the_water_sound()
    {
        var (_, g, sounds) = Front();
        g.PlayWaterSound();
        Assert.True(sounds.hydrant!.IsPlaying);
        g.StopWaterSound();
        Assert.False(sounds.hydrant.IsPlaying);
    }

    [Fact]
    public void The_garage_shows_the_banner_and_its_character_icon_toggles_the_panel()
    {
        var (rt, g, _) = Front();
        // Checked straight after Front, with no call on the garage, so the banner request must
        // come from the scene's own start.
        Assert.NotNull(AdManager.bannerView);
        Assert.Equal(1, rt.StandIns.Ads.BannerLoads);
        g.OnCharacterIcon();
        Assert.Equal("gridOpen", g.grid!.CurrentState);
        // The panel alternates: the first press opens it and the second closes it, with one button
        // sound for each, hence the count of 2.
        g.OnCharacterIcon();
        Assert.Equal("gridClose", g.grid.CurrentState);
        Assert.Equal(2, Plays(rt, "test-home"));
    }
}
