/*
 * Checks that play recorded through SessionRecorder becomes a script that ScriptRun can replay to
 * the same end. The recorder wraps a ManualPointer and takes its place as the runtime's input, so
 * it sees the presses that the Player helper makes while driving frames of uneven length. The
 * first test records a walk through the menus and replays it in a fresh headless session; the
 * second checks the exact commands written for a tap and a drag. The recorder must be installed
 * before the first frame is played.
 */
using System.Numerics;
using RescueStation.Desktop.Modes;
using RescueStation.Game;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>A session played at an uneven frame rate, recorded, and its script replayed headless on a fresh session.</summary>
[Collection(GameProcessState.Name)]
public class SessionRecorderTests
{
    private const string StandIns = "consent=notrequired;delay=0.1";

    private sealed class Player(GameRuntime rt, ManualPointer p)
    {
        /// <summary>
        /// Kept across calls, so the three frame lengths go on in turn instead of starting again
        /// with each wait.
        /// </summary>
        private int _frame;

        /// <summary>Frames of uneven length (1/25 to 1/70 s), as a busy machine gives them.</summary>
        public void Frames(double seconds)
        {
            // Stops at the first frame that reaches the time, so it can overrun by up to 1/25 s.
            // Frames(0.05) on a new player runs 0.04 s and then about 0.014 s: two frames.
            for (var t = 0.0; t < seconds;)
            {
                var dt = (_frame++ % 3) switch { 0 => 1 / 25.0, 1 => 1 / 70.0, _ => 1 / 45.0 };
                rt.Frame(dt);
                t += dt;
            }
        }

        public Vector2 At(string path) => rt.ScreenCenterOf(rt.Find(path)!);

        /// <summary>Down and up between two frames.</summary>
        public void QuickTap(Vector2 at)
        {
            // No frame runs between down and up, so code that only looked at Down once per frame
            // would miss this tap.
            p.Position = at;
            p.Down = true;
            p.Down = false;
            Frames(0.05);
        }

        public void Hold(Vector2 at, double seconds)
        {
            p.Position = at;
            p.Down = true;
            Frames(seconds);
            p.Down = false;
            Frames(0.05);
        }
    }

    [Fact]
    public void A_recorded_session_replays_headless_to_the_same_scene_and_state()
    {
        string script;
        using (var played = GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog(), Settings(StandIns)))
        {
            var rt = played.Runtime;
            var pointer = new ManualPointer();
            Assert.True(played.LoadStartScene("MainScene"));
            var recorder = new SessionRecorder(pointer, rt, rt.ActiveScene.Name, StandIns);
            rt.Pointer.Input = recorder;
            var child = new Player(rt, pointer);
            child.Frames(2.3);

            // A grown-up opens the corner (the gate's first question is on its second tile), turns the music off and
            // closes it; a child presses play.
            child.QuickTap(child.At("/UI/ParentsButton"));
            child.Frames(0.7);
            var gate = rt.Find("/UI/ParentsGate")!.GetComponent<ParentalGate>()!;
            // The tile is looked up from the gate's current question, and the hold must last long
            // enough for the gate to open the panel, as the next line checks.
            child.Hold(rt.ScreenCenterOf(gate.choices[gate.AnswerTile]), 3.3);
            Assert.True(rt.Find("/UI/ParentsPanel")!.IsShown);
            child.Frames(0.4);
            child.QuickTap(child.At("/UI/ParentsPanel/MusicSwitch"));
            child.Frames(0.6);
            child.QuickTap(child.At("/UI/ParentsPanel/CloseParents"));
            child.Frames(1.2);
            child.QuickTap(child.At("/UI/PlayPulse/PlayButton"));
            child.Frames(3);
            Assert.Equal("Corridor", rt.ActiveScene.Name);
            Assert.False(rt.Mix.AmbienceOn);

            // Taken while the session is still alive, since the script closes with the scene
            // active at that moment.
            script = recorder.Script();
        }

        Assert.StartsWith("standin " + StandIns, script.Split('\n')[1]);
        Assert.Equal("scene MainScene", script.Split('\n')[2]);
        Assert.Contains("press screen:", script);
        Assert.Contains("tap screen:", script);
        Assert.EndsWith("expect scene == Corridor\n", script);

        // Created without the recorded settings: the script's own standin line has to bring them.
        using var replay = GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog());
        var run = new ScriptRun(replay.Runtime, new HeadlessHost(replay.Runtime), new MemoryLog());
        // The added line also checks the music switch, which the recorded script does not. It can
        // simply be appended because the script ends with a line break.
        var failures = run.Run(script + $"expect pref {SoundMix.AmbienceKey} == 0\n");
        Assert.True(failures.Count == 0, string.Join('\n', failures.Select(f => $"{f.Line}: {f.Message}")) + "\n" + script);
    }

    [Fact]
    public void A_drag_is_written_from_where_it_went_down_to_where_it_was_let_go_and_short_presses_as_taps()
    {
        using var session = GameSession.Isolated(ModeFixtures.GameContent, new MemoryLog());
        var rt = session.Runtime;
        Assert.True(session.LoadStartScene("MainScene"));
        var pointer = new ManualPointer();
        var recorder = new SessionRecorder(pointer, rt, "MainScene", null);
        rt.Pointer.Input = recorder;
        var child = new Player(rt, pointer);

        pointer.Position = new Vector2(100, 100);
        pointer.Down = true;
        child.Frames(0.1);
        // The pointer ends 5 units from where it went down (4 across, 3 along), and the tap is
        // still written at the first point, 100,100.
        pointer.Position = new Vector2(104, 103); // a wobble within the drag threshold
        child.Frames(0.1);
        pointer.Down = false;
        child.Frames(1);
        pointer.Position = new Vector2(200, 600);
        pointer.Down = true;
        child.Frames(0.1);
        // A point on the way, which the expected drag leaves out: it names just the start and the
        // end.
        pointer.Position = new Vector2(500, 300);
        child.Frames(0.2);
        pointer.Position = new Vector2(800, 320);
        child.Frames(0.2);
        pointer.Down = false;
        child.Frames(0.5);

        // Waits are dropped because their lengths follow the uneven frames; what remains is
        // compared whole and in order.
        var commands = recorder.Script().Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#') && !l.StartsWith("wait ")).ToArray();
        Assert.Equal(["scene MainScene", "tap screen:100,100", "drag screen:200,600 to screen:800,320", "expect scene == MainScene"], commands);
    }

    private static StandInSettings Settings(string text)
    {
        var s = new StandInSettings();
        s.Apply(text);
        return s;
    }
}
