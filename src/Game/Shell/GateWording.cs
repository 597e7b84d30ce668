using System.Globalization;

namespace RescueStation.Game;

/// <summary>
/// The gate's texts in one language: the number words and the lines around them. <see cref="English"/> is the game's
/// own; another language is another instance with its words.
/// </summary>
public sealed record GateWording(
    IReadOnlyList<string> NumberWords,
    string AskFormat,
    string Separator,
    string Hint,
    string WaitFormat)
{
    public static readonly GateWording English = new(
        new[] { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" },
        "Grown-ups: hold {0}",
        ", ",
        "Hold each number until its ring is full. A wrong number closes this.",
        "Two wrong numbers: this opens again in {0} s.");

    /// <summary>The question's line: "Grown-ups: hold seven, two, five, one".</summary>
    public string Ask(GateQuestion question) =>
        string.Format(CultureInfo.InvariantCulture, AskFormat, string.Join(Separator, question.Digits.Select(d => NumberWords[d])));

    /// <summary>The line shown while the gate is closed after wrong answers.</summary>
    public string Wait(int seconds) => string.Format(CultureInfo.InvariantCulture, WaitFormat, seconds);
}
