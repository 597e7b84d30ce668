using System.Numerics;
using RescueStation.Game.Tests.Content;
using RescueStation.Platform;
using Xunit.Abstractions;

namespace RescueStation.Game.Tests.Shell;

/// <summary>The grown-ups' gate on the real title scene, and children who try it with fixed habits.</summary>
public class ParentalGateTests : GameTestBase
{
    private readonly ITestOutputHelper _output;

    public ParentalGateTests(ITestOutputHelper output) => _output = output;

    private GameRuntime Title(int seed)
    {
        GameStatics.ResetAll();
        ParentalGate.SeedQuestions(seed);
        var rt = NewRuntime(standIns: "consent=notrequired;delay=0.1");
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow("MainScene"));
        rt.Step(2.0); // the start overlay goes
        return rt;
    }

    private static SceneObject Find(GameRuntime rt, string path) => rt.Find(path) ?? throw new InvalidOperationException($"no {path}");

    private static ParentalGate Gate(GameRuntime rt) => Find(rt, "/UI/ParentsGate").GetComponent<ParentalGate>()!;

    private static ParentalGate OpenGate(GameRuntime rt)
    {
        rt.Tap(Find(rt, "/UI/ParentsButton"));
        var gate = Gate(rt);
        Assert.True(gate.Owner.IsShown);
        return gate;
    }

    private static bool CornerOpen(GameRuntime rt) => Find(rt, "/UI/ParentsPanel").IsShown;

    private static string DigitOn(SceneObject tile) => tile.GetChild(0).GetComponent<TextLabel>()!.Text;

    private static void Hold(GameRuntime rt, SceneObject tile, double seconds)
    {
        rt.Press(rt.ScreenCenterOf(tile));
        rt.Hold(seconds - PointerScript.FrameSeconds);
        rt.Release();
    }

    /// <summary>What a reading grown-up does: reads the words of the prompt, finds each digit on the tiles, holds it until the ring is full.</summary>
    private static void ReadAndHold(GameRuntime rt, ParentalGate gate)
    {
        var words = GateWording.English.NumberWords.ToList();
        var asked = gate.prompt!.Text["Grown-ups: hold ".Length..].Split(", ").Select(w => words.IndexOf(w)).ToList();
        Assert.DoesNotContain(-1, asked);
        foreach (var digit in asked)
        {
            var tile = gate.choices.Single(t => t.IsShown && DigitOn(t) == digit.ToString());
            Hold(rt, tile, gate.holdSeconds + 0.1);
        }
    }

    [Fact]
    public void A_reading_grown_up_opens_the_corner_at_the_first_try_in_every_fresh_launch()
    {
        for (var launch = 0; launch < 20; launch++)
        {
            var rt = Title(seed: 1000 + launch);
            var gate = OpenGate(rt);
            ReadAndHold(rt, gate);
            rt.StepFrames(2);
            Assert.True(CornerOpen(rt), $"launch {launch}: {gate.prompt!.Text}");
            Assert.False(gate.Owner.IsShown);
        }
    }

    /// <summary>What a child (or a grown-up) does on a fresh gate, whether the corner opens, the gate stays, and how many numbers count as held.</summary>
    [Theory]
    [InlineData("tap the first number", false, true, 0)]
    [InlineData("hold the first number 0.9 s", false, true, 0)]
    [InlineData("hold the first number 0.6 s, twice", false, true, 0)]
    [InlineData("hold the first number 1 s", false, true, 1)]
    [InlineData("hold the first number 1 s, then tap the second", false, true, 1)]
    [InlineData("hold the first number 1 s, then hold it again", false, false, 0)]
    [InlineData("tap a wrong number", false, false, 0)]
    [InlineData("hold a wrong number 4 s", false, false, 0)]
    [InlineData("hold the board 4 s", false, true, 0)]
    [InlineData("press the first number, slide off and hold 4 s", false, true, 0)]
    [InlineData("press the first number, slide onto the board and back, hold 4 s", false, true, 0)]
    [InlineData("press the board, slide onto the first number and hold 4 s", false, true, 0)]
    [InlineData("hold the four numbers 1 s each", true, false, 0)]
    public void Only_holding_each_number_written_in_words_in_turn_opens_the_corner(string what, bool opens, bool gateStays, int held)
    {
        var rt = Title(seed: 7);
        var gate = OpenGate(rt);
        var q = gate.Question!;
        Assert.Equal(10, gate.choices.Count(c => c.IsShown));
        Assert.Equal(10, gate.choices.Select(DigitOn).Distinct().Count());
        Assert.Equal("Grown-ups: hold " + string.Join(", ", q.Digits.Select(d => GateWording.English.NumberWords[d])), gate.prompt!.Text);
        SceneObject Asked(int step) => gate.choices[q.TileOf(step)];
        var wrong = gate.choices[Enumerable.Range(0, 10).First(i => !q.Digits.Contains(q.TileDigits[i]))];
        var board = rt.ScreenCenterOf(gate.Owner) + new Vector2(0, 150);
        var off = rt.ScreenCenterOf(Asked(0)) + new Vector2(0, 75); // between the rows, on the board

        switch (what)
        {
            case "tap the first number": rt.Tap(Asked(0)); break;
            case "hold the first number 0.9 s": Hold(rt, Asked(0), 0.9); break;
            case "hold the first number 0.6 s, twice": Hold(rt, Asked(0), 0.6); Hold(rt, Asked(0), 0.6); break;
            case "hold the first number 1 s": Hold(rt, Asked(0), 1.02); break;
            case "hold the first number 1 s, then tap the second": Hold(rt, Asked(0), 1.02); rt.Tap(Asked(1)); break;
            case "hold the first number 1 s, then hold it again": Hold(rt, Asked(0), 1.02); Hold(rt, Asked(0), 1.02); break;
            case "tap a wrong number": rt.Tap(wrong); break;
            case "hold a wrong number 4 s": Hold(rt, wrong, 4); break;
            case "hold the board 4 s": rt.Press(board); rt.Hold(4); rt.Release(); break;
            case "press the first number, slide off and hold 4 s":
                rt.Press(rt.ScreenCenterOf(Asked(0)));
                rt.MoveTo(off);
                rt.Hold(4);
                rt.Release();
                break;
            case "press the first number, slide onto the board and back, hold 4 s":
                rt.Press(rt.ScreenCenterOf(Asked(0)));
                rt.Hold(0.5);
                rt.MoveTo(off);
                rt.MoveTo(rt.ScreenCenterOf(Asked(0)));
                rt.Hold(4);
                rt.Release();
                break;
            case "press the board, slide onto the first number and hold 4 s":
                rt.Press(board);
                rt.MoveTo(rt.ScreenCenterOf(Asked(0)));
                rt.Hold(4);
                rt.Release();
                break;
            case "hold the four numbers 1 s each":
                for (var step = 0; step < 4; step++) Hold(rt, Asked(step), 1.02);
                break;
        }
        rt.StepFrames(2);

        Assert.Equal(opens, CornerOpen(rt));
        Assert.Equal(gateStays, gate.Owner.IsShown);
        if (gateStays)
        {
            Assert.Equal(held, ParentalGate.Rules.Step);
            // A held number's tile turns green; the others stay white.
            for (var step = 0; step < 4; step++)
                Assert.Equal(step < held ? ParentalGate.HeldTint : Color.White, Asked(step).GetComponent<UiImage>()!.Color);
        }
    }

    [Fact]
    public void Every_opening_asks_another_number_on_another_tile_order_and_a_quick_tap_between_frames_holds_nothing()
    {
        var rt = Title(seed: 3);
        GateQuestion? previous = null;
        var numbers = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            var gate = OpenGate(rt);
            var q = gate.Question!;
            Assert.Equal(4, q.Digits.Distinct().Count());
            Assert.Equal(q.TileDigits.Select(d => d.ToString()), gate.choices.Select(DigitOn));
            if (previous is not null)
            {
                Assert.False(q.Digits.SequenceEqual(previous.Digits), $"opening {i} asks the same number");
                Assert.False(q.TileDigits.SequenceEqual(previous.TileDigits), $"opening {i} shows the same tile order");
            }
            previous = q;
            numbers.Add(string.Concat(q.Digits));
            // Where the first number's tile was last time says nothing about this time.
            gate.Close();
        }
        Assert.True(numbers.Count >= 39, $"only {numbers.Count} different numbers in 40 openings");

        // Down and up before one frame on the right tile: a tap, not a hold.
        var g = OpenGate(rt);
        var p = rt.Pointer.ManualInput!;
        p.Position = rt.ScreenCenterOf(g.choices[g.AnswerTile]);
        p.Down = true;
        p.Down = false;
        rt.Step(4);
        Assert.True(g.Owner.IsShown);
        Assert.Equal(0, ParentalGate.Rules.Step);
        Assert.False(CornerOpen(rt));
    }

    [Fact]
    public void Two_wrong_numbers_close_the_gate_for_a_minute_then_longer_and_it_asks_again_by_itself_even_after_a_visit_elsewhere()
    {
        var rt = Title(seed: 11);
        void TapWrong()
        {
            var gate = OpenGate(rt);
            var q = gate.Question!;
            rt.Tap(gate.choices[Enumerable.Range(0, 10).First(i => !q.Digits.Contains(q.TileDigits[i]))]);
            Assert.False(gate.Owner.IsShown);
        }

        TapWrong();
        Assert.NotNull(OpenGate(rt).Question); // one wrong number: the next opening asks again
        Gate(rt).Close();
        TapWrong();

        // Closed: the board says for how long and shows no tiles; pressing where they were does nothing.
        var gate = OpenGate(rt);
        Assert.True(gate.IsWaiting);
        Assert.Null(gate.Question);
        Assert.All(gate.choices, c => Assert.False(c.IsShown));
        Assert.Matches(@"^Two wrong numbers: this opens again in (59|60) s\.$", gate.prompt!.Text);
        Assert.True(gate.holdRing!.Owner.IsShown); // the ring is a clock that empties until the gate asks again
        Assert.InRange(gate.holdRing.FillAmount, 0.95f, 1f);
        rt.Tap(rt.ScreenCenterOf(gate.Owner));
        Assert.False(CornerOpen(rt));
        gate.Close();

        // A visit to another scene and back does not open it sooner (the title is a new scene, the gate's run is the same).
        Assert.True(rt.LoadSceneNow("Corridor"));
        rt.Step(1);
        Assert.True(rt.LoadSceneNow("MainScene"));
        rt.Step(2);
        gate = OpenGate(rt);
        Assert.True(gate.IsWaiting);
        Assert.Contains("opens again in 5", gate.prompt!.Text);
        Assert.InRange(gate.holdRing!.FillAmount, 0.8f, 0.97f);

        // Left up, the board asks a new question by itself once the minute is over: nothing to type or remember.
        rt.Step(60, 0.25);
        Assert.False(gate.IsWaiting);
        Assert.NotNull(gate.Question);
        Assert.All(gate.choices, c => Assert.True(c.IsShown));
        Assert.False(gate.holdRing!.Owner.IsShown);
        Assert.StartsWith("Grown-ups: hold ", gate.prompt!.Text);
        gate.Close();

        // The next two wrong numbers close it for two minutes; passing forgives everything.
        TapWrong();
        TapWrong();
        Assert.Equal(120, ParentalGate.Rules.LockSeconds);
        rt.Step(121, 0.25);
        gate = OpenGate(rt);
        ReadAndHold(rt, gate);
        Assert.True(CornerOpen(rt));
        Assert.Equal(0, ParentalGate.Rules.Locks);
    }

    // ---------------------------------------------------------------- children with fixed habits

    /// <summary>A child's fixed way of choosing a tile: from the digits the tiles show, a random source and what it did before.</summary>
    public sealed class Habit
    {
        public Habit(string name, Func<IReadOnlyList<int>, Random, Habit, int> choose)
        {
            Name = name;
            _choose = choose;
        }

        private readonly Func<IReadOnlyList<int>, Random, Habit, int> _choose;
        public string Name { get; }
        public int Turn;
        public int Favourite = -1;
        public List<int> LastGreen = new();
        public List<int> Green = new();

        public int Choose(IReadOnlyList<int> tileDigits, Random random) => _choose(tileDigits, random, this);

        public void NewLaunch(Random random)
        {
            Turn = 0;
            Favourite = random.Next(tileCount);
            LastGreen = new List<int>();
            Green = new List<int>();
        }

        private const int tileCount = 10;
    }

    public static readonly Habit[] Habits =
    {
        new("always the same tile", (_, _, h) => h.Favourite),
        new("always the biggest number", (d, _, _) => d.ToList().IndexOf(d.Max())),
        new("always the first tile", (_, _, _) => 0),
        new("random tiles", (d, r, _) => r.Next(d.Count)),
        new("every tile in turn", (d, _, h) => h.Turn++ % d.Count),
        new("the tiles that turned green last time, then in turn", (d, _, h) =>
            h.Green.Count < h.LastGreen.Count ? h.LastGreen[h.Green.Count] : h.Turn++ % d.Count),
    };

    /// <summary>How long a simulated child keeps at the gate in one launch.</summary>
    private const double LaunchSeconds = 10 * 60;

    /// <summary>
    /// One launch of a child at the gate's rules: for ten minutes it opens the gate whenever it can (two seconds for the
    /// button), and holds tiles as its habit says, each until the ring is full; while the gate is closed it presses the
    /// button again as soon as the closing ends. True when the corner opened.
    /// </summary>
    private static bool ChildAtRules(Habit habit, int seed, out int tries)
    {
        var random = new Random(seed);
        var rules = new GateRules(new Random(seed * 7919 + 1));
        habit.NewLaunch(random);
        tries = 0;
        for (var now = 0.0; now < LaunchSeconds;)
        {
            now += 2;
            var q = rules.Ask(10, now);
            if (q is null)
            {
                now = Math.Max(now, rules.LockedUntil);
                continue;
            }
            tries++;
            habit.LastGreen = habit.Green;
            habit.Green = new List<int>();
            while (true)
            {
                var tile = habit.Choose(q.TileDigits, random);
                var outcome = rules.Press(tile, now);
                if (outcome is GateOutcome.Wrong or GateOutcome.Locked) { now += 1; break; }
                now += 1.1;
                outcome = rules.Held(tile);
                habit.Green.Add(tile);
                if (outcome == GateOutcome.Opened) return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_child_with_a_fixed_habit_opens_the_gate_in_at_most_1_of_100_fresh_launches()
    {
        var lines = new List<string>();
        foreach (var habit in Habits)
        {
            var opened = 0;
            var tries = 0;
            for (var launch = 0; launch < 100; launch++)
            {
                if (ChildAtRules(habit, 5000 + launch, out var t)) opened++;
                tries += t;
            }
            lines.Add($"{habit.Name}: opened in {opened} of 100 launches ({tries / 100.0:0.#} tries a launch, ten minutes each)");
            Assert.True(opened <= 1, lines[^1]);
        }
        foreach (var line in lines) _output.WriteLine(line);
    }

    /// <summary>
    /// The same children on the real title scene, with real presses and holds, for a few launches each until the gate
    /// first closes for a while: the scene's gate follows its rules (a child is refused, the board closes as often as
    /// the rules say).
    /// </summary>
    [Fact]
    public void The_same_children_on_the_title_scene_are_refused_and_closed_out()
    {
        foreach (var habit in Habits)
        {
            for (var launch = 0; launch < 5; launch++)
            {
                var rt = Title(seed: 9000 + launch);
                var random = new Random(launch);
                habit.NewLaunch(random);
                for (var attempt = 0; attempt < 2; attempt++)
                {
                    var gate = OpenGate(rt);
                    Assert.False(gate.IsWaiting);
                    habit.LastGreen = habit.Green;
                    habit.Green = new List<int>();
                    while (gate.Owner.IsShown && !CornerOpen(rt))
                    {
                        var digits = gate.choices.Select(c => int.Parse(DigitOn(c))).ToList();
                        var tile = habit.Choose(digits, random);
                        var right = tile == gate.AnswerTile;
                        Hold(rt, gate.choices[tile], gate.holdSeconds + 0.1);
                        if (right) habit.Green.Add(tile);
                    }
                    Assert.False(CornerOpen(rt), $"{habit.Name}, launch {launch}");
                }
                Assert.True(OpenGate(rt).IsWaiting, $"{habit.Name}, launch {launch}: two wrong answers close the gate");
            }
        }
    }
}
