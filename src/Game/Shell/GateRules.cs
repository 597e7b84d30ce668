namespace RescueStation.Game;

/// <summary>
/// The grown-ups' gate without its pictures: which question is asked, how far it has been answered, and when wrong
/// answers keep it closed. One instance lives for the whole run (the title scene is loaded anew at each visit, the gate
/// is not), so a child learns nothing from a fresh start of the scene, and a fresh start of the program draws other
/// questions. Times are the caller's real-time clock in seconds.
/// </summary>
/// <remarks>
/// Each opening asks a new question (<see cref="GateQuestion.Draw"/>): <see cref="Length"/> different digits on
/// shuffled tiles. A press on any tile but the one asked for now is a wrong answer; two wrong answers close the gate
/// for a minute, and each later pair of wrong answers for twice as long as the one before (at most
/// <see cref="LongestLockSeconds"/>). Passing the gate forgives the wrong answers.
/// </remarks>
public sealed class GateRules
{
    /// <summary>How many different numbers a question asks for (when there are that many tiles).</summary>
    public const int Length = 4;

    /// <summary>Wrong answers in a row that close the gate for a while.</summary>
    public const int WrongAnswersAllowed = 2;

    /// <summary>How long the first closing lasts.</summary>
    public const double FirstLockSeconds = 60;

    /// <summary>The longest a closing lasts.</summary>
    public const double LongestLockSeconds = 16 * 60;

    private readonly Random _random;
    private GateQuestion? _previous;

    public GateRules(Random random) => _random = random;

    /// <summary>The question asked now; null before the first opening and while closed.</summary>
    public GateQuestion? Question { get; private set; }

    /// <summary>How many numbers of <see cref="Question"/> have been held.</summary>
    public int Step { get; private set; }

    /// <summary>The tile to hold next; -1 when nothing is asked.</summary>
    public int ExpectedTile => Question is null || Step >= Question.Digits.Count ? -1 : Question.TileOf(Step);

    /// <summary>Wrong answers since the gate last opened or last closed for a while.</summary>
    public int WrongAnswers { get; private set; }

    /// <summary>How many times the gate has closed for a while since it last opened.</summary>
    public int Locks { get; private set; }

    /// <summary>Until when (real time) the gate stays closed.</summary>
    public double LockedUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>How long the latest closing lasts.</summary>
    public double LockSeconds { get; private set; }

    public bool IsLocked(double now) => now < LockedUntil;

    /// <summary>Whole seconds until the gate can be opened again (0 when it can).</summary>
    public int SecondsLeft(double now) => IsLocked(now) ? (int)Math.Ceiling(LockedUntil - now) : 0;

    /// <summary>An opening: a new question for <paramref name="tileCount"/> tiles, or null while the gate is closed for a while.</summary>
    public GateQuestion? Ask(int tileCount, double now)
    {
        if (IsLocked(now) || tileCount < 1)
        {
            Question = null;
            return null;
        }
        Question = GateQuestion.Draw(_random, Math.Min(tileCount, 10), Length, _previous);
        _previous = Question;
        Step = 0;
        return Question;
    }

    /// <summary>The gate was closed by its close button: the question goes, the wrong answers stay.</summary>
    public void Dismiss() => Question = null;

    /// <summary>A press on tile <paramref name="tile"/>.</summary>
    public GateOutcome Press(int tile, double now)
    {
        if (Question is null || IsLocked(now)) return GateOutcome.Ignored;
        if (tile == ExpectedTile) return GateOutcome.Holding;
        Question = null;
        WrongAnswers++;
        if (WrongAnswers < WrongAnswersAllowed) return GateOutcome.Wrong;
        WrongAnswers = 0;
        LockSeconds = Math.Min(LongestLockSeconds, FirstLockSeconds * Math.Pow(2, Locks));
        Locks++;
        LockedUntil = now + LockSeconds;
        return GateOutcome.Locked;
    }

    /// <summary>A hold that began and stayed on tile <paramref name="tile"/> has lasted its full time.</summary>
    public GateOutcome Held(int tile)
    {
        if (Question is null || tile != ExpectedTile) return GateOutcome.Ignored;
        Step++;
        if (Step < Question.Digits.Count) return GateOutcome.NextNumber;
        Question = null;
        WrongAnswers = 0;
        Locks = 0;
        return GateOutcome.Opened;
    }
}
