/*
 * Tests the helpers that make sounds loop without a click, mostly through Checks.LoopSeam, which
 * reports a step or bend at the wrap far above the typical one. Tones and noise are tested in
 * pairs: the plainly cut version must be rejected and the loop-built one accepted, which proves
 * check and helper together. The circular filter and wrapped mixing are compared with known
 * samples instead.
 */
using RescueStation.Tools.SoundGen;
using RescueStation.Tools.SoundGen.Dsp;

namespace RescueStation.SoundGen.Tests;

/// <summary>The loop building blocks and the wrap check that guards them.</summary>
public class LoopTests
{
    private static short[] Pcm(double[] x) => x.Select(v => (short)Math.Round(v * 20000)).ToArray();

    [Fact]
    public void WrapCheckRejectsAToneCutMidCycleAndAcceptsOneSnappedToWholeCycles()
    {
        int l = Sig.N(1.0);
        // 441.3 cycles leave 0.3 of a cycle over, so the tone ends near 0.95 of its peak and jumps
        // back to 0.
        var cut = Sig.Tone(l, 441.3, Wave.Sine);
        var whole = Sig.Tone(l, Loop.Snap(441.3, l), Wave.Sine);
        Assert.NotNull(Checks.LoopSeam(Pcm(cut)));
        Assert.Null(Checks.LoopSeam(Pcm(whole)));
    }

    [Fact]
    public void SweptLoopToneEndsOnAWholeCycle()
    {
        int l = Sig.N(2.0);
        // The sine part averages out over 2 s, leaving 500.3 × 2 = 1000.6 cycles, so a plain sweep
        // ends mid-cycle.
        Func<double, double> siren = t => 500.3 + 237.7 * Math.Sin(2 * Math.PI * t / 2.0);
        Assert.NotNull(Checks.LoopSeam(Pcm(Sig.Tone(l, siren, Wave.Sine))));
        Assert.Null(Checks.LoopSeam(Pcm(Loop.Tone(l, siren, Wave.Sine))));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void CrossfadedNoiseContinuesAcrossTheWrap(ulong seed)
    {
        // Low-passed noise moves slowly, so a plain cut would show as a jump far above the typical step.
        int l = Sig.N(2.0);
        var y = Loop.Noise(l, n => Sig.White(n, new Rng(seed)).Lp(150, 0.7, 2));
        // The same seed gives both versions the same noise source, so the loop treatment makes the
        // difference.
        var plainCut = Sig.White(l, new Rng(seed)).Lp(150, 0.7, 2);
        Assert.Null(Checks.LoopSeam(Pcm(Normalised(y))));
        Assert.NotNull(Checks.LoopSeam(Pcm(Normalised(plainCut))));
    }

    [Fact]
    public void CircularFilterGivesTheSteadyStateOfTheRepeatedLoop()
    {
        int l = 4000;
        var square = Sig.Tone(l, Loop.Snap(220, l), Wave.Soft(5));
        var repeated = Enumerable.Range(0, 4).SelectMany(_ => square).ToArray().Lp(300, 2.0);
        var circular = ((double[])square.Clone()).Circular(Shape.LowPass, 300, 2.0);
        for (int i = 0; i < l; i++)
        {
            // Only the fourth pass is compared; the first three let the filter's start-up
            // transient die away.
            Assert.Equal(repeated[3 * l + i], circular[i], 1e-9);
        }
    }

    [Fact]
    public void WrappedEventsContinueAtTheStart()
    {
        var y = new double[100];
        // Starts at sample 95 of 100, so five ones fit and five wrap to the start.
        Sig.MixInto(y, Enumerable.Repeat(1.0, 10).ToArray(), 95.0 / Sig.Rate, 1, wrap: true);
        Assert.Equal(5, y.Take(5).Count(v => v == 1));
        Assert.Equal(5, y.Skip(95).Count(v => v == 1));
    }

    private static double[] Normalised(double[] x)
    {
        double peak = x.Max(Math.Abs);
        return x.Select(v => v / peak).ToArray();
    }
}
