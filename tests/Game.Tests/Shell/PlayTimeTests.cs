/*
 * Checks the daily play-time limit by setting PlayTime's static values and stepping the game's
 * clock, so an hour of play costs about a second of game time. Start fixes the date, loads a real
 * scene on the given preferences and runs two frames; tests set the limit and count after it,
 * since starting brings in the kept values. A restart is played by GameStatics.ResetAll and a
 * second Start on the same MemoryPreferences.
 */
using RescueStation.Game.Tests.Content;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Shell;

/// <summary>The parents' play-time limit on the real title and corridor, on the game's clock.</summary>
public class PlayTimeTests : GameTestBase
{
    private GameRuntime Start(MemoryPreferences prefs, string scene = "Corridor", string today = "2027-01-02")
    {
        // The date must be in place before the scene loads, because the kept count is held against
        // it to tell a new day.
        PlayTime.Today = today;
        var rt = NewRuntime(standIns: "consent=notrequired;delay=0.1");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        rt.Device.Preferences = prefs;
        GameContent.Attach(rt);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(2);
        return rt;
    }

    private static PlayTime Keeper => PlayTime.instance ?? throw new InvalidOperationException("no play-time keeper");

    [Theory]
    [InlineData(0, 3600, false)]   // off: an hour of play, no sleep
    [InlineData(15, 899, false)]
    [InlineData(15, 901, true)]
    [InlineData(60, 3590, false)]
    [InlineData(60, 3601, true)]
    public void The_station_sleeps_once_the_days_minutes_are_played(int limit, double played, bool asleep)
    {
        var prefs = new MemoryPreferences();
        var rt = Start(prefs);
        PlayTime.LimitMinutes = limit;
        // Starts a second short and then plays 1.05 s. For 15 minutes (900 s), 899 ends at about
        // 899.05 and stays awake, while 901 ends at about 901.05 and sleeps.
        PlayTime.SecondsToday = played - 1;
        rt.Step(1.05);
        Assert.Equal(asleep, Keeper.Asleep);
    }

    [Fact]
    public void The_days_count_is_kept_across_a_restart_and_a_new_day_starts_afresh()
    {
        var prefs = new MemoryPreferences();
        var rt = Start(prefs);
        PlayTime.LimitMinutes = 30;
        // Half a second past the interval is enough for one save, whose stored value is a whole
        // number of seconds.
        rt.Step(PlayTime.SaveEverySeconds + 0.5);
        Assert.Equal((int)PlayTime.SaveEverySeconds, prefs.GetInt(PlayTime.SecondsKey));

        GameStatics.ResetAll();
        Start(prefs);
        // The lower bound is the saved count; the second above it leaves room for the frames Start
        // has already run.
        Assert.InRange(PlayTime.SecondsToday, PlayTime.SaveEverySeconds, PlayTime.SaveEverySeconds + 1);
        Assert.Equal(30, PlayTime.LimitMinutes);

        GameStatics.ResetAll();
        // Same store, next date: the old seconds are dropped and the day is stored as a number,
        // 2027-01-03 becoming 20270103.
        Start(prefs, today: "2027-01-03");
        Assert.InRange(PlayTime.SecondsToday, 0, 0.1);
        Assert.Equal(20270103, prefs.GetInt(PlayTime.DayKey));
    }

    [Fact]
    public void Asleep_the_game_goes_to_the_title_taps_are_soft_and_only_the_grown_ups_gate_wakes_it()
    {
        var prefs = new MemoryPreferences();
        var rt = Start(prefs);
        PlayTime.LimitMinutes = 15;
        // 900 s is exactly 15 minutes, so the limit is met within the next frames.
        PlayTime.SecondsToday = 900;
        rt.StepFrames(2);
        Assert.True(Keeper.Asleep);
        Assert.True(Keeper.LullabyPlaying);
        rt.Step(PlayTime.WindDownSeconds + 2.5);
        Assert.Equal("MainScene", rt.ActiveScene.Name);

        // While asleep the play button must not start the game: the scene stays, and the tap is
        // counted as a soft one.
        rt.Tap(rt.ScreenCenterOf(rt.Find("/UI/PlayButton")!));
        rt.Step(2);
        Assert.Equal("MainScene", rt.ActiveScene.Name);
        Assert.Equal(1, Keeper.SoftTaps);

        // Through the gate: the gear still opens it; the asked tiles held in turn open the corner.
        rt.Tap(rt.ScreenCenterOf(rt.Find("/UI/ParentsButton")!));
        rt.StepFrames(2);
        var gate = rt.Find("/UI/ParentsGate")!.GetComponent<ParentalGate>()!;
        Assert.True(gate.Owner.IsShown);
        // One hold for each digit asked. The number of digits is read once at the start, but
        // AnswerTile is read anew each round, because the right tile changes with the digit.
        for (var d = gate.Question!.Digits.Count; d > 0; d--)
        {
            rt.Press(rt.ScreenCenterOf(gate.choices[gate.AnswerTile]));
            rt.Hold(gate.holdSeconds + 0.1);
            rt.Release();
        }
        rt.StepFrames(2);

        Assert.True(rt.Find("/UI/ParentsPanel")!.IsShown);
        Assert.False(Keeper.Asleep);
        Assert.False(Keeper.LullabyPlaying);
        // Waking starts the count again near zero; left at 900, the limit would be met again at
        // once.
        Assert.InRange(PlayTime.SecondsToday, 0, 0.5);
        Assert.Contains(Log.Entries, e => e.Message.Contains("the grown-ups' gate woke the station", StringComparison.Ordinal));
    }

    [Fact]
    public void The_parents_corner_steps_through_the_limits_and_keeps_the_choice()
    {
        var prefs = new MemoryPreferences();
        var rt = Start(prefs, scene: "MainScene");
        var corner = rt.Find("/UI/ParentsPanel")!.GetComponent<ParentsCorner>()!;
        var label = rt.CreateObject("LimitLabel").AddComponent<TextLabel>();
        corner.playLimitLabel = label;
        var seen = new List<(int, string)>();
        // Five presses go once round the choices, from no limit through 15, 30, 45 and 60 and back
        // to 0. The preference is read after each press with no step between, so the choice must
        // be saved at once.
        for (var i = 0; i < 5; i++)
        {
            corner.NextPlayLimit();
            seen.Add((prefs.GetInt(PlayTime.LimitKey), label.Text));
        }
        Assert.Equal(
            [(15, "15 minutes"), (30, "30 minutes"), (45, "45 minutes"), (60, "60 minutes"), (0, "no limit")],
            seen);
    }
}
