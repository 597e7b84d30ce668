/*
 * Synthesises the station's one-shot effects, such as doors, shutters, switches, buttons, lab gear
 * and drums, and lists them as clips. A renderer allocates silence, mixes its layers in at fixed
 * or randomly drawn times in seconds, and returns the buffer. Layers are mostly noise or tones
 * shaped by a filter and an envelope, plus ready-made voices such as Click and Thud. Several
 * methods keep an envelope in a variable and also evaluate it at single times, so that scattered
 * events follow the loudness of the bed beneath them. Layer times are tied to each other, so
 * moving one often means moving its neighbours.
 */
using RescueStation.Tools.SoundGen.Dsp;
using static RescueStation.Tools.SoundGen.Dsp.Sig;

namespace RescueStation.Tools.SoundGen;

/// <summary>The short effects that the sound manager plays once.</summary>
internal static partial class Catalog
{
    /// <summary>
    /// Both outdoor shutter clips come from one renderer, with a lambda fixing the direction. The
    /// other entries pass their method directly because it already has the signature that Render
    /// expects.
    /// </summary>
    private static IEnumerable<Clip> StationClips() =>
    [
        new("tennis", "table-tennis racket hitting the ball: a round \"pock\"", false, Tennis),
        new("punchingBag", "punching-bag hit: a soft padded thump", false, PunchingBag),
        new("doorClose", "room door closing: swish, wooden thunk and latch", false, DoorClose),
        new("doorOpen", "room door opening: latch click and a small friendly creak", false, DoorOpen),
        new("play", "the main play button: a bright rising four-note chime", false, Play),
        new("home", "the general button sound: a soft rising \"boop\"", false, Home),
        new("grageDoorIndoor", "indoor garage door: a motor hum with chain ticks and a soft stop", false, GarageDoorIndoor),
        new("grageDoorOutdoor", "outdoor garage shutter rolling up: slat rattle rising, soft clunk at the top", false, r => Shutter(r, up: true)),
        new("grageDoorCloseOutdoor", "outdoor garage shutter rolling down: slat rattle falling, soft bump on the ground", false, r => Shutter(r, up: false)),
        new("lightSwitch", "light switch: a small double click", false, LightSwitch) { TrimDb = -3 },
        new("grid", "the character panel sliding: a soft whoosh and pop", false, Grid),
        new("curtain", "shower curtain: fabric swish with little ring tinkles", false, Curtain),
        new("fridgeClose", "fridge door closing: soft thump and seal puff", false, FridgeClose),
        new("fridgeOpen", "fridge door opening: suction pop, cool hum and a bottle clink", false, FridgeOpen),
        new("flush", "toilet flush: lever click, rushing swirl and gurgles", false, Flush) { FadeOut = 0.3 },
        new("fart", "a silly cartoon toot when a figure sits on the toilet", false, Fart),
        new("lab", "lab flask bubbling", false, Lab),
        new("lab1", "lab machine beeping a little tune", false, Lab1),
        new("lab2", "lab magic sparkle", false, Lab2) { FadeOut = 0.2 },
        new("smash", "a friendly cartoon crash: thud and tinkles", false, Smash) { RollOffHz = 7500, FadeOut = 0.15 },
        new("drum", "a short drum beat: kick, toms, snare", false, Drum) { FadeOut = 0.15 },
        new("tvRemote", "television remote: button click and a soft beep", false, TvRemote) { TrimDb = -2 },
        new("chairlift", "control-room stool lifting or lowering: gas-spring hiss and whirr", false, Chairlift),
        new("doorAmb", "vehicle driver door: handle click and a padded car-door thunk", false, DoorVehicle),
        new("doorHeli", "helicopter sliding door: roller slide and latch", false, DoorHeli),
    ];

    private static double[] Tennis(Rng r)
    {
        var y = Zeros(0.2);
        // The contact tone starts 15 percent high, at about 1322 Hz, and drops to 1150 Hz with a 4
        // ms time constant. It begins at time zero, together with the two other layers, so that
        // they fuse into one hit.
        MixInto(y, Tone(N(0.15), t => 1150 * (1 + 0.15 * Math.Exp(-t / 0.004)), Wave.Sine).Mul(Env.Hit(0.0006, 0.02)), 0);
        MixInto(y, Tone(N(0.1), 2330, Wave.Sine).Mul(Env.Hit(0.0006, 0.008)), 0, 0.3);
        MixInto(y, Voices.Burst(r, 2800, 1.5, 0.0004, 0.002), 0, 0.6);
        return y;
    }

    private static double[] PunchingBag(Rng r)
    {
        var y = Zeros(0.5);
        MixInto(y, Voices.Thud(r, 160, 80, 0.08, 0.5), 0.005);
        MixInto(y, Voices.Burst(r, 650, 0.8, 0.001, 0.02), 0.004, 0.6);
        MixInto(y, Voices.Blip(320, 140, 0.12, 0.002, 0.3), 0.004, 0.35);
        return y;
    }

    private static double[] DoorOpen(Rng r)
    {
        var y = Zeros(0.7);
        MixInto(y, Voices.Click(r, 1400, 0.004), 0.005, 0.6);
        MixInto(y, Voices.Click(r, 1100, 0.005), 0.055, 0.4);
        int n = N(0.55);
        // The creak glides up from 330 Hz by 150 Hz over 0.42 s, with a wobble of 8 Hz either way
        // six times a second. It is mixed in at 0.08 s, after both latch clicks.
        var creak = Tone(n, t => 330 + 150 * Env.Smooth(t / 0.42) + 8 * Math.Sin(2 * Math.PI * 6 * t), Wave.Harm(1, 0.4, 0.2, 0.1))
            .Bp(900, 0.6).Mul(Env.Gate(0.02, 0.5, 0.12, 0.2));
        MixInto(y, creak, 0.08, 0.5);
        var air = White(n, r).Lp(500).Mul(Env.Gate(0.0, 0.5, 0.15, 0.3));
        MixInto(y, air, 0.08, 0.35);
        return y;
    }

    private static double[] DoorClose(Rng r)
    {
        var y = Zeros(0.6);
        // The swish brightens from 300 to 1000 Hz as the door speeds up, peaks at 0.15 s and is
        // gone at 0.22 s. The thud at 0.2 s therefore lands on its tail, and the latch follows 15
        // ms later.
        var whoosh = White(N(0.25), r).Sweep(Shape.BandPass, t => 300 + 700 * t / 0.25, 0.9).Mul(Env.Pts(0, 0, 0.15, 1, 0.22, 0));
        MixInto(y, whoosh, 0, 0.4);
        MixInto(y, Voices.Thud(r, 150, 75, 0.07, 0.5), 0.2);
        MixInto(y, Voices.Click(r, 1800, 0.004), 0.215, 0.35);
        return y;
    }

    private static double[] Play(Rng r)
    {
        var y = Zeros(0.9);
        double[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            // Only the final note is given the longer times, so the chime rings out there while
            // the first three stay short enough for a 75 ms step.
            bool last = i == notes.Length - 1;
            double f = Midi(notes[i]);
            MixInto(y, Voices.Note(f, last ? 0.3 : 0.08, 0.006, last ? 0.35 : 0.08), i * 0.075, 0.6);
            // Doubling the frequency places the Glock layer exactly one octave above the note.
            MixInto(y, Voices.Glock(f * 2, last ? 0.3 : 0.12), i * 0.075, 0.25);
        }

        return y;
    }

    private static double[] Home(Rng r)
    {
        var y = Zeros(0.2);
        MixInto(y, Voices.Blip(520, 880, 0.13, 0.004, 0.2), 0.002);
        return y;
    }

    private static double[] GarageDoorIndoor(Rng r)
    {
        double len = 2.3;
        var y = Zeros(len);
        int n = N(2.05);
        var gate = Env.Gate(0.02, 2.0, 0.3, 0.25);
        // The wander is made for 2.1 s, a little longer than the 2.05 s tone that reads it, so the
        // tone stays within its span. It moves the 98 Hz motor pitch by up to 2 Hz either way.
        var wob = Sig.Wander(r, 0.2, -2, 2, 2.1);
        MixInto(y, Tone(n, t => 98 + wob(t), Wave.Saw(8)).Lp(450).Mul(gate), 0, 0.5);
        MixInto(y, Tone(n, t => 392 + 20 * t, Wave.Sine).Mul(gate), 0, 0.05);
        // Chain ticks come 15 times a second from 0.15 s to just before 1.9 s. Scaling by gate(t)
        // makes them fade in and out with the motor instead of rattling at full level while it
        // starts or stops.
        for (double t = 0.15; t < 1.9; t += 1.0 / 15)
        {
            MixInto(y, Voices.Burst(r, 1500 + r.Range(-200, 200), 2.5, 0.0005, 0.004), t, 0.22 * gate(t));
        }

        // The stop bump falls at 1.97 s, just before the motor's gate closes at 2.0 s, so the
        // motor seems to be halted by it.
        MixInto(y, Voices.Thud(r, 120, 62, 0.08, 0.4), 1.97, 0.7);
        return y;
    }

    /// <summary>
    /// Renders both directions from one timeline. Direction changes the drift of the motor pitch,
    /// the trend of the slat rattle and the closing impact; the gate and the end time stay common
    /// to both.
    /// </summary>
    private static double[] Shutter(Rng r, bool up)
    {
        double len = 2.3, start = 0.05, end = 1.85;
        var y = Zeros(len);
        var gate = Env.Gate(start, end, 0.2, 0.15);
        int n = N(end + 0.05);
        MixInto(y, Sig.Brown(n, r).Bp(220, 0.7).Mul(gate), 0, 0.5);
        // The motor climbs from 80 Hz when rolling up and sinks from 92 Hz when rolling down, by 8
        // Hz per second in either case.
        MixInto(y, Tone(n, t => up ? 80 + 8 * t : 92 - 8 * t, Wave.Saw(6)).Lp(300).Mul(gate), 0, 0.25);
        double tt = start + 0.05;
        while (tt < end - 0.05)
        {
            double prog = (tt - start) / (end - start);
            // k is 0 at the dull, slow end of the travel and 1 at the bright, fast end, so going
            // down simply runs it backwards. Halfway, at 0.95 s, both directions give k = 0.5 and
            // a slat pitch of 1300 Hz, plus or minus 150.
            double k = up ? prog : 1 - prog;
            double hz = 1000 + 600 * k + r.Range(-150, 150);
            double g = gate(tt) * r.Range(0.5, 1.0);
            MixInto(y, Voices.Burst(r, hz, 3, 0.001, 0.006), tt, 0.35 * g);
            MixInto(y, Voices.Bell(hz * 0.8, 0.02, (1, 1, 1), (2.7, 0.3, 0.5)), tt, 0.12 * g);
            // The step shrinks from 1/12 s at k = 0 to 1/20 s at k = 1. The loop condition keeps k
            // between 0 and 1, so the divisor stays positive and tt moves forward on each pass.
            tt += 1.0 / (12 + 8 * k);
        }

        if (up)
        {
            MixInto(y, Voices.Thud(r, 140, 75, 0.06, 0.4), end, 0.6);
            MixInto(y, Voices.Click(r, 1300, 0.005), end, 0.35);
        }
        else
        {
            // The landing is lower and louder than the stop at the top and has no click, which
            // makes it a soft bump on the ground.
            MixInto(y, Voices.Thud(r, 115, 55, 0.1, 0.5), end, 0.85);
        }

        return y;
    }

    private static double[] LightSwitch(Rng r)
    {
        var y = Zeros(0.1);
        MixInto(y, Voices.Click(r, 2000, 0.003, 0.4), 0.002);
        // The second click comes only 12 ms after the first, lower and at less than half gain, so
        // the two are heard as a single switch action.
        MixInto(y, Voices.Click(r, 1500, 0.003, 0.4), 0.014, 0.45);
        return y;
    }

    private static double[] Grid(Rng r)
    {
        var y = Zeros(0.45);
        // The whoosh opens from 400 to 1600 Hz over 0.35 s and fades out at 0.38 s. The pop at
        // 0.29 s overlaps its end to mark the panel arriving.
        var w = White(N(0.4), r).Sweep(Shape.BandPass, t => 400 + 1200 * Env.Smooth(t / 0.35), 1.2).Mul(Env.Pts(0, 0, 0.12, 1, 0.38, 0));
        MixInto(y, w, 0, 0.7);
        MixInto(y, Voices.Blip(700, 1000, 0.07), 0.29, 0.35);
        return y;
    }

    private static double[] Curtain(Rng r)
    {
        var y = Zeros(0.75);
        var swish = White(N(0.65), r).Sweep(Shape.BandPass, t => 1200 + 1300 * Env.Smooth(t / 0.6), 0.9)
            .Mul(Env.Pts(0, 0, 0.08, 1, 0.35, 0.8, 0.62, 0));
        MixInto(y, swish, 0, 0.6);
        for (int i = 0; i < 7; i++)
        {
            // Rings are spaced 75 ms apart with up to 30 ms of random delay. Since the delay is
            // smaller than the spacing, the order is kept and two rings cannot coincide.
            double at = 0.03 + i * 0.075 + r.Range(0, 0.03);
            double hz = 2100 + r.Range(0, 800);
            MixInto(y, Voices.Bell(hz, 0.03, (1, 1, 1), (2.4, 0.5, 0.6)), at, r.Range(0.12, 0.25));
        }

        return y;
    }

    private static double[] FridgeOpen(Rng r)
    {
        var y = Zeros(0.7);
        MixInto(y, Voices.Blip(160, 320, 0.06, 0.003), 0.002, 0.8);
        MixInto(y, Voices.Burst(r, 500, 0.7, 0.002, 0.02), 0.002, 0.6);
        MixInto(y, White(N(0.08), r).Lp(1200).Mul(Env.Hit(0.01, 0.02)), 0.02, 0.3);
        // The hum enters under the tail of the suction pop and fades slowly; the two bottle clinks
        // are then placed on top of it at 0.13 and 0.17 s.
        MixInto(y, Tone(N(0.6), 120, Wave.Harm(1, 0.3)).Mul(Env.Gate(0, 0.58, 0.15, 0.3)), 0.08, 0.12);
        MixInto(y, Voices.Glock(1900, 0.05), 0.13, 0.15);
        MixInto(y, Voices.Glock(2300, 0.04), 0.17, 0.1);
        return y;
    }

    private static double[] FridgeClose(Rng r)
    {
        var y = Zeros(0.5);
        // Air pushed ahead of the door swells until 0.1 s and stops at 0.13 s, so the thump at
        // 0.12 s cuts it off and the seal puff follows at once.
        MixInto(y, White(N(0.14), r).Lp(700).Mul(Env.Pts(0, 0, 0.1, 1, 0.13, 0)), 0, 0.4);
        MixInto(y, Voices.Thud(r, 120, 65, 0.06, 0.6), 0.12);
        MixInto(y, Voices.Burst(r, 700, 0.8, 0.003, 0.03), 0.13, 0.4);
        MixInto(y, Voices.Glock(2100, 0.04), 0.16, 0.12);
        return y;
    }

    private static double[] Flush(Rng r)
    {
        double len = 2.4;
        var y = Zeros(len);
        MixInto(y, Voices.Click(r, 1200, 0.005), 0.005, 0.5);
        int n = N(len);
        // The envelope is still zero at 0.05 s, which leaves the lever click on its own before the
        // water rises. It shapes the rush and the swirl and also scales the gurgles below.
        var env = Env.Pts(0.05, 0, 0.3, 1, 1.3, 0.85, 2.3, 0);
        // A slow random curve between 500 and 1100 Hz is passed straight in as the filter centre,
        // so the rush changes colour irregularly instead of sweeping.
        var centre = Sig.Wander(r, 0.12, 500, 1100, len);
        MixInto(y, Pink(n, r).Sweep(Shape.BandPass, centre, 0.8).Mul(env), 0, 1.4);
        var swirl = Sig.Brown(n, r).Bp(250, 0.7).Mul(t => 0.6 + 0.4 * Math.Sin(2 * Math.PI * 3 * t)).Mul(env);
        MixInto(y, swirl, 0, 0.7);
        for (int i = 0; i < 45; i++)
        {
            double at = r.Range(0.3, 2.0);
            // The gurgle level follows the water: at 1.3 s the envelope is 0.85, so the drawn 0.1
            // to 0.3 becomes 0.085 to 0.255.
            MixInto(y, Voices.Drop(r.Range(250, 700), r.Range(0.03, 0.07)), at, r.Range(0.1, 0.3) * env(at));
        }

        return y;
    }

    private static double[] Fart(Rng r)
    {
        var y = Zeros(0.8);
        int n = N(0.62);
        var jitter = Sig.Wander(r, 0.03, -12, 12, 0.7);
        // The pitch sags from 125 Hz to 90 Hz at 0.6 s, with random jitter of up to 12 Hz. The 22
        // Hz loudness flutter, between 0.4 and 1.0, supplies the raspy texture.
        var buzz = Tone(n, t => 125 - 35 * t / 0.6 + jitter(t), Wave.Soft(4))
            .Lp(1100, 1.2)
            .Mul(t => 0.7 + 0.3 * Math.Sin(2 * Math.PI * 22 * t))
            .Mul(Env.Pts(0, 0, 0.03, 1, 0.45, 0.8, 0.6, 0));
        MixInto(y, buzz, 0.005);
        MixInto(y, White(n, r).Lp(450).Mul(Env.Pts(0, 0, 0.04, 1, 0.6, 0)), 0.005, 0.2);
        // A small rising blip follows once the buzz has reached zero at about 0.605 s, as a comic
        // ending.
        MixInto(y, Voices.Blip(180, 270, 0.07, 0.004, 0.3), 0.62, 0.5);
        return y;
    }

    private static double[] Lab(Rng r)
    {
        var y = Zeros(1.2);
        MixInto(y, Pink(N(1.15), r).Bp(900, 0.7).Mul(Env.Gate(0, 1.15, 0.1, 0.3)), 0, 0.2);
        for (int i = 0; i < 32; i++)
        {
            double f = r.Range(400, 900);
            double d = r.Range(0.04, 0.08);
            // A bubble rises to 1.8 times its starting pitch, 500 to 900 Hz for example. The
            // latest start of 1.05 s plus the longest duration of 0.08 s still fits in the 1.2 s
            // buffer.
            MixInto(y, Voices.Blip(f, f * 1.8, d, 0.003), r.Range(0.02, 1.05), r.Range(0.2, 0.45));
        }

        return y;
    }

    private static double[] Lab1(Rng r)
    {
        var y = Zeros(0.95);
        double[] tune = [76, 79, 84, 81, 79, 88];
        for (int i = 0; i < tune.Length; i++)
        {
            double f = Midi(tune[i]);
            var beep = Tone(N(0.08), f, Wave.Soft(1.5)).Mul(Env.Pts(0, 0, 0.006, 1, 0.06, 0.8, 0.08, 0));
            // Beeps last 80 ms on a 130 ms grid, leaving 50 ms of silence between notes. The faint
            // click below uses the same onset and acts as the key press.
            MixInto(y, beep, 0.01 + i * 0.13, 0.5);
            MixInto(y, Voices.Click(r, 2500, 0.002, 0.2), 0.01 + i * 0.13, 0.15);
        }

        return y;
    }

    private static double[] Lab2(Rng r)
    {
        var y = Zeros(1.25);
        // These are the notes of a major pentatonic scale over two octaves. It has no semitone
        // steps, so the ringing notes can overlap without clashing.
        double[] scale = [84, 86, 88, 91, 93, 96, 98, 100, 103, 105];
        for (int i = 0; i < scale.Length; i++)
        {
            // Each note is five percent of the starting gain weaker than the one before, from 0.5
            // for the first to 0.275 for the tenth, so the sparkle thins out as it rises.
            MixInto(y, Voices.Glock(Midi(scale[i]), 0.25), 0.01 + i * 0.06, 0.5 * (1 - i * 0.05));
        }

        var pad = Tone(N(1.1), Midi(72), Wave.Harm(1, 0.3)).Mul(Env.Pts(0, 0, 0.3, 1, 0.6, 0.6, 1.1, 0));
        MixInto(y, pad, 0, 0.15);
        return y;
    }

    private static double[] Smash(Rng r)
    {
        var y = Zeros(0.9);
        MixInto(y, Voices.Thud(r, 120, 60, 0.08), 0.003, 0.7);
        MixInto(y, White(N(0.5), r).Lp(2500).Mul(Env.Hit(0.002, 0.08)), 0.003, 0.45);
        for (int i = 0; i < 12; i++)
        {
            // The random spread widens with i: the first shard lands within 0.06 s of the start,
            // while the last may fall as late as about 0.52 s. With the falling gain on the next
            // line, debris is dense and loud at first, then sparse and quiet.
            double at = 0.01 + r.Range(0, 0.5) * (i / 12.0 + 0.1);
            double g = r.Range(0.1, 0.28) * (1 - i / 16.0);
            MixInto(y, Voices.Bell(r.Range(1500, 3000), r.Range(0.05, 0.12), (1, 1, 1), (2.32, 0.4, 0.6), (4.1, 0.1, 0.3)), at, g);
        }

        return y;
    }

    private static double[] Drum(Rng r)
    {
        var y = Zeros(1.2);
        MixInto(y, Voices.Kick(), 0.005);
        MixInto(y, Voices.Tom(220, 0.7), 0.2);
        MixInto(y, Voices.Tom(165, 0.7), 0.3);
        MixInto(y, Voices.Kick(), 0.4);
        MixInto(y, Voices.Kick(), 0.6);
        MixInto(y, Voices.Snare(r, 0.8), 0.6);
        // High-passed noise joins the kick and snare at 0.6 s as a cymbal-like wash, so the three
        // form the closing accent and share one onset.
        MixInto(y, White(N(0.5), r).Hp(5000).Lp(7500).Mul(Env.Hit(0.002, 0.15)), 0.6, 0.12);
        return y;
    }

    private static double[] TvRemote(Rng r)
    {
        var y = Zeros(0.18);
        MixInto(y, Voices.Click(r, 1500, 0.003), 0.002, 0.6);
        MixInto(y, Tone(N(0.08), 1320, Wave.Soft(1.2)).Mul(Env.Pts(0, 0, 0.005, 1, 0.06, 0.8, 0.08, 0)), 0.025, 0.4);
        return y;
    }

    private static double[] Chairlift(Rng r)
    {
        var y = Zeros(0.75);
        MixInto(y, Voices.Click(r, 700, 0.01, 0.8), 0.003, 0.5);
        MixInto(y, White(N(0.65), r).Bp(3000, 0.8).Mul(Env.Pts(0, 0, 0.02, 1, 0.15, 0.5, 0.62, 0)), 0.01, 0.35);
        // The whirr rises from 180 Hz by 80 Hz over 0.5 s. The same clip serves lifting and
        // lowering, so the glide is kept small.
        MixInto(y, Tone(N(0.65), t => 180 + 80 * Env.Smooth(t / 0.5), Wave.Harm(1, 0.3, 0.1)).Mul(Env.Gate(0.03, 0.62, 0.08, 0.2)), 0, 0.35);
        return y;
    }

    private static double[] DoorVehicle(Rng r)
    {
        var y = Zeros(0.5);
        MixInto(y, Voices.Click(r, 1600, 0.004), 0.003, 0.5);
        // The padded thunk is a Thud and a low burst on one onset, 57 ms after the handle click.
        // The latch click comes 20 ms later and gives it a metallic finish.
        MixInto(y, Voices.Thud(r, 130, 70, 0.07, 0.5), 0.06);
        MixInto(y, Voices.Burst(r, 400, 0.7, 0.002, 0.03), 0.06, 0.5);
        MixInto(y, Voices.Click(r, 2200, 0.003), 0.08, 0.35);
        return y;
    }

    private static double[] DoorHeli(Rng r)
    {
        var y = Zeros(0.75);
        int n = N(0.52);
        // Loudness pulses between 0.4 and 1.0 thirty times a second, like rollers passing over a
        // rail. The latch at 0.5 s falls just before the gate closes at 0.52 s.
        var roll = White(n, r).Bp(700, 1).Mul(t => 0.7 + 0.3 * Math.Sin(2 * Math.PI * 30 * t)).Mul(Env.Gate(0, 0.52, 0.06, 0.1));
        MixInto(y, roll, 0, 0.6);
        MixInto(y, Sig.Brown(n, r).Bp(200, 0.7).Mul(Env.Gate(0, 0.52, 0.06, 0.1)), 0, 0.4);
        MixInto(y, Voices.Click(r, 1800, 0.005), 0.5, 0.55);
        MixInto(y, Voices.Thud(r, 160, 90, 0.05, 0.4), 0.5, 0.6);
        return y;
    }
}
