/*
 * Tests the road rescue: the start of the drive, scrolling under the pedals, the warning lights
 * and the three goals. Load builds the scene and returns a Drive record of its parts after one
 * frame. The vehicle stays put and the scenery moves, so pedal tests read the scenery's x, while
 * goal tests use Into to place a target directly on a goal area. Reaching a goal starts a delay
 * that ends with the shared loading overlay, so those tests check OverlayShown just before and
 * just after the delay. Accident, vehicle and weather come from statics, which must be set before
 * Load.
 */
using System.Numerics;
using RescueStation.Game.Tests.Shell;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Missions;

/// <summary>
/// The road rescue in a small drive scene built in code: nine accident set-ups, a vehicle with its four children,
/// two pedal highlights, a scenery (world units) carrying a hospital, a cat and fires, and the three goal areas
/// on the vehicle, each a trigger under the vehicle's dynamic, frozen body.
/// </summary>
public class DriveTests : GameTestBase
{
    /// <summary>
    /// Holds references to the built scene. The fields start null and are assigned by the builder
    /// in Load, so they are usable once Load has returned.
    /// </summary>
    private sealed class Drive
    {
        public GameRuntime Rt = null!;
        public DriveManager Manager = null!;
        public RemoteControll Controls = null!;
        public SceneObject[] Accidents = null!;
        public SceneObject Scenery = null!, Scenery2 = null!, Lights = null!;
        public PresetTween[] Tweens = null!;
        public Rotator[] Wheels = null!;
        public UiImage Left = null!, Right = null!;
        public LoadingScene Overlay = null!;
        public SceneObject Night = null!, Moon = null!, Sun = null!, Rain = null!;
        public UiImage Sky = null!;
        public Hospital Hospital = null!;
        public BridgeSaver Saver = null!;
        public WaterShower Jet = null!;
        public SceneObject Cat = null!, Rescued = null!, HospitalSign = null!;
        public List<(SceneObject Fire, ParticleEmitter Emitter)> Fires = new();

        public bool OverlayShown => Overlay.Owner.ActiveSelf;
    }

    /// <summary>
    /// The goal areas sit at world x 0 (hospital area), 100 (cat area) and 200 (jet), far apart; the targets start
    /// far off and a test places them with <see cref="Into"/>.
    /// </summary>
    private Drive Load(float speed = 10f, int fires = 0, float fireAlpha = 1f)
    {
        // The builder captures this object and fills it while the scene loads, which is why the
        // object is made before the scene source.
        var d = new Drive();
        var scenes = new CodeSceneSource().Add("Drive", s =>
        {
            ShellFixtures.AddSoundManager(s);
            ShellFixtures.AddPacer(s);
            d.Overlay = ShellFixtures.AddOverlay(s, "IndoorGarage");
            SceneObject Obj(string name, SceneObject? parent = null, bool shown = true)
            {
                var o = s.CreateObjectUnwoken(name, parent);
                o.SetActive(shown);
                return o;
            }
            // All nine start hidden, so an accident that is active after the start was shown by
            // the manager.
            d.Accidents = Enumerable.Range(0, 9).Select(i => Obj("Accident" + i, shown: false)).ToArray();

            var vehicle = Obj("Vehicle");
            var body = Add<Body2D>(vehicle);
            body.Constraints = BodyConstraints.FreezeAll;
            body.GravityScale = 0;
            d.Tweens = new PresetTween[2];
            d.Wheels = new Rotator[2];
            // Parts 1 and 2 carry the wheels and parts 0 and 3 the looping moves. They are stored
            // as pairs: part 1 goes to Wheels[0], part 2 to Wheels[1], part 0 to Tweens[0] and
            // part 3 to Tweens[1].
            for (var i = 0; i < 4; i++)
            {
                var child = Obj("Part" + i, vehicle);
                if (i is 1 or 2)
                {
                    var r = new Rotator { _speed = 90, Enabled = false };
                    child.AddComponentDeferred(r);
                    d.Wheels[i - 1] = r;
                }
                if (i is 0 or 3)
                {
                    var t = new PresetTween { Property = TweenProperty.LocalPosition, From = Vector3.Zero, To = new Vector3(0, 1, 0), Duration = 1, Loops = -1 };
                    child.AddComponentDeferred(t);
                    d.Tweens[i == 0 ? 0 : 1] = t;
                }
            }
            d.Lights = Obj("Lights", vehicle, shown: false);
            // Areas are 2 by 2 triggers 100 units apart, so a 1 by 1 target placed on one cannot
            // touch another.
            SceneObject Area(string name, float x)
            {
                var a = Obj(name, vehicle);
                a.LocalPosition = new Vector3(x, 0, 0);
                a.Size = new Vector2(2, 2);
                a.AddComponentDeferred(new BoxCollider2D { IsTrigger = true });
                return a;
            }
            var hospitalArea = Area("HospitalArea", 0);
            // All three goals receive the same overlay object, so OverlayShown alone does not tell
            // which goal fired; tests keep the other targets away or show that they do nothing.
            d.Hospital = new Hospital { loading = d.Overlay.Owner };
            hospitalArea.AddComponentDeferred(d.Hospital);
            var catArea = Area("CatArea", 100);
            d.Rescued = Obj("RescuedCat", catArea, shown: false);
            d.Saver = new BridgeSaver { loading = d.Overlay.Owner };
            catArea.AddComponentDeferred(d.Saver);
            var jet = Area("Jet", 200);
            d.Jet = new WaterShower { loading = d.Overlay.Owner };
            jet.AddComponentDeferred(d.Jet);

            UiImage Highlight(string name)
            {
                var image = new UiImage { Color = Color.White.WithAlpha(0) };
                Obj(name).AddComponentDeferred(image);
                return image;
            }
            d.Left = Highlight("GasHighlight");
            d.Right = Highlight("BrakeHighlight");

            d.Scenery = Obj("Scenery");
            d.Scenery2 = Obj("Scenery2", shown: false);
            SceneObject Target(string name, string tag = "Untagged")
            {
                var t = Obj(name, d.Scenery);
                t.Tag = tag;
                // Far from every area, so nothing is touched until a test moves the target.
                t.LocalPosition = new Vector3(-1000, 50, 0);
                t.Size = new Vector2(1, 1);
                t.AddComponentDeferred(new BoxCollider2D());
                return t;
            }
            d.HospitalSign = Target("hospital");
            d.Cat = Target("cat");
            for (var i = 0; i < fires; i++)
            {
                var f = Target("Fire" + i, "fire");
                // The start alpha is the fire's remaining strength. Tests pass a negative value to
                // get a fire that goes out at its first step in the jet.
                var e = new ParticleEmitter { StartColor = new Color(1, 0.5f, 0.1f, fireAlpha), PlayOnStart = false };
                f.AddComponentDeferred(e);
                var flame = new UiImage();
                f.AddComponentDeferred(flame);
                // Links the drawn flame to the emitter, so that the image's alpha follows the
                // particles' alpha.
                f.AddComponentDeferred(new FlameFade { emitter = e, flames = new[] { flame } });
                d.Fires.Add((f, e));
            }

            d.Sky = new UiImage { Sprite = Sprite.Named("scene") };
            Obj("Sky").AddComponentDeferred(d.Sky);
            d.Night = Obj("Night", shown: false);
            d.Moon = Obj("Moon", shown: false);
            d.Sun = Obj("Sun", shown: false);
            d.Rain = Obj("Rain", shown: false);
            d.Manager = new DriveManager
            {
                accident = d.Accidents, skyImg = d.Sky, sky = new[] { Sprite.Named("plain"), Sprite.Named("rainy"), Sprite.Named("sunny") },
                sun = d.Sun, night = d.Night, moon = d.Moon, rain = d.Rain,
            };
            Obj("DriveManager").AddComponentDeferred(d.Manager);
            d.Controls = new RemoteControll
            {
                lights = d.Lights, Ambulance = vehicle, backgound = d.Scenery, backgound1 = d.Scenery2,
                Accelerator_Left = d.Left.Owner, Accelerator_Right = d.Right.Owner, movementSpeed = speed,
            };
            Obj("Controls").AddComponentDeferred(d.Controls);
        });
        d.Rt = NewRuntime(scenes);
        d.Rt.LoadSceneNow("Drive");
        // One frame lets the start methods run, so accident, sky and vehicle state are settled
        // before a test looks.
        d.Rt.StepFrames(1);
        return d;
    }

    /// <summary>Puts a scenery target on the goal area at world x <paramref name="areaX"/>.</summary>
    private static void Into(SceneObject target, float areaX) => target.Position = new Vector3(areaX, 0, 0);

    /// <summary>
    /// Only the exact text "Ambulance" marks the ambulance. The lower-case and empty names show
    /// that the comparison is case-sensitive and that everything else counts as the fire truck.
    /// </summary>
    [Theory]
    [InlineData("Ambulance", 0, "Amb")]
    [InlineData("Ambulance", 8, "Amb")]
    [InlineData("FireFighter", 4, "FireTruck")]
    [InlineData("", 0, "FireTruck")]
    [InlineData("ambulance", 2, "FireTruck")]
    public void The_start_shows_the_picked_accident_and_marks_the_vehicle_dusty(string vehicle, int accNum, string state)
    {
        GarageOutdoor.vehicleName = vehicle;
        ControlRoom.accNum = accNum;
        var d = Load();

        Assert.Equal(state, GarageController.vehicleState);
        // Compares all nine flags at once, so it fails for a missing accident as well as for an
        // extra one.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i == accNum), d.Accidents.Select(a => a.ActiveSelf));
        Assert.NotNull(AdManager.bannerView);
        Assert.Same(d.Controls, RemoteControll.instance);
    }

    /// <summary>
    /// Night and Default keep the built-in "scene" sprite; the night veil appears for both Night
    /// and RainyDay, with the moon or the rain beside it.
    /// </summary>
    [Theory]
    [InlineData("Default", "scene", false, false, false, false)]
    [InlineData("Night", "scene", true, true, false, false)]
    [InlineData("RainyDay", "rainy", true, false, false, true)]
    [InlineData("SunnyDay", "sunny", false, false, true, false)]
    [InlineData("Day", "plain", false, false, false, false)]
    public void The_sky_follows_the_stored_weather(string weather, string sprite, bool night, bool moon, bool sun, bool rain)
    {
        WeatherController.currentWeather = weather;
        var d = Load();
        Assert.Equal(sprite, d.Sky.Sprite!.Name);
        Assert.Equal((night, moon, sun, rain), (d.Night.ActiveSelf, d.Moon.ActiveSelf, d.Sun.ActiveSelf, d.Rain.ActiveSelf));
    }

    /// <summary>
    /// Index 8 lies outside an array of 3, so the start throws after the load and the vehicle state
    /// keeps its "Default" value. The runtime logs the exception instead of passing it on, so the
    /// test looks for it in the error log.
    /// </summary>
    [Fact]
    public void A_drive_scene_without_the_picked_accident_ends_its_start_before_marking_the_vehicle()
    {
        ControlRoom.accNum = 8;
        GarageOutdoor.vehicleName = "Ambulance";
        var scenes = new CodeSceneSource().Add("Short", s =>
        {
            ShellFixtures.AddPacer(s);
            s.CreateObjectUnwoken("M").AddComponentDeferred(new DriveManager { accident = new SceneObject?[3] });
        });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Short");
        rt.StepFrames(1);
        Assert.Equal("Default", GarageController.vehicleState);
        Assert.Contains(Log.Errors, l => l.Contains("IndexOutOfRange", StringComparison.Ordinal));
    }

    // pedals: F forward, B backward, FB both. Speed 10 world units a second, 60 frames.
    [Theory]
    [InlineData(0f, "F", -10f)]
    [InlineData(0f, "B", 10f)]
    [InlineData(5f, "B", 10f)]        // stops once past 10, at most one step beyond
    [InlineData(-137.5f, "F", -137.5f)] // already past the forward bound: nothing
    [InlineData(-137.5f, "B", -127.5f)] // the backward pedal still scrolls it back
    [InlineData(-3f, "FB", -3f)]       // both held: no net scroll
    [InlineData(-136f, "F", -137f)]    // stops past -137, at most one step beyond
    public void The_scenery_scrolls_under_the_held_pedals_within_its_bounds(float startX, string pedals, float expectedX)
    {
        // Load uses speed 10, so 60 frames make one second and each frame scrolls about 0.167
        // units. From 5 the backward pedal passes 10 after about 30 frames, and from -136 the
        // forward pedal passes -137 after about 6.
        var d = Load();
        d.Scenery.Position = new Vector3(startX, 0, 0);
        if (pedals.Contains('F')) d.Controls.onPressDown();
        if (pedals.Contains('B')) d.Controls.onPressDown1();
        d.Rt.StepFrames(60);

        var step = 10f / 60f;
        var x = d.Scenery.Position.X;
        // The expected value picks the comparison. The bounds 10 and -137 allow one step of
        // overshoot, since a step that begins inside the bound is completed; other rows must match
        // to two decimals.
        if (expectedX is 10f) Assert.InRange(x, 10f, 10f + step + 1e-3f);
        else if (expectedX is -137f) Assert.InRange(x, -137f - step - 1e-3f, -137f);
        else Assert.Equal(expectedX, x, 2);
        Assert.Equal(0f, d.Scenery.Position.Y);
    }

    /// <summary>
    /// Scrolling depends on each pedal's own held state, but the wheels and part moves are shared,
    /// so releasing one pedal stops them even while the other is held. Here 30 frames with both
    /// pedals give no net scroll, and 30 more with only the backward pedal give +5.
    /// </summary>
    [Fact]
    public void Each_pedal_lights_its_own_highlight_and_releasing_either_stops_the_wheels_while_the_other_scrolls_on()
    {
        var d = Load();
        d.Controls.onPressDown();
        Assert.Equal((1f, 0f), (d.Left.Color.A, d.Right.Color.A));
        Assert.All(d.Tweens, t => Assert.True(t.IsPlaying));
        Assert.All(d.Wheels, w => Assert.True(w.Enabled));

        d.Controls.onPressDown1();
        Assert.Equal((1f, 1f), (d.Left.Color.A, d.Right.Color.A));
        d.Rt.StepFrames(30);
        Assert.Equal(0f, d.Scenery.Position.X, 3);

        d.Controls.onPressUp();
        Assert.Equal((0f, 1f), (d.Left.Color.A, d.Right.Color.A));
        Assert.All(d.Tweens, t => Assert.False(t.IsPlaying));
        Assert.All(d.Wheels, w => Assert.False(w.Enabled));
        // The angle is read after the release, so the later comparison shows that the wheels did
        // not turn during the next 30 frames.
        var angle = d.Wheels[0].Owner.LocalRotation;
        Assert.True(d.Controls.MovingBackward);
        d.Rt.StepFrames(30);
        Assert.Equal(angle, d.Wheels[0].Owner.LocalRotation); // the wheels stay where they were
        Assert.Equal(5f, d.Scenery.Position.X, 1); // the backward pedal still scrolls, wheels or not

        d.Controls.onPressUp1();
        Assert.Equal((0f, 0f), (d.Left.Color.A, d.Right.Color.A));
        // Releasing changes only the alpha; the highlight's colour stays white.
        Assert.Equal(Color.White.WithAlpha(0), d.Right.Color);
        var x = d.Scenery.Position.X;
        d.Rt.StepFrames(10);
        Assert.Equal(x, d.Scenery.Position.X);
    }

    /// <summary>
    /// The visible lights and the Siren flag must change together at every press.
    /// </summary>
    [Fact]
    public void The_lights_button_switches_the_warning_lights_on_and_off()
    {
        var d = Load();
        d.Controls.LightsOn();
        Assert.True(d.Lights.ActiveSelf);
        Assert.True(d.Controls.Siren);
        d.Controls.LightsOn();
        Assert.False(d.Lights.ActiveSelf);
        Assert.False(d.Controls.Siren);
    }

    /// <summary>
    /// The controls look up their scenery field while scrolling instead of keeping the object they
    /// started with. After the swap, one second forward moves the second scenery by -10 and leaves
    /// the first at 0.
    /// </summary>
    [Fact]
    public void The_scenery_held_by_the_controls_is_the_one_that_scrolls_after_a_swap()
    {
        var d = Load();
        d.Controls.backgound!.SetActive(false);
        d.Controls.backgound = d.Controls.backgound1;
        d.Controls.backgound!.SetActive(true);
        d.Controls.onPressDown();
        d.Rt.StepFrames(60);
        Assert.Equal(0f, d.Scenery.Position.X);
        Assert.Equal(-10f, d.Scenery2.Position.X, 2);
    }

    /// <summary>
    /// The target is recognised by its name: the cat stays 1.5 s in the hospital area without
    /// effect. The sign then needs one second, checked at 0.9 and 1.05 s, and unlike the cat it is
    /// not hidden on arrival.
    /// </summary>
    [Fact]
    public void Reaching_the_hospital_shows_the_overlay_one_second_later()
    {
        var d = Load();
        Into(d.Cat, 0); // another name in the hospital area changes nothing
        d.Rt.Step(1.5);
        Assert.False(d.OverlayShown);

        Into(d.HospitalSign, 0);
        d.Rt.Step(0.9);
        Assert.False(d.OverlayShown);
        d.Rt.Step(0.15);
        Assert.True(d.OverlayShown);
        Assert.True(d.HospitalSign.ActiveSelf);
    }

    /// <summary>
    /// The swap of the two cats happens at contact and only the overlay waits. Contact comes within
    /// the first 0.02 s step, and the overlay is checked at 0.92 and 1.07 s.
    /// </summary>
    [Fact]
    public void The_cat_is_rescued_at_the_first_step_in_the_area_and_the_overlay_shows_a_second_later()
    {
        var d = Load();
        Into(d.HospitalSign, 100);
        d.Rt.Step(1.5);
        Assert.False(d.OverlayShown);

        Into(d.Cat, 100);
        // One physics step is 0.02 s, so this is the shortest time in which the contact can be
        // noticed.
        d.Rt.Step(0.02);
        Assert.False(d.Cat.ActiveSelf);
        Assert.True(d.Rescued.ActiveSelf);
        d.Rt.Step(0.9);
        Assert.False(d.OverlayShown);
        d.Rt.Step(0.15);
        Assert.True(d.OverlayShown);
    }

    /// <summary>
    /// Each physics step in the jet takes 0.01 off the alpha: 10 steps in 0.2 s leave 0.9. The
    /// remaining 90 steps need 1.8 s, so the next 2 s are enough to put the fire out.
    /// </summary>
    [Fact]
    public void A_fire_in_the_jet_turns_white_and_fades_a_hundredth_a_step_then_goes_out_once()
    {
        var d = Load(fires: 1);
        var (fire, emitter) = d.Fires[0];
        Into(fire, 200);
        d.Rt.Step(0.2); // 10 physics steps
        Assert.Equal((1f, 1f, 1f), (emitter.StartColor.R, emitter.StartColor.G, emitter.StartColor.B));
        Assert.Equal(0.9f, emitter.StartColor.A, 3);
        Assert.Equal(0.9f, fire.GetComponent<UiImage>()!.Color.A, 2); // the drawn flame fades with its particles
        Assert.Equal(0, d.Jet.FireCount);

        d.Rt.Step(2.0);
        Assert.Equal(1, d.Jet.FireCount);
        // With its collider off, the fire no longer meets the jet, and three more seconds leave
        // the count at 1.
        Assert.False(fire.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(0f, fire.GetComponent<UiImage>()!.Color.A);
        d.Rt.Step(3);
        Assert.Equal(1, d.Jet.FireCount);
        Assert.False(d.OverlayShown);
    }

    /// <summary>
    /// Strength is tested before it is reduced: a fire at -0.5 is counted at once and its alpha
    /// remains -0.5, with no further 0.01 taken off.
    /// </summary>
    [Fact]
    public void A_fire_already_below_zero_goes_out_at_the_first_step()
    {
        var d = Load(fires: 1, fireAlpha: -0.5f);
        Into(d.Fires[0].Fire, 200);
        d.Rt.Step(0.02);
        Assert.Equal(1, d.Jet.FireCount);
        Assert.Equal(-0.5f, d.Fires[0].Emitter.StartColor.A);
    }

    /// <summary>
    /// Runs the same steps on both sides of the limit. The first fires go out together and 3 s
    /// pass, longer than the two-second delay, which shows that 20 out of 21 start nothing. After
    /// the last fire the overlay is checked at 1.9 and 2.1 s; with 20 fires in total it stays
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void Only_the_twenty_first_fire_out_ends_the_drive_two_seconds_later(int fires, bool ends)
    {
        // Alpha -1 makes each fire go out at its first step, so only the count and the delay are
        // being measured.
        var d = Load(fires: fires, fireAlpha: -1f);
        foreach (var (f, _) in d.Fires.Take(fires - 1)) Into(f, 200);
        d.Rt.Step(3);
        Assert.Equal(fires - 1, d.Jet.FireCount);
        Assert.False(d.OverlayShown);

        Into(d.Fires[^1].Fire, 200);
        d.Rt.Step(1.9);
        Assert.Equal(fires, d.Jet.FireCount);
        Assert.False(d.OverlayShown);
        d.Rt.Step(0.2);
        Assert.Equal(ends, d.OverlayShown);
    }

    /// <summary>
    /// Fires are matched by tag and the other goals by name, and the match is exact: a fire tagged
    /// "Fire" instead of "fire" keeps its full alpha in the jet. The sign in the jet and the cat in
    /// the hospital area show that a valid target counts only in its own area.
    /// </summary>
    [Fact]
    public void Objects_of_other_names_and_tags_in_the_areas_are_ignored()
    {
        var d = Load(fires: 1);
        d.Fires[0].Fire.Tag = "Fire";
        Into(d.Fires[0].Fire, 200);
        Into(d.HospitalSign, 200);
        Into(d.Cat, 0);
        d.Rt.Step(2);
        Assert.Equal(1f, d.Fires[0].Emitter.StartColor.A);
        Assert.True(d.Cat.ActiveSelf);
        Assert.False(d.OverlayShown);
    }
}
