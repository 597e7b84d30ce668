/*
 * Feeds frames of chosen length to an FPS counter and its three-label display, then checks the
 * text, the colours and the extreme inputs. Overlay builds the pair on a new runtime and hands
 * back the counter and labels, which the tests read after stepping. A range of one lets a single
 * frame decide the reading, while the default of 60 shows the ring filling up.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Diagnostics;

public class FrameRateTests : GameTestBase
{
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Yellow = new(1, 1, 0, 1);
    private static readonly Color Red = new(1, 0, 0, 1);

    private (GameRuntime rt, FPSCounter counter, TextLabel high, TextLabel avg, TextLabel low) Overlay(int frameRange = 60)
    {
        var rt = NewRuntime();
        var o = rt.CreateObject("fps");
        // The object stays inactive until range, labels and colours are set, so the components
        // come alive with their fields complete.
        o.SetActive(false);
        var counter = o.AddComponent<FPSCounter>();
        counter.frameRange = frameRange;
        var display = o.AddComponent<FPSDisplay>();
        TextLabel Label(string n) => rt.CreateObject(n, o).AddComponent<TextLabel>();
        display.highestFPSLabel = Label("high");
        display.averageFPSLabel = Label("avg");
        display.lowestFPSLabel = Label("low");
        // 40 fps meets both the 30 and the 0 threshold and is expected to be yellow, so the
        // highest threshold met decides; the list runs from high to low.
        display.coloring = new[]
        {
            new FPSColor { color = Green, minimumFPS = 50 },
            new FPSColor { color = Yellow, minimumFPS = 30 },
            new FPSColor { color = Red, minimumFPS = 0 },
        };
        o.SetActive(true);
        return (rt, counter, display.highestFPSLabel, display.averageFPSLabel, display.lowestFPSLabel);
    }

    [Fact]
    public void A_steady_30_fps_reads_30_on_all_three_labels_once_the_ring_is_full_and_yellow()
    {
        // A 30 Hz clock reads 33.3333 ms per frame; the nearest float to 1/30 itself lies just above it and would read 29.
        const double frame = 0.0333333;
        var (rt, _, high, avg, low) = Overlay();
        rt.StepFrames(30, frame);
        // After 30 frames half of the 60 slots are still zero, which makes the lowest 00; the next
        // 31 frames fill the rest.
        Assert.Equal("00", low.Text);
        rt.StepFrames(31, frame);
        Assert.Equal(new[] { "30", "30", "30" }, new[] { high.Text, avg.Text, low.Text });
        Assert.Equal(Yellow, avg.Color);
    }

    /// <summary>
    /// Fractions are dropped, so 7.5 gives 07 and 40.5 gives 40, while 2000 is held at 999. The
    /// halves keep the division well away from a whole number, where float rounding could tip the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 2000, "999")]
    [InlineData(1.0 / 7.5, "07")]
    [InlineData(1.0 / 40.5, "40")]
    public void A_label_shows_the_clamped_two_digit_text(double frame, string expected)
    {
        var (rt, _, high, _, _) = Overlay(frameRange: 1);
        rt.Frame(frame);
        Assert.Equal(expected, high.Text);
    }

    [Fact]
    public void Forty_fps_is_yellow_under_thresholds_of_50_30_and_0()
    {
        var (rt, _, high, _, _) = Overlay(frameRange: 1);
        rt.Frame(1.0 / 40.5);
        Assert.Equal(Yellow, high.Color);
    }

    [Fact]
    public void A_frame_of_no_duration_gives_the_smallest_int_and_reads_00()
    {
        Assert.Equal(int.MinValue, FPSCounter.Sample(0f));
        // With two slots the zero-length frame sits beside the 60 fps one and becomes the lowest,
        // and the label has to turn that negative value into 00.
        var (rt, counter, _, _, low) = Overlay(frameRange: 2);
        rt.Frame(1.0 / 60);
        rt.Frame(0);
        Assert.Equal(int.MinValue, counter.LowestFPS);
        Assert.Equal("00", low.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_frame_range_below_one_is_raised_to_one(int range)
    {
        var (rt, counter, _, avg, _) = Overlay(frameRange: range);
        rt.Frame(1.0 / 20);
        Assert.Equal(1, counter.frameRange);
        Assert.Equal("20", avg.Text);
    }

    [Fact]
    public void The_number_table_holds_two_digits_below_100()
    {
        Assert.Equal("00", FPSDisplay.stringsFrom00To999[0]);
        Assert.Equal("07", FPSDisplay.stringsFrom00To999[7]);
        Assert.Equal("100", FPSDisplay.stringsFrom00To999[100]);
        Assert.Equal("1000", FPSDisplay.stringsFrom00To999[1000]);
    }
}
