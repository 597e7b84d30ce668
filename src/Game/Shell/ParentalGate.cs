using System.Globalization;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The grown-ups' gate in front of the parents' corner. A line of text asks for a number of four different digits,
/// written in words ("Grown-ups: hold seven, two, five, one"), and ten tiles show the digits in a shuffled order. Each
/// digit in turn is held for <see cref="holdSeconds"/> (a ring fills around it; a held tile turns green). A reading adult
/// passes at the first try; a child who cannot read finds nothing to go on, and nothing to learn: every opening draws
/// another question (<see cref="GateRules"/>; the questions and the closings outlive the title scene for the whole run).
/// </summary>
/// <remarks>
/// A hold counts only when it begins on the tile and the pointer stays on it: sliding off empties the ring, and
/// sliding onto a tile holds nothing. Pressing a wrong tile closes the gate; after two wrong tiles a press on the
/// corner's button shows only how long the gate stays closed, and when that time is over the gate asks a new question
/// by itself. Letting go early only empties the ring; a tap never counts. No code is set or remembered: the question
/// on the board is all a grown-up needs, every time. Hold time is real time, so a slowed game does not make it easier.
/// </remarks>
public sealed class ParentalGate : Component, IPressHandler, IReleaseHandler, ISceneDataCheck
{
    /// <summary>The line that asks for the number in words (and, while the gate is closed, says for how long).</summary>
    public TextLabel? prompt;

    /// <summary>The line under the tiles that says how the gate works (optional).</summary>
    public TextLabel? hint;

    /// <summary>The tiles (up to 10); each has a TextLabel on itself or a child for its digit.</summary>
    public SceneObject[] choices = Array.Empty<SceneObject>();

    /// <summary>The ring that fills while the right tile is held (a UiImage with a radial fill); moved onto the held tile.</summary>
    public UiImage? holdRing;

    /// <summary>What the gate opens: the parents' corner.</summary>
    public SceneObject? opens;

    /// <summary>How long each number must be held.</summary>
    public float holdSeconds = 1f;

    /// <summary>The tint of a tile whose number has been held.</summary>
    public static readonly Color HeldTint = new(0.62f, 0.9f, 0.62f);

    private static GateRules? _rules;
    private static int? _seed;

    /// <summary>The run's gate: drawn from the seed given to <see cref="SeedQuestions"/>, else from a fresh random seed.</summary>
    public static GateRules Rules => _rules ??= new GateRules(_seed is { } s ? new Random(s) : new Random());

    /// <summary>The run's questions follow <paramref name="seed"/> (a script or a recorded session replays the same ones).</summary>
    public static void SeedQuestions(int seed)
    {
        _seed = seed;
        _rules = null;
    }

    /// <summary>A fresh run: new questions from a random seed, no wrong answers, not closed.</summary>
    internal static void ResetStatics()
    {
        _seed = null;
        _rules = null;
    }

    /// <summary>The words the gate is written in.</summary>
    public GateWording Wording { get; set; } = GateWording.English;

    private int _heldTile = -1;
    private double _heldFor;
    private bool _waiting;
    private int _shownSeconds = -1;

    /// <summary>The question on the board now; null while the gate is closed for a while.</summary>
    public GateQuestion? Question => Rules.Question;

    /// <summary>The tile to hold next (-1 when none).</summary>
    public int AnswerTile => Rules.ExpectedTile;

    /// <summary>True while the board only says how long the gate stays closed.</summary>
    public bool IsWaiting => _waiting;

    private double Now => Time.UnscaledNow;

    /// <summary>Bound to the parents' corner button: shows the gate with a new question (or how long it stays closed).</summary>
    public void Open()
    {
        ResetHold();
        Owner.SetActive(true);
        Show(Rules.Ask(choices.Length, Now));
    }

    /// <summary>Bound to the gate's close button.</summary>
    public void Close()
    {
        Rules.Dismiss();
        Hide();
    }

    private void Hide()
    {
        ResetHold();
        _waiting = false;
        Owner.SetActive(false);
    }

    private void Show(GateQuestion? question)
    {
        _waiting = question is null;
        _shownSeconds = -1;
        for (var i = 0; i < choices.Length; i++)
        {
            var tile = choices[i];
            if (tile is null) continue;
            tile.SetActive(question is not null);
            if (tile.GetComponent<UiImage>() is { } image) image.Color = Color.White;
            if (question is not null && LabelOf(tile) is { } label)
                label.Text = question.TileDigits[i].ToString(CultureInfo.InvariantCulture);
        }
        if (hint is not null) hint.Text = question is null ? "" : Wording.Hint;
        if (question is not null)
        {
            ResetHold();
            if (prompt is not null) prompt.Text = Wording.Ask(question);
        }
        else
        {
            // The ring stands in the middle of the board as a clock that empties until the gate asks again.
            if (holdRing is not null)
            {
                holdRing.Owner.SetParent(Owner, keepWorld: false);
                holdRing.Owner.LocalPosition = new System.Numerics.Vector3(0, -20, 0);
                holdRing.Owner.SetActive(true);
            }
            ShowWait();
        }
    }

    private void ShowWait()
    {
        if (holdRing is not null && Rules.LockSeconds > 0)
            holdRing.FillAmount = (float)Math.Clamp((Rules.LockedUntil - Now) / Rules.LockSeconds, 0, 1);
        var seconds = Rules.SecondsLeft(Now);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (prompt is not null) prompt.Text = Wording.Wait(seconds);
    }

    private static TextLabel? LabelOf(SceneObject? tile)
    {
        if (tile is null) return null;
        if (tile.GetComponent<TextLabel>() is { } own) return own;
        for (var i = 0; i < tile.ChildCount; i++)
            if (tile.GetChild(i).GetComponent<TextLabel>() is { } label) return label;
        return null;
    }

    private int TileOf(SceneObject? hit)
    {
        for (var o = hit; o is not null && o != Owner; o = o.Parent)
        {
            var i = Array.IndexOf(choices, o);
            if (i >= 0) return i;
        }
        return -1;
    }

    void IPressHandler.OnPress(PointerEvent e)
    {
        var tile = TileOf(e.HitObject);
        if (tile < 0 || _waiting) return; // the board itself, or the closed gate's message
        switch (Rules.Press(tile, Now))
        {
            case GateOutcome.Holding:
                _heldTile = tile;
                _heldFor = 0;
                if (holdRing is not null)
                {
                    holdRing.Owner.SetParent(choices[tile], keepWorld: false);
                    holdRing.Owner.LocalPosition = default;
                    holdRing.FillAmount = 0f;
                    holdRing.Owner.SetActive(true);
                }
                break;
            case GateOutcome.Wrong or GateOutcome.Locked:
                Hide();
                break;
        }
    }

    void IReleaseHandler.OnRelease(PointerEvent e) => ResetHold();

    protected override void OnDisable() => ResetHold();

    protected override void Update()
    {
        if (_waiting)
        {
            // The closing is over while the board is up: it asks by itself, nothing to type or remember.
            if (!Rules.IsLocked(Now)) Show(Rules.Ask(choices.Length, Now));
            else ShowWait();
            return;
        }
        if (_heldTile < 0) return;
        // The hold counts only while the pointer stays on the tile it went down on.
        if (!Runtime.Pointer.IsPointerDown || TileOf(Runtime.Pointer.HitTest(Runtime.Pointer.PointerPosition)) != _heldTile)
        {
            ResetHold();
            return;
        }
        _heldFor += Time.UnscaledDeltaTime;
        if (holdRing is not null) holdRing.FillAmount = (float)Math.Min(1.0, _heldFor / holdSeconds);
        if (_heldFor + 1e-6 < holdSeconds) return;
        var tile = _heldTile;
        ResetHold();
        switch (Rules.Held(tile))
        {
            case GateOutcome.NextNumber:
                if (choices[tile].GetComponent<UiImage>() is { } image) image.Color = HeldTint;
                break;
            case GateOutcome.Opened:
                Hide();
                opens?.SetActive(true);
                break;
        }
    }

    private void ResetHold()
    {
        _heldTile = -1;
        _heldFor = 0;
        if (holdRing is not null && holdRing.IsAlive)
        {
            holdRing.FillAmount = 0f;
            holdRing.Owner.SetActive(false);
        }
    }

    public void CheckSceneData(SceneContractContext context)
    {
        if (choices.Length < 2) context.Report(Owner, nameof(choices), "the gate needs at least 2 tiles to choose from");
        if (choices.Length > 10) context.Report(Owner, nameof(choices), "the gate has at most 10 tiles, one for each digit");
        for (var i = 0; i < choices.Length; i++)
            if (choices[i] is null || LabelOf(choices[i]) is null)
                context.Report(Owner, nameof(choices), $"tile {i} has no TextLabel for its digit (on itself or a child)");
        if (opens is null) context.Report(Owner, nameof(opens), "the gate opens nothing");
        if (holdSeconds < 1f) context.Report(Owner, nameof(holdSeconds), "a hold shorter than 1 s is no gate");
    }
}
