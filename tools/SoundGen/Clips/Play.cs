/*
 * Synthesises the sounds of washing, props, animals, fire and a finished mission, and lists them
 * as clips. One-shot methods start from a silent buffer and mix layers into it at times in
 * seconds. The looping ones (water spray, bucket, fire) instead build their bed with Loop.Noise
 * and add short events with wrap on, so that the result is one seamless period. Filters and
 * envelopes change the array they are called on, so an array needed twice has to be cloned first.
 * Random values are drawn from the one Rng passed in, so reordering the draws changes what the
 * later layers receive.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>Hands-on play and missions: washing tools, props, animals, fire and the rescue jingle.</summary>
internal static partial class Catalog
{
    /// <summary>
    /// The flag after the description must agree with the renderer: true needs a method that
    /// returns a seamless period. The three bubble pops share one renderer, and lambdas supply
    /// their pitch because Render accepts only an Rng.
    /// </summary>
    private static IEnumerable<Clip> PlaySounds() =>
    [
        new("bubblePop", "a soap bubble raised by the sponge: a round \"plip\"", false, r => BubblePop(r, 700)),
        new("bubblePop2", "a higher soap-bubble pop", false, r => BubblePop(r, 950)),
        new("bubblePop3", "a lower soap-bubble pop", false, r => BubblePop(r, 540)),
        new("spongeScrub", "the sponge wiping dust: a squishy wet rub", false, SpongeScrub),
        new("brushScrub", "the brush scrubbing: soft bristle strokes", false, BrushScrub) { TrimDb = -2, RollOffHz = 8000 },
        new("waterSpray", "washing water spray", true, WaterSpray) { RollOffHz = 8000 },
        new("iceCube", "an ice cube dropping from the dispenser into the glass: clink-clink", false, IceCube) { FadeOut = 0.1, RollOffHz = 7000 },
        new("waterPour", "the dispenser filling the glass: pouring that rises as it fills", false, WaterPour) { FadeOut = 0.12 },
        new("binLid", "rubbish thrown in the bin: lid flap and a soft plop", false, BinLid),
        new("eggCrack", "an egg cracking into the frying pan", false, EggCrack),
        new("eggSizzle", "the egg frying: a gentle sizzle that fades", false, EggSizzle) { TrimDb = -3, RollOffHz = 7000, FadeOut = 0.4 },
        new("torchClick", "the torch switching on: click-clack and a tiny twinkle", false, TorchClick),
        new("ballBounce", "the table-tennis ball bouncing on the table", false, BallBounce) { TrimDb = -2 },
        new("weighScale", "the weighing machine's needle springing: a soft \"boing\"", false, WeighScale) { FadeOut = 0.15 },
        new("pickUp", "a figure or tool picked up: a small rising bloop", false, PickUp),
        new("dropDown", "a figure set down on a seat or bed: a small falling plop", false, DropDown),
        new("bucketFill", "the helicopter's bucket filling with water", true, BucketFill),
        new("fireCrackle", "a fire burning: soft roar and crackles", true, FireCrackle) { RollOffHz = 7000, TrimDb = -2 },
        new("fireOut", "a fire going out: a steamy \"psssh\"", false, FireOut) { RollOffHz = 6000, TrimDb = -2, FadeOut = 0.25 },
        new("catMeow", "the rescued cat: a friendly cartoon \"meow\"", false, CatMeow) { FadeOut = 0.08 },
        new("dogBark", "the rescued dog: a happy cartoon \"woof woof\"", false, DogBark),
        new("missionSuccess", "a rescue completed: a short cheerful fanfare", false, MissionSuccess) { FadeOut = 0.3 },
    ];

    /// <summary>
    /// The main blip ends at 2.1 times its starting pitch, so the 700 Hz variant rises to 1470 Hz
    /// and the 540 Hz one to 1134 Hz. The noise burst shares its onset and forms the attack.
    /// </summary>
    private static double[] BubblePop(Rng r, double hz)
    {
        var y = Zeros(0.15);
        MixInto(y, Voices.Blip(hz, hz * 2.1, 0.055, 0.002), 0.002);
        MixInto(y, Voices.Burst(r, 3000, 2, 0.0003, 0.001), 0.002, 0.2);
        return y;
    }

    private static double[] SpongeScrub(Rng r)
    {
        double len = 0.65;
        var y = Zeros(len);
        int n = N(0.6);
        // Brightness and loudness both move at 4 Hz. The band centre swings between 700 and 1400
        // Hz, while the loudness curve is shifted by a quarter cycle so that it starts at zero and
        // peaks at 0.125 and 0.375 s. Its base stays within 0 to 1, which the fractional exponent
        // 1.5 needs, since a negative base would give NaN.
        var rub = Pink(n, r).Sweep(Shape.BandPass, t => 1050 + 350 * Math.Sin(2 * Math.PI * 4 * t), 1.2)
            .Mul(t => Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * 4 * t - Math.PI / 2), 1.5))
            .Mul(Env.Gate(0, 0.6, 0.03, 0.12));
        MixInto(y, rub, 0, 1.4);
        // The two squeaks are timed to the loudness peaks of the rub at 0.125 and 0.375 s, so a
        // change of the 4 Hz stroke rate has to move them too.
        MixInto(y, Voices.Blip(300, 600, 0.05), 0.13, 0.25);
        MixInto(y, Voices.Blip(320, 650, 0.05), 0.38, 0.2);
        for (int i = 0; i < 6; i++)
        {
            MixInto(y, Voices.Drop(r.Range(900, 1800), 0.02), r.Range(0.05, 0.5), 0.1);
        }

        return y;
    }

    private static double[] BrushScrub(Rng r)
    {
        var y = Zeros(0.65);
        int n = N(0.6);
        // Taking the absolute value of a 3 Hz sine gives six strokes a second, with silence
        // between them every 1/6 s. The pink layer mixed in afterwards has no such pulsing and
        // fills those gaps.
        var bristle = White(n, r).Bp(3000, 0.7)
            .Mul(t => Math.Abs(Math.Sin(2 * Math.PI * 3 * t)))
            .Mul(Env.Gate(0, 0.6, 0.03, 0.1));
        MixInto(y, bristle, 0, 0.7);
        MixInto(y, Pink(n, r).Bp(900, 0.8).Mul(Env.Gate(0, 0.6, 0.03, 0.1)), 0, 0.2);
        return y;
    }

    private static double[] WaterSpray(Rng r)
    {
        int l = N(2.0);
        // Loop.Noise hands the lambda the length n it wants rendered, so the wander is sized from
        // n, converted to seconds, and not from l.
        var hiss = Loop.Noise(l, n => White(n, r).Bp(2500, 0.6).Mul(Sig.Wander(r, 0.05, 0.6, 1.0, n / (double)Rate)));
        var body = Loop.Noise(l, n => Pink(n, r).Bp(900, 0.7));
        var y = Sum(hiss.Gain(0.5), body.Gain(0.4));
        for (int i = 0; i < 120; i++)
        {
            // Drops may start right up to the 2.0 s end, so wrap carries their tails round to the
            // beginning instead of cutting them at the seam. The upper limit for the start must
            // follow the loop length in N(2.0).
            MixInto(y, Voices.Drop(r.Range(1200, 3200), r.Range(0.01, 0.025)), r.Range(0, 2.0), r.Range(0.04, 0.1), wrap: true);
        }

        return y;
    }

    /// <summary>
    /// Three strikes share one set of partials. The gaps shrink from 117 ms to 80 ms and the last
    /// two gains fall from 0.5 to 0.25, like a cube settling.
    /// </summary>
    private static double[] IceCube(Rng r)
    {
        var y = Zeros(0.5);
        (double Ratio, double Amp, double Decay)[] glass = [(1, 1, 1), (1.58, 0.45, 0.7), (2.9, 0.12, 0.4)];
        MixInto(y, Voices.Bell(2600, 0.05, glass), 0.003);
        MixInto(y, Voices.Click(r, 1800, 0.003, 0.3), 0.003, 0.3);
        MixInto(y, Voices.Bell(3050, 0.04, glass), 0.12, 0.5);
        MixInto(y, Voices.Bell(2850, 0.03, glass), 0.2, 0.25);
        return y;
    }

    private static double[] WaterPour(Rng r)
    {
        double len = 1.3;
        var y = Zeros(len);
        int n = N(1.25);
        var gate = Env.Gate(0, 1.25, 0.05, 0.15);
        // The band centre climbs in a straight line from 500 Hz to 1400 Hz over the 1.25 s of
        // pouring, which is heard as the glass filling.
        var tone = Pink(n, r).Sweep(Shape.BandPass, t => 500 + 900 * t / 1.25, 3).Mul(gate);
        MixInto(y, tone, 0, 1.8);
        MixInto(y, White(n, r).Bp(2000, 0.8).Mul(gate), 0, 0.15);
        for (int i = 0; i < 14; i++)
        {
            double at = r.Range(0.05, 1.1);
            // A drop takes its pitch from the same line as the pouring noise, evaluated at its own
            // start: at 0.625 s both sit at 950 Hz. Changing one formula without the other would
            // pull the drops out of tune with the fill.
            MixInto(y, Voices.Drop(500 + 900 * at / 1.25, 0.04), at, 0.15);
        }

        return y;
    }

    /// <summary>
    /// Three moments make the sound: the lid flap at 0.003 s, the plop at 0.09 s, and a quieter
    /// second knock of the lid at 0.32 s.
    /// </summary>
    private static double[] BinLid(Rng r)
    {
        var y = Zeros(0.6);
        MixInto(y, Voices.Click(r, 600, 0.01, 0.8), 0.003, 0.5);
        MixInto(y, Voices.Thud(r, 200, 120, 0.03, 0.3), 0.003, 0.4);
        MixInto(y, Voices.Thud(r, 160, 90, 0.05, 0.4), 0.09, 0.6);
        MixInto(y, Voices.Burst(r, 1500, 0.8, 0.003, 0.06), 0.09, 0.25);
        MixInto(y, Voices.Click(r, 650, 0.008, 0.8), 0.32, 0.3);
        return y;
    }

    private static double[] EggCrack(Rng r)
    {
        var y = Zeros(0.45);
        // Three snaps with uneven gaps of 19 and 15 ms are heard as one brittle crack rather than
        // a regular rattle.
        foreach (double at in new[] { 0.003, 0.022, 0.037 })
        {
            MixInto(y, Voices.Burst(r, 2500, 1.5, 0.0005, 0.004), at, 0.6);
        }

        MixInto(y, Voices.Burst(r, 3000, 1, 0.001, 0.02), 0.01, 0.25);
        MixInto(y, Voices.Blip(300, 180, 0.09, 0.004), 0.16, 0.6);
        return y;
    }

    private static double[] EggSizzle(Rng r)
    {
        double len = 1.5;
        var y = Zeros(len);
        int n = N(len);
        var gate = Env.Pts(0, 0, 0.08, 1, 0.6, 0.8, 1.45, 0);
        MixInto(y, White(n, r).Hp(2500).Lp(7000).Mul(Sig.Wander(r, 0.02, 0.2, 1.0, len)).Mul(gate), 0, 0.35);
        for (int i = 0; i < 70; i++)
        {
            double at = r.Range(0.02, 1.35);
            // The envelope that shapes the hiss is also read as a plain function here, so the
            // spits fade along with it. At 0.6 s it is 0.8, which turns the drawn gain of 0.1 to
            // 0.3 into 0.08 to 0.24.
            MixInto(y, Voices.Click(r, r.Range(2500, 4000), r.Range(0.001, 0.003), 0.2), at, r.Range(0.1, 0.3) * gate(at));
        }

        return y;
    }

    private static double[] TorchClick(Rng r)
    {
        var y = Zeros(0.3);
        MixInto(y, Voices.Click(r, 1800, 0.003), 0.002, 0.6);
        MixInto(y, Voices.Click(r, 1300, 0.004), 0.032, 0.5);
        MixInto(y, Voices.Glock(Midi(96), 0.1), 0.06, 0.2);
        return y;
    }

    private static double[] BallBounce(Rng r)
    {
        var y = Zeros(0.15);
        // The pitch starts ten percent high at 1980 Hz and settles to 1800 Hz with a 3 ms time
        // constant, which gives the hit its hard edge.
        MixInto(y, Tone(N(0.1), t => 1800 * (1 + 0.1 * Math.Exp(-t / 0.003)), Wave.Sine).Mul(Env.Hit(0.0005, 0.01)), 0.002);
        MixInto(y, Tone(N(0.1), 420, Wave.Sine).Mul(Env.Hit(0.001, 0.015)), 0.002, 0.35);
        MixInto(y, Voices.Burst(r, 3500, 1.5, 0.0003, 0.0015), 0.002, 0.4);
        return y;
    }

    private static double[] WeighScale(Rng r)
    {
        var y = Zeros(0.7);
        MixInto(y, Voices.Click(r, 1000, 0.005), 0.002, 0.4);
        // The pitch swings around 220 Hz nine times a second while the swing itself dies away. The
        // first peak, at about 0.028 s, reaches roughly 268 Hz; by 0.2 s the swing is down to
        // about 20 Hz either way.
        var boing = Tone(N(0.65), t => 220 * (1 + 0.25 * Math.Sin(2 * Math.PI * 9 * t) * Math.Exp(-t / 0.2)), Wave.Harm(1, 0.3))
            .Mul(Env.Hit(0.005, 0.2));
        MixInto(y, boing, 0.005, 0.7);
        return y;
    }

    private static double[] PickUp(Rng r)
    {
        var y = Zeros(0.18);
        MixInto(y, Voices.Blip(400, 800, 0.11, 0.006, 0.15), 0.002);
        return y;
    }

    /// <summary>
    /// The blip falls an octave, and the thud enters at 0.09 s, before the blip ends, so the
    /// landing joins the fall without a gap.
    /// </summary>
    private static double[] DropDown(Rng r)
    {
        var y = Zeros(0.22);
        MixInto(y, Voices.Blip(700, 350, 0.12, 0.004, 0.15), 0.002);
        MixInto(y, Voices.Thud(r, 140, 90, 0.03, 0.3), 0.09, 0.4);
        return y;
    }

    /// <summary>
    /// Built like the water spray but in lower bands, with fewer, longer and deeper drops, which
    /// makes it sound like a body of water rather than a jet.
    /// </summary>
    private static double[] BucketFill(Rng r)
    {
        int l = N(2.0);
        var stream = Loop.Noise(l, n => White(n, r).Bp(1200, 0.8).Mul(Sig.Wander(r, 0.05, 0.6, 1.0, n / (double)Rate)));
        var slosh = Loop.Noise(l, n => Pink(n, r).Bp(450, 3));
        var y = Sum(stream.Gain(0.5), slosh.Gain(1.2));
        for (int i = 0; i < 24; i++)
        {
            MixInto(y, Voices.Drop(r.Range(350, 800), r.Range(0.03, 0.06)), r.Range(0, 2.0), r.Range(0.1, 0.25), wrap: true);
        }

        return y;
    }

    private static double[] FireCrackle(Rng r)
    {
        int l = N(3.0);
        var roar = Loop.Noise(l, n => Sig.Brown(n, r).Bp(300, 0.7));
        var flicker = Loop.Noise(l, n => Pink(n, r).Bp(600, 0.8).Mul(Sig.Wander(r, 0.1, 0.3, 1.0, n / (double)Rate)));
        var y = Sum(roar.Gain(0.6), flicker.Gain(0.2));
        // Eighty crackles over 3.0 s average about 27 a second. Their start range must match the
        // loop length, or part of the loop would stay without crackles.
        for (int i = 0; i < 80; i++)
        {
            MixInto(y, Voices.Click(r, r.Range(1500, 3500), r.Range(0.002, 0.006), 0.3), r.Range(0, 3.0), r.Range(0.08, 0.3), wrap: true);
        }

        return y;
    }

    private static double[] FireOut(Rng r)
    {
        double len = 1.0;
        var y = Zeros(len);
        var env = Env.Pts(0, 0, 0.04, 1, 0.3, 0.6, 0.98, 0);
        MixInto(y, White(N(len), r).Bp(2500, 0.6).Mul(env), 0, 0.5);
        MixInto(y, Pink(N(len), r).Lp(600).Mul(Env.Hit(0.01, 0.1)), 0, 0.4);
        for (int i = 0; i < 12; i++)
        {
            double at = r.Range(0.02, 0.5);
            // Crackles follow the steam's envelope, so they weaken as it does: at 0.3 s the
            // envelope is 0.6 and the gain 0.12.
            MixInto(y, Voices.Click(r, r.Range(2000, 3500), 0.002, 0.2), at, 0.2 * env(at));
        }

        return y;
    }

    private static double[] CatMeow(Rng r)
    {
        double len = 0.75;
        var y = Zeros(len);
        int n = N(0.72);
        var f0 = Env.Pts(0, 520, 0.15, 700, 0.4, 650, 0.7, 430);
        // The pitch contour carries a 6 Hz vibrato of one percent either way, which keeps the held
        // part of the cry from sounding like a machine.
        var src = Tone(n, t => f0(t) * (1 + 0.01 * Math.Sin(2 * Math.PI * 6 * t)), Wave.Saw(12));
        var formant = Env.Pts(0, 900, 0.15, 1800, 0.45, 1500, 0.7, 800);
        // The moving band-pass acts as the opening and closing mouth, rising from 900 to 1800 Hz
        // and closing to 800 Hz. Both branches filter a clone because filters overwrite their
        // array; without it the 3000 Hz branch would receive the already filtered voice.
        var v1 = ((double[])src.Clone()).Sweep(Shape.BandPass, formant, 2);
        var v2 = ((double[])src.Clone()).Bp(3000, 3);
        var voice = Sum(v1, v2.Gain(0.25)).Mul(Env.Pts(0, 0, 0.05, 1, 0.5, 0.8, 0.72, 0));
        MixInto(y, voice, 0.005);
        return y;
    }

    private static double[] DogBark(Rng r)
    {
        var y = Zeros(0.7);
        foreach (var (at, pitch) in new[] { (0.005, 300.0), (0.28, 280.0) })
        {
            int n = N(0.3);
            // Each bark starts at its nominal pitch and drops towards 63 percent of it, so 300 Hz
            // sinks to about 189 Hz. The added white noise makes it breathy.
            var woof = Sum(
                Tone(n, t => pitch * (0.63 + 0.37 * Math.Exp(-t / 0.06)), Wave.Saw(10)),
                White(n, r).Gain(0.2));
            // The return value is dropped on purpose: these calls modify woof itself, and the next
            // line mixes the filtered result. The envelope reaches zero at 0.2 s, so the first
            // bark is silent before the second begins at 0.28 s.
            woof.Bp(700, 1.2).Lp(1500).Mul(Env.Pts(0, 0, 0.012, 1, 0.08, 0.7, 0.2, 0));
            MixInto(y, woof, at);
        }

        return y;
    }

    private static double[] MissionSuccess(Rng r)
    {
        var y = Zeros(1.5);
        double[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            MixInto(y, Voices.Note(Midi(run[i]), 0.09, 0.006, 0.06), 0.005 + i * 0.12, 0.5);
        }

        // The held chord enters at 0.5 s, after the last run note at 0.365 s. Its four notes sound
        // together and add up, hence the lower gain of 0.3 against 0.5 for the single notes.
        foreach (double note in new double[] { 72, 76, 79, 84 })
        {
            MixInto(y, Voices.Note(Midi(note), 0.6, 0.01, 0.35), 0.5, 0.3);
        }

        double[] sparkle = [96, 100, 103, 108];
        for (int i = 0; i < sparkle.Length; i++)
        {
            MixInto(y, Voices.Glock(Midi(sparkle[i]), 0.2), 0.55 + i * 0.07, 0.12);
        }

        return y;
    }
}
