using RescueStation.Tools.SoundGen;
using RescueStation.Tools.SoundGen.Dsp;

namespace RescueStation.SoundGen.Tests;

/// <summary>The file checks find each kind of fault they are there for, and pass a clean file.</summary>
public class ChecksTests
{
    /// <summary>A clean loop: 2 s of a whole-cycle 440 Hz sine at -10 dBFS, starting on a zero crossing.</summary>
    private static double[] CleanLoop() => Sig.Tone(Sig.N(2.0), 440, Wave.Sine).Gain(0.3);

    /// <summary>A clean one-shot: 0.5 s of a sine burst that starts and ends at zero.</summary>
    private static double[] CleanOneShot() => Sig.Tone(Sig.N(0.5), 440, Wave.Sine).Mul(Env.Pts(0, 0, 0.05, 0.3, 0.45, 0.3, 0.5, 0));

    private static byte[] File(double[] x) => Wav.Encode(x.Select(v => (short)Math.Round(v * 32767)).ToArray(), 44100);

    [Fact]
    public void CleanFilesPass()
    {
        Assert.Empty(Checks.File(File(CleanLoop()), isLoop: true));
        Assert.Empty(Checks.File(File(CleanOneShot()), isLoop: false));
    }

    public static TheoryData<string, bool, Func<double[]>> Faulty => new()
    {
        { "peak", false, () => CleanOneShot().Gain(3.1) },
        { "DC offset", true, () => CleanLoop().Select(v => v + 0.01).ToArray() },
        { "start and end at zero", false, () => CleanOneShot().Skip(Sig.N(0.1) + 25).ToArray() },
        { "loop wrap", true, () => Sig.Tone(Sig.N(2.0), 440.25, Wave.Sine).Gain(0.3) },
        { "zero crossing", true, () => Sig.Tone(Sig.N(2.0), 440, Wave.Sine, phase0: 0.25).Gain(0.3) },
        { "length", true, () => Sig.Tone(Sig.N(1.0), 440, Wave.Sine).Gain(0.3) },
        { "length", false, () => Sig.Tone(Sig.N(3.0), 440, Wave.Sine).Mul(Env.Gate(0, 3, 0.1, 0.1)).Gain(0.3) },
        { "silent", false, () => CleanOneShot().Gain(0.001) },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void EachFaultIsReported(string fault, bool isLoop, Func<double[]> make)
    {
        var faults = Checks.File(File(make()), isLoop);
        Assert.Contains(faults, f => f.Contains(fault, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ABrokenHeaderIsReportedNotThrown()
    {
        var faults = Checks.File([1, 2, 3], isLoop: false);
        Assert.Contains(faults, f => f.StartsWith("bad header", StringComparison.Ordinal));
    }
}
