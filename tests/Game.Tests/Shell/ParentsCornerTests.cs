/*
 * Drives the real title scene by pointer to check the grown-ups' gate and the panel behind it.
 * Title builds a runtime and steps past the start overlay, OpenGate taps the parents button, and
 * PassGate holds the right tile until the panel shows, so the helpers have to run in that order.
 * What one run leaves to the next goes through the preferences file, and the test that plays two
 * runs clears the game's statics in between.
 */
using RescueStation.Game.Tests.Content;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

/// <summary>The grown-ups' gate and the parents' corner on the real title scene.</summary>
public class ParentsCornerTests : GameTestBase
{
    private GameRuntime Title(IPreferences? preferences = null)
    {
        var rt = NewRuntime(standIns: "consent=notrequired;delay=0.1");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        // Goes in before the scene loads, so that whatever reads a preference while loading sees
        // this store. A null argument leaves the device's own store in place.
        if (preferences is not null) rt.Device.Preferences = preferences;
        Assert.True(rt.LoadSceneNow("MainScene"));
        rt.Step(2.0); // the start overlay goes
        return rt;
    }

    private static SceneObject Find(GameRuntime rt, string path) => rt.Find(path) ?? throw new InvalidOperationException($"no {path}");

    private static ParentalGate OpenGate(GameRuntime rt)
    {
        rt.Tap(Find(rt, "/UI/ParentsButton"));
        var gate = Find(rt, "/UI/ParentsGate").GetComponent<ParentalGate>()!;
        Assert.True(gate.Owner.IsShown);
        return gate;
    }

    /// <summary>
    /// The wrong tile is the one after the answer, wrapping at the end: with four tiles and the
    /// answer on tile 3, (3 + 1) % 4 gives tile 0. That can't be the answer as long as there is
    /// more than one tile.
    /// </summary>
    private static SceneObject Tile(ParentalGate gate, bool right) =>
        gate.choices[right ? gate.AnswerTile : (gate.AnswerTile + 1) % gate.choices.Length];

    /// <summary>What a child (or a grown-up) does on the gate, and whether the corner opens and the gate stays.</summary>
    [Theory]
    [InlineData("tap the right number", false, true)]
    [InlineData("hold the right number 2.9 s", false, true)]
    [InlineData("hold the right number 1 s, twice", false, true)]
    [InlineData("tap a wrong number", false, false)]
    [InlineData("hold a wrong number 4 s", false, false)]
    [InlineData("hold the board 4 s", false, true)]
    [InlineData("hold the right number 3 s", true, false)]
    public void Only_a_hold_of_three_seconds_on_the_number_written_in_words_opens_the_corner(string what, bool opens, bool gateStays)
    {
        var rt = Title();
        var gate = OpenGate(rt);
        // The answer is read from the tile's label, as a player sees it, and its number indexes
        // Words to get the word the prompt must contain.
        var digit = gate.choices[gate.AnswerTile].GetChild(0).GetComponent<TextLabel>()!.Text;
        Assert.Contains(ParentalGate.Words[int.Parse(digit)], gate.prompt!.Text);

        // One frame is taken off the hold to allow for the press, so that the whole stays close to
        // the asked time. That matters for 2.9 s, which has to end just short of the three
        // seconds.
        void Hold(SceneObject o, double seconds)
        {
            rt.Press(rt.ScreenCenterOf(o));
            rt.Hold(seconds - PointerScript.FrameSeconds);
            rt.Release();
        }
        switch (what)
        {
            case "tap the right number": rt.Tap(Tile(gate, true)); break;
            case "hold the right number 2.9 s": Hold(Tile(gate, true), 2.9); break;
            case "hold the right number 1 s, twice": Hold(Tile(gate, true), 1); Hold(Tile(gate, true), 1); break;
            case "tap a wrong number": rt.Tap(Tile(gate, false)); break;
            case "hold a wrong number 4 s": Hold(Tile(gate, false), 4); break;
            // Presses 150 units off the gate's centre, away from the tiles: a long hold there must
            // neither open the corner nor close the gate.
            case "hold the board 4 s": rt.Press(rt.ScreenCenterOf(gate.Owner) + new System.Numerics.Vector2(0, 150)); rt.Hold(4); rt.Release(); break;
            // The extra 0.02 s puts the hold just past the limit, so rounding of frame times can't
            // leave it short.
            case "hold the right number 3 s": Hold(Tile(gate, true), 3.02); break;
        }
        // Gives the gate two frames to act on the release before the result is read.
        rt.StepFrames(2);

        Assert.Equal(opens, Find(rt, "/UI/ParentsPanel").IsShown);
        Assert.Equal(gateStays, gate.Owner.IsShown);
    }

    [Fact]
    public void Each_opening_asks_for_another_number_on_another_tile_and_a_quick_tap_between_frames_does_not_pass()
    {
        var rt = Title();
        var gate = OpenGate(rt);
        // Number and tile are kept as a pair, and the first opening is already in the set. Three
        // more openings must bring it to four entries, so a repeated pair fails the test; a pair
        // counts as new when either half differs.
        var asked = new HashSet<(int, int)> { (gate.Answer, gate.AnswerTile) };
        for (var i = 0; i < 3; i++)
        {
            gate.Close();
            gate = OpenGate(rt);
            asked.Add((gate.Answer, gate.AnswerTile));
            // The digits are four different numbers, one of them the answer.
            var digits = gate.choices.Select(c => c.GetChild(0).GetComponent<TextLabel>()!.Text).ToArray();
            Assert.Equal(4, digits.Distinct().Count());
            Assert.Equal(gate.Answer.ToString(), digits[gate.AnswerTile]);
        }
        Assert.Equal(4, asked.Count);

        // Down and up before one frame on the right tile: a tap, not a hold.
        var p = rt.Pointer.ManualInput!;
        // Down is raised and dropped with no frame in between, so it is false again when the next
        // frame runs. The four seconds that follow are longer than the needed hold: a press
        // wrongly taken as still held would open the corner here.
        p.Position = rt.ScreenCenterOf(Tile(gate, true));
        p.Down = true;
        p.Down = false;
        rt.Step(4);
        Assert.True(gate.Owner.IsShown);
        Assert.False(Find(rt, "/UI/ParentsPanel").IsShown);
    }

    /// <summary>
    /// Ends with the panel shown, which the callers need before they tap anything inside it. The
    /// 3.1 s hold leaves a margin over the three seconds.
    /// </summary>
    private static void PassGate(GameRuntime rt)
    {
        var gate = OpenGate(rt);
        rt.Press(rt.ScreenCenterOf(Tile(gate, true)));
        rt.Hold(3.1);
        rt.Release();
        Assert.True(Find(rt, "/UI/ParentsPanel").IsShown);
    }

    [Fact]
    public void The_sound_switches_silence_their_kind_at_once_and_are_remembered_by_the_next_run()
    {
        // A new folder name for each run keeps settings left by an earlier run from deciding how
        // the switches start.
        var dir = Path.Combine(Path.GetTempPath(), "rs-prefs-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "preferences.json");
        try
        {
            var rt = Title(new FilePreferences(file, Log));
            PassGate(rt);
            // The test brings its own ambience source, looped so that it is still running when the
            // switch is tapped.
            var ambience = rt.CreateObject("Weather").AddComponent<SoundSource>();
            ambience.Kind = SoundKind.Ambience;
            ambience.Clip = SoundClip.Named("rain");
            ambience.Loop = true;
            ambience.Volume = 0.5f;
            ambience.Play();
            var sound = (SilentSoundBackend)rt.Device.Sound;
            // The voice just started is the last one in the list; it has to be picked up here,
            // before later taps add voices of their own.
            var rain = sound.Voices.Last();
            Assert.Equal(0.5f, rain.Volume);

            var corner = Find(rt, "/UI/ParentsPanel").GetComponent<ParentsCorner>()!;
            rt.Tap(Find(rt, "/UI/ParentsPanel/MusicSwitch"));
            Assert.Equal(0f, rain.Volume); // still running, silent
            Assert.True(rain.IsPlaying);
            Assert.Equal(corner.switchOff, corner.musicSwitch!.Sprite);
            // The music switch must leave the effects switch alone, so the two are checked against
            // opposite pictures.
            Assert.Equal(corner.switchOn, corner.effectsSwitch!.Sprite);

            rt.Tap(Find(rt, "/UI/ParentsPanel/EffectsSwitch"));
            // The count before the call is the index of the next voice, so the line after the call
            // finds the home sound itself and not an earlier click.
            var clicks = sound.Voices.Count;
            SoundManager.instance.PlayhomeSound();
            Assert.Equal(0f, sound.Voices[clicks].Volume);

            // The next run: the same file, a fresh game.
            GameStatics.ResetAll();
            // With the statics cleared, the file is what carries the two switches over to this
            // runtime.
            var next = Title(new FilePreferences(file, Log));
            Assert.False(next.Mix.AmbienceOn);
            Assert.False(next.Mix.EffectsOn);
            PassGate(next);
            var nextCorner = Find(next, "/UI/ParentsPanel").GetComponent<ParentsCorner>()!;
            Assert.Equal(nextCorner.switchOff, nextCorner.musicSwitch!.Sprite);
            next.Tap(Find(next, "/UI/ParentsPanel/MusicSwitch"));
            // A third reader opens the file while the second game is still running, which shows
            // that the tap itself wrote the value and not some later shutdown.
            Assert.True(new FilePreferences(file, Log).GetInt(SoundMix.AmbienceKey) == 1);
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is ignored so
            // that cleaning up can't hide the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Leaving_full_screen_and_quitting_are_in_the_corner()
    {
        var rt = Title();
        var display = (RecordingDisplay)rt.Device.Display;
        Assert.True(display.IsFullScreen); // the sound manager asked for it
        PassGate(rt);
        var leave = Find(rt, "/UI/ParentsPanel/LeaveFullScreen");
        Assert.True(leave.IsShown);
        rt.Tap(leave);
        Assert.Equal(1, display.LeaveFullScreenCount);
        // The button goes away once full screen has been left, with no further step of the game by
        // the test.
        Assert.False(leave.IsShown);

        // Checked before the tap, so that a request raised by loading or by the gate can't pass
        // for the button's work.
        Assert.False(rt.QuitRequested);
        rt.Tap(Find(rt, "/UI/ParentsPanel/QuitGame"));
        Assert.True(rt.QuitRequested);
    }
}
