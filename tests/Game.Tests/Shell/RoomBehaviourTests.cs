/*
 * Exercises the behaviours that rooms share through RoomBehaviours, on a small scene built in
 * code. TestRoom holds the objects and flags and hands the flags over by ref, so what one press
 * leaves behind decides what the next one does. Room builds and loads the scene, then the tests
 * call the room's methods directly and read the result from its objects and from the silent sound
 * backend.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

public class RoomBehaviourTests : GameTestBase
{
    /// <summary>A room controller with all four shared behaviours, as the station's rooms declare them.</summary>
    private sealed class TestRoom : Component
    {
        public LoadingScene? loading;
        public StateAnimator? grid;
        /// <summary>
        /// Like the other private flags here it starts false and is changed through ref, so the
        /// first call goes to the "on" side: panel open, alarm ringing, light lit.
        /// </summary>
        private bool gridOn;
        public SceneObject? lights;
        public SceneObject? alarmbell;
        private bool isAlarm;
        public SceneObject? roofLight;
        public UiImage? switchbtn;
        public Sprite?[]? switchSpr;
        private bool lightOn;
        /// <summary>
        /// Handed over by value: it only chooses whether the switch clicks, and the light works the
        /// same either way.
        /// </summary>
        public bool switchSound;

        public void ReplaceScene(string name) => RoomBehaviours.ReplaceScene(loading, name);
        public void OnCharacterIcon() => RoomBehaviours.OnCharacterIcon(grid, ref gridOn);
        public void PressAlarm() => RoomBehaviours.PressAlarm(lights, alarmbell, ref isAlarm);
        public void SwitchClick() => RoomBehaviours.SwitchClick(roofLight, switchbtn, switchSpr, ref lightOn, switchSound);
    }

    /// <summary>
    /// The scene's builder fills the room and the sound manager in while LoadSceneNow runs. Until
    /// then both locals are null, so they can be returned only after the load.
    /// </summary>
    private (GameRuntime rt, TestRoom room, SoundManager sounds) Room()
    {
        TestRoom? room = null;
        SoundManager? sounds = null;
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            sounds = ShellFixtures.AddSoundManager(s);
            var overlay = ShellFixtures.AddOverlay(s, "", wait: 0);
            ShellFixtures.AddPacer(s);
            var panel = s.CreateObjectUnwoken("Panel");
            var grid = new StateAnimator();
            grid.States.Add(new AnimatorState { Name = "gridOpen", Length = 0.3f });
            grid.States.Add(new AnimatorState { Name = "gridClose", Length = 0.3f });
            panel.AddComponentDeferred(grid);
            var lights = s.CreateObjectUnwoken("AlarmLights");
            // Starts inactive, as does the roof light below, so that the first press has a visible
            // change to make.
            lights.SetActive(false);
            var bell = s.CreateObjectUnwoken("Bell");
            // Swings between -20 and 20 without end, half a second each way. The alarm test needs
            // a tween that is still under way when it is stopped.
            bell.AddComponentDeferred(new PresetTween { Property = TweenProperty.LocalRotation, FromValue = -20, ToValue = 20, Duration = 0.5f, Loops = -1, LoopType = LoopType.Yoyo });
            var roof = s.CreateObjectUnwoken("RoofLight");
            roof.SetActive(false);
            var sw = new UiImage();
            s.CreateObjectUnwoken("Switch").AddComponentDeferred(sw);
            // The pictures are ordered off, then on: index 0 for a dark room, index 1 for a lit
            // one.
            room = new TestRoom
            {
                loading = overlay, grid = grid, lights = lights, alarmbell = bell, roofLight = roof, switchbtn = sw,
                switchSpr = new[] { Sprite.Named("ui/switchOff"), Sprite.Named("ui/switchOn") },
            };
            s.CreateObjectUnwoken("Controller").AddComponentDeferred(room);
        }).Add("Gym", _ => { }).Add("Washroom", _ => { });
        var rt = NewRuntime(scenes);
        rt.LoadSceneNow("Room");
        rt.StepFrames(1);
        return (rt, room!, sounds!);
    }

    /// <summary>
    /// Counts each start of the clip since the runtime was made, finished or not, so a test
    /// compares it with its total number of presses.
    /// </summary>
    private static int HomeSounds(GameRuntime rt) => ((SilentSoundBackend)rt.Device.Sound).Plays.Count(p => p.Clip == "test-home");

    [Fact]
    public void The_character_icon_alternates_open_and_close_with_the_button_sound()
    {
        var (rt, room, _) = Room();
        var states = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            room.OnCharacterIcon();
            // Read straight after the press, before any frame runs: the state must change within
            // the call.
            states.Add(room.grid!.CurrentState);
            // Longer than the 0.3 s of either state, so each movement has run out before the next
            // press.
            rt.Step(0.4);
        }
        Assert.Equal(new[] { "gridOpen", "gridClose", "gridOpen" }, states);
        Assert.Equal(3, HomeSounds(rt));
    }

    [Fact]
    public void The_alarm_raises_silences_with_the_bell_upright_and_continues_its_swing_on_the_third_press()
    {
        var (rt, room, sounds) = Room();
        var bell = room.alarmbell!;
        var tween = bell.GetComponent<PresetTween>()!;
        room.PressAlarm();
        Assert.True(room.lights!.ActiveSelf);
        Assert.True(tween.IsPlaying);
        Assert.True(sounds.alertAlarm!.IsPlaying && sounds.alertAlarmbell!.IsPlaying);

        // Stops partway through the 0.5 s swing, so that the position noted next differs from the
        // tween's start.
        rt.Step(0.2);
        var reached = tween.Position;
        room.PressAlarm();
        Assert.False(room.lights.ActiveSelf);
        Assert.False(tween.IsPlaying);
        // The bell is set upright although its tween stopped partway, so the rotation is put right
        // apart from the tween.
        Assert.Equal(0f, bell.LocalRotation);
        Assert.False(sounds.alertAlarm.IsPlaying || sounds.alertAlarmbell!.IsPlaying);

        room.PressAlarm();
        Assert.True(tween.IsPlaying);
        // Continuing gives the noted position again, while a tween started afresh would be back at
        // its beginning. The comparison is to three decimals.
        Assert.Equal(reached, tween.Position, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_light_switch_turns_the_light_and_its_picture_on_and_off(bool withSound)
    {
        var (rt, room, _) = Room();
        room.switchSound = withSound;
        room.SwitchClick();
        Assert.True(room.roofLight!.ActiveSelf);
        Assert.Equal("ui/switchOn", room.switchbtn!.Sprite!.Name);
        room.SwitchClick();
        Assert.False(room.roofLight.ActiveSelf);
        Assert.Equal("ui/switchOff", room.switchbtn.Sprite!.Name);
        var clicks = ((SilentSoundBackend)rt.Device.Sound).Plays.Count(p => p.Clip == "test-lightSwitch");
        // Both directions click, so two presses give two sounds, or none with the sound turned
        // off.
        Assert.Equal(withSound ? 2 : 0, clicks);
    }

    [Fact]
    public void Leaving_twice_before_the_load_plays_two_sounds_and_goes_where_the_last_press_said()
    {
        var (rt, room, _) = Room();
        room.ReplaceScene("Gym");
        // The second press comes half a second later, while the first change of scene is still
        // waiting.
        rt.Step(0.5);
        room.ReplaceScene("Washroom");
        // Long enough for the pending load to finish. Each press has made its sound, but only the
        // later name decides the scene.
        rt.Step(2);
        Assert.Equal("Washroom", rt.ActiveScene.Name);
        Assert.Equal(2, HomeSounds(rt));
    }
}
