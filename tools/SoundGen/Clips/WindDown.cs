using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>The end of the day's play: a music-box lullaby, and the soft answer a tap gets once the station sleeps.</summary>
internal static partial class Catalog
{
    private static IEnumerable<Clip> WindDownSounds() =>
    [
        new("lullaby", "the station goes to sleep: a slow music-box waltz over a soft hum", true, Lullaby) { RollOffHz = 5000, QuietStart = false, TrimDb = -4 },
        new("sleepyTap", "a tap while the station sleeps: one soft, low music-box note", false, SleepyTap) { RollOffHz = 4000, TrimDb = -8 },
    ];

    /// <summary>One beat of the lullaby (a slow waltz, 90 beats a minute: two bars make the 4 s loop).</summary>
    private const double LullabyBeat = 2.0 / 3.0;

    private static double[] Lullaby(Rng r)
    {
        var y = new double[N(6 * LullabyBeat)];
        void Box(double at, double note, double decay) =>
            MixInto(y, Voices.Glock(Midi(note), decay), at * LullabyBeat, 0.4, wrap: true);
        // The tune, falling and rising gently in C, two bars of three beats.
        (double At, double Note)[] tune = [(0, 76), (1, 74), (2, 72), (3, 74), (4, 71), (4.5, 74), (5, 72)];
        foreach (var (at, note) in tune) Box(at, note, 1.1);
        // The left hand: a low note on each bar's first beat, a quiet third on the second.
        (double Root, double Third)[] bars = [(48, 55), (43, 50)];
        for (var bar = 0; bar < 2; bar++)
        {
            MixInto(y, Voices.Glock(Midi(bars[bar].Root + 12), 1.6), bar * 3 * LullabyBeat, 0.22, wrap: true);
            MixInto(y, Voices.Glock(Midi(bars[bar].Third + 12), 0.9), (bar * 3 + 1.5) * LullabyBeat, 0.1, wrap: true);
        }
        // A warm hum under it all, breathing once a bar.
        var hum = Tone(y.Length, Midi(48), Wave.Harm(1, 0.3)).Mul(t => 0.04 * (0.6 + 0.4 * Math.Sin(2 * Math.PI * t / (3 * LullabyBeat))));
        for (var i = 0; i < y.Length; i++) y[i] += hum[i];
        return y;
    }

    private static double[] SleepyTap(Rng r) => Voices.Glock(Midi(67), 0.3).Gain(0.5);
}
