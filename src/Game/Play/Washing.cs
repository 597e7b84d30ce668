using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The washing set of the indoor garage: the sponge and brush icons with the tools they bring out, and the field of
/// soap bubbles over the vehicle's body. Start: publishes <see cref="instance"/>, which the sponge reaches when the
/// 59th bubble is raised. The wash itself is done by the tools' <see cref="ApplicatorListener"/> contacts.
/// </summary>
public sealed class Washing : Component, ISceneDataCheck
{
    /// <summary>How many bubbles the set needs for the sponge to hand over to the brush.</summary>
    public const int BubblesNeeded = ApplicatorListener.BubblesBeforeBrush + 1;

    /// <summary>The washing set of the current scene; test it with the liveness check.</summary>
    public static Washing? instance;

    /// <summary>The brush, shown by the brush icon.</summary>
    public SceneObject? brush;

    /// <summary>The brush icon: a button the wash enables after the 59th bubble, and a tween that plays then.</summary>
    public SceneObject? brushIcon;

    /// <summary>The sponge, shown by the sponge icon.</summary>
    public SceneObject? sponge;

    /// <summary>The sponge icon.</summary>
    public SceneObject? spongeIcon;

    /// <summary>Every bubble of the set (tag "bubble"; sound, tween, image, collider).</summary>
    public SceneObject?[]? bubble;

    /// <summary>Publishes the set.</summary>
    protected override void Start() => instance = this;

    /// <summary>The sponge icon: brings the sponge out.</summary>
    public void SpongeIcon()
    {
        sponge.Need(nameof(sponge)).SetActive(true);
        spongeIcon.Need(nameof(spongeIcon)).SetActive(false);
    }

    /// <summary>The brush icon: brings the brush out and makes every bubble touchable again.</summary>
    public void BrushIcon()
    {
        brush.Need(nameof(brush)).SetActive(true);
        brushIcon.Need(nameof(brushIcon)).SetActive(false);
        foreach (var b in bubble.Need(nameof(bubble)))
            b.Collider("a bubble").Enabled = true;
    }

    /// <summary>What the wash relies on: both tools and icons, at least 59 bubbles, each one complete.</summary>
    public void CheckSceneData(SceneContractContext context)
    {
        var o = Owner;
        void Tool(SceneObject? tool, string field, string name)
        {
            if (tool is null) { context.Report(o, field, "the wash needs this set"); return; }
            if (tool.Name != name) context.Report(tool, "name", $"the wash's {field} must be named '{name}' (its contacts go by the name), not '{tool.Name}'");
            if (tool.Tag != "washtool") context.Report(tool, "tag", $"the wash's {field} needs the tag 'washtool', not '{tool.Tag}'");
            if (tool.GetComponent<ApplicatorListener>() is null) context.Report(tool, null, $"the wash's {field} needs an ApplicatorListener");
        }
        Tool(sponge, nameof(sponge), "sponge");
        Tool(brush, nameof(brush), "brush");
        if (spongeIcon is null) context.Report(o, "spongeIcon", "the wash needs this set");
        if (brushIcon is null) context.Report(o, "brushIcon", "the wash needs this set");
        else
        {
            if (brushIcon.GetComponent<Button>() is null) context.Report(brushIcon, null, "the brush icon needs a Button (the wash enables it)");
            if (brushIcon.GetComponent<PresetTween>() is null) context.Report(brushIcon, null, "the brush icon needs a PresetTween (played when the brush is offered)");
        }

        var bubbles = bubble ?? [];
        if (bubbles.Length < BubblesNeeded)
            context.Report(o, "bubble", $"the wash needs at least {BubblesNeeded} bubbles, or the brush is never offered; there are {bubbles.Length}");
        var seen = new HashSet<SceneObject>();
        for (var i = 0; i < bubbles.Length; i++)
        {
            var b = bubbles[i];
            var field = $"bubble[{i}]";
            if (b is null) { context.Report(o, field, "the game needs this entry set"); continue; }
            if (!seen.Add(b)) context.Report(o, field, $"{b.Path} is listed twice; each bubble counts once");
            if (b.Tag != "bubble") context.Report(b, "tag", $"a bubble needs the tag 'bubble', not '{b.Tag}'");
            if (b.GetComponent<SoundSource>() is null) context.Report(b, null, "a bubble needs a SoundSource (the sponge plays it)");
            if (b.GetComponent<PresetTween>() is null) context.Report(b, null, "a bubble needs a PresetTween (the sponge plays it)");
            if (b.GetComponent<UiImage>() is null) context.Report(b, null, "a bubble needs a UiImage (the brush fades it)");
            var collider = b.GetComponent<Collider2D>();
            if (collider is null) context.Report(b, null, "a bubble needs a collider (the tools touch it)");
            else if (collider.IsTrigger) context.Report(b, null, "a bubble's collider must be solid: a trigger raises no contact");
            if (collider is not null && new[] { sponge, brush }.Any(t => t?.GetComponent<Collider2D>() is { } c && !collider.MeetsLayerOf(c)))
                context.Report(b, null, "a bubble's collision layer and mask must let the sponge and the brush touch it");
            if (b.GetComponentInParent<Body2D>() is not { BodyType: BodyType2D.Dynamic })
                context.Report(b, null, "a bubble needs a dynamic Body2D (frozen, gravity 0): the carried brush is kinematic, and two non-dynamic bodies never touch");
        }
    }
}
