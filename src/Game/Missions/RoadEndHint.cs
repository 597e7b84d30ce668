using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// At the end of the road the way on is back: once the scenery has reached its forward bound
/// (<see cref="RemoteControll.ForwardBound"/>), the <see cref="hint"/> over the reverse pedal shows, the cues in
/// <see cref="wake"/> (the reverse pedal's) are enabled and those in <see cref="quiet"/> (the gas pedal's, which
/// leads nowhere now) disabled; as soon as the road is driven back from the end, all three are undone. Looks at the
/// road each frame; changes nothing of the road itself.
/// </summary>
public sealed class RoadEndHint : Component, ISceneDataCheck
{
    /// <summary>How close to the bound (world units) counts as the end.</summary>
    public const float Margin = 0.5f;

    /// <summary>The road's controls (its scrolling scenery).</summary>
    public RemoteControll? road;

    /// <summary>Shown at the end of the road (a glow over the reverse pedal).</summary>
    public SceneObject? hint;

    /// <summary>Idle cues that invite at the end of the road only.</summary>
    public IdleCue[] wake = System.Array.Empty<IdleCue>();

    /// <summary>Idle cues that stop inviting at the end of the road.</summary>
    public IdleCue[] quiet = System.Array.Empty<IdleCue>();

    private bool? _atEnd;

    /// <summary>True while the road stands at its end.</summary>
    public bool AtEnd => _atEnd == true;

    protected override void Update()
    {
        if (road?.backgound is not { } scenery) return;
        var atEnd = scenery.Position.X <= RemoteControll.ForwardBound + Margin;
        if (_atEnd == atEnd) return;
        _atEnd = atEnd;
        hint?.SetActive(atEnd);
        foreach (var c in wake) if (c is not null) c.Enabled = atEnd;
        foreach (var c in quiet) if (c is not null) c.Enabled = !atEnd;
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (road is null) context.Report(Owner, "RoadEndHint.road", "needs the road's RemoteControll");
        if (hint is null) context.Report(Owner, "RoadEndHint.hint", "needs the hint it shows at the end of the road");
    }
}
