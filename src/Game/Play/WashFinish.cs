using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// Makes the wash end clean whatever order the child sweeps in. The wash hands over from the sponge to the brush once
/// enough bubbles are raised, and ends two seconds after the brush's first bubble, so dust the sponge never reached and
/// bubbles the brush never reached would stay on a vehicle that counts as clean. This part of the washing set watches
/// the two tools: when the sponge goes away, every dust patch still showing fades out (and takes no more contacts); when
/// the brush goes away at the end, every bubble still showing fades out, the <see cref="sparkle"/> objects are shown, their
/// tweens restarted and the <see cref="cheer"/> plays. The wash's own rules are untouched: the parts only look on.
/// </summary>
public sealed class WashFinish : Component, ISceneDataCheck
{
    /// <summary>How long the last dust and bubbles take to fade.</summary>
    public const float FadeSeconds = 0.3f;

    /// <summary>The washing set it watches (its sponge, brush and bubbles).</summary>
    public Washing? washing;

    /// <summary>The dust patches on the vehicle.</summary>
    public SceneObject[] dust = System.Array.Empty<SceneObject>();

    /// <summary>Shown (and their tweens restarted) when the vehicle is clean.</summary>
    public SceneObject[] sparkle = System.Array.Empty<SceneObject>();

    /// <summary>The cheer when the vehicle is clean.</summary>
    public SoundSource? cheer;

    private bool _spongeSeen, _spongeGone, _brushSeen, _brushGone;

    /// <summary>True once the sponge has gone and the dust left was wiped away.</summary>
    public bool DustCleared => _spongeGone;

    /// <summary>True once the brush has gone and the vehicle was finished.</summary>
    public bool Finished => _brushGone;

    protected override void Update()
    {
        if (washing is null || _brushGone) return;
        if (!_spongeGone && washing.sponge is { } sponge)
        {
            if (sponge.IsShown) _spongeSeen = true;
            else if (_spongeSeen)
            {
                _spongeGone = true;
                foreach (var d in dust) Clear(d);
            }
        }
        if (washing.brush is { } brush)
        {
            if (brush.IsShown) _brushSeen = true;
            else if (_brushSeen)
            {
                _brushGone = true;
                foreach (var d in dust) Clear(d);
                foreach (var b in washing.bubble ?? System.Array.Empty<SceneObject?>()) Clear(b);
                foreach (var s in sparkle)
                {
                    if (s is null) continue;
                    s.SetActive(true);
                    s.GetComponent<PresetTween>()?.Restart();
                }
                cheer?.Play();
            }
        }
    }

    private static void Clear(SceneObject? o)
    {
        if (o is null || !o.IsShown) return;
        if (o.GetComponent<Collider2D>() is { } c) c.Enabled = false;
        if (o.GetComponent<UiImage>() is { } image && image.Alpha > 0f) Tween.FadeAlpha(image, 0f, FadeSeconds);
    }

    /// <inheritdoc />
    public void CheckSceneData(SceneContractContext context)
    {
        if (washing is null) context.Report(Owner, "WashFinish.washing", "needs the washing set it watches");
        if (dust.Length == 0) context.Report(Owner, "WashFinish.dust", "lists no dust patch");
        foreach (var d in dust)
            if (d is not null && d.Name != "dust") context.Report(d, "WashFinish.dust", $"lists '{d.Name}', which is no dust patch");
        if (cheer?.Clip is null) context.Report(Owner, "WashFinish.cheer", "needs its cheer (a SoundSource with a clip)");
    }
}
