using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The grown-ups' gate in front of the parents' corner: a line of text asks to press and hold one number, written in
/// words ("Grown-ups: hold the seven"), and four round tiles show digits. Holding the right tile for
/// <see cref="holdSeconds"/> (a ring fills around it) opens <see cref="opens"/> and hides the gate. A reading adult
/// passes at once; a child who cannot read finds nothing to go on. Pressing a wrong tile closes the gate, as does its
/// close button; letting go early only empties the ring. A tap never opens it, nor does any hold shorter than
/// <see cref="holdSeconds"/>. Each opening asks for another number on another tile, in a fixed order (the same in a
/// replayed session). Hold time is real time, so a slowed game does not make it easier.
/// </summary>
public sealed class ParentalGate : Component, IPressHandler, IReleaseHandler, ISceneDataCheck, IScanParts
{
    internal static readonly string[] Words = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    /// <summary>The line that asks for the number in words.</summary>
    public TextLabel? prompt;

    /// <summary>The tiles (4); each has a TextLabel on itself or a child for its digit.</summary>
    public SceneObject[] choices = Array.Empty<SceneObject>();

    /// <summary>The ring that fills while the right tile is held (a UiImage with a radial fill); moved onto the held tile.</summary>
    public UiImage? holdRing;

    /// <summary>What the gate opens: the parents' corner.</summary>
    public SceneObject? opens;

    /// <summary>How long the right tile must be held.</summary>
    public float holdSeconds = 3f;

    private int _openings;
    private int _answerTile = -1;
    private int _heldTile = -1;
    private double _heldFor;

    /// <summary>The number asked for now (2..9).</summary>
    public int Answer { get; private set; }

    /// <summary>The index of the tile that shows <see cref="Answer"/>.</summary>
    public int AnswerTile => _answerTile;

    /// <summary>Bound to the parents' corner button: shows the gate with a new question.</summary>
    public void Open()
    {
        Ask(_openings++);
        Owner.SetActive(true);
    }

    /// <summary>Bound to the gate's close button; also what a wrong answer does.</summary>
    public void Close()
    {
        ResetHold();
        Owner.SetActive(false);
    }

    private void Ask(int n)
    {
        // A fixed walk through the numbers 2..9 and the tile positions: varied for the eye, the same in every session.
        Answer = 2 + (n * 5 + 3) % 8;
        _answerTile = choices.Length == 0 ? -1 : (n * 3 + 1) % choices.Length;
        var words = CornerText.Current();
        if (prompt is not null) prompt.Text = words.GatePrompt(Answer);
        if (Owner.Find("Hint")?.GetComponent<TextLabel>() is { } hint) hint.Text = words.GateHint;
        var others = new List<int>();
        for (var k = 1; others.Count < Math.Max(0, choices.Length - 1) && k < 40; k++)
        {
            var v = 1 + (Answer - 1 + k * 4) % 9;
            if (v != Answer && !others.Contains(v)) others.Add(v);
        }
        for (int i = 0, o = 0; i < choices.Length; i++)
        {
            var label = LabelOf(choices[i]);
            if (label is not null) label.Text = (i == _answerTile ? Answer : others[o++]).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ResetHold();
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
        if (tile < 0) return; // the board itself
        if (tile != _answerTile)
        {
            Close();
            return;
        }
        _heldTile = tile;
        _heldFor = 0;
        if (holdRing is not null)
        {
            holdRing.Owner.SetParent(choices[tile], keepWorld: false);
            holdRing.Owner.LocalPosition = default;
            holdRing.FillAmount = 0f;
            holdRing.Owner.SetActive(true);
        }
    }

    void IReleaseHandler.OnRelease(PointerEvent e) => ResetHold();

    /// <summary>The switch scanning marks each tile on its own.</summary>
    void IScanParts.CollectParts(List<SceneObject> into)
    {
        foreach (var tile in choices)
            if (tile is not null) into.Add(tile);
    }

    protected override void OnDisable() => ResetHold();

    protected override void Update()
    {
        if (_heldTile < 0) return;
        _heldFor += Time.UnscaledDeltaTime;
        if (holdRing is not null) holdRing.FillAmount = (float)Math.Min(1.0, _heldFor / holdSeconds);
        if (_heldFor + 1e-6 < holdSeconds) return;
        ResetHold();
        Owner.SetActive(false);
        opens?.SetActive(true);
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
        for (var i = 0; i < choices.Length; i++)
            if (choices[i] is null || LabelOf(choices[i]) is null)
                context.Report(Owner, nameof(choices), $"tile {i} has no TextLabel for its digit (on itself or a child)");
        if (opens is null) context.Report(Owner, nameof(opens), "the gate opens nothing");
        if (holdSeconds < 1f) context.Report(Owner, nameof(holdSeconds), "a hold shorter than 1 s is no gate");
    }
}
