using System.Collections;

namespace RescueStation.Platform.Tests.Core;

/// <summary>
/// Waits that begin after the game clock and the real clock have drifted apart (a pause, a slow-motion stretch):
/// a real-time wait counts real seconds from its own start and a game-time wait game seconds, whichever clock ran ahead.
/// </summary>
public class RoutineClockTests
{
    private sealed class Sleeper : Component
    {
        public long WokeAtFrame = -1;

        public IEnumerator Sleep(Wait wait)
        {
            yield return wait;
            WokeAtFrame = Runtime.Time.FrameCount;
        }
    }

    [Theory]
    [InlineData("realtime", 0f, 2f, 6)]   // the game clock stood still for half a second, then runs at double speed
    [InlineData("realtime", 2f, 0f, 6)]   // the game clock ran ahead, then stands still
    [InlineData("seconds", 0f, 2f, 3)]
    [InlineData("seconds", 2f, 0.5f, 12)]
    [InlineData("frames", 0f, 1f, 4)]
    public void A_wait_begun_after_the_clocks_drifted_apart_counts_on_its_own_clock_from_its_own_start(string kind, float scaleBefore, float scaleDuring, long framesAfterStart)
    {
        var rt = new GameRuntime();
        var sleeper = rt.CreateObject("sleeper").AddComponent<Sleeper>();
        rt.Time.TimeScale = scaleBefore;
        rt.StepFrames(30);
        rt.Time.TimeScale = scaleDuring;
        var start = rt.Time.FrameCount;
        sleeper.StartRoutine(sleeper.Sleep(kind switch
        {
            "realtime" => Wait.Realtime(0.1),
            "seconds" => Wait.Seconds(0.1),
            _ => Wait.Frames(4),
        }));
        rt.StepFrames(60);
        Assert.Equal(framesAfterStart, sleeper.WokeAtFrame - start);
    }
}
