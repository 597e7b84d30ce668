using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The collision layers of the things a child carries about. Figures meet neither each other nor the hand-held props,
/// so a figure never stands on another's head, never pushes one along the floor, and a prop never rests on a figure;
/// a second figure let go on a place that takes several sits there beside the first, and one let go over a taken
/// one-figure place (its collider off) falls past it and the figure on it to what lies below.
/// <para>
/// Layers 1 and 2 are the wash's (bubbles and dust; the sponge and the brush): see docs/physics.md.
/// </para>
/// </summary>
public static class PlayLayers
{
    /// <summary>The layer of every figure's own colliders.</summary>
    public const int Figures = 3;

    /// <summary>The layer of the hand-held props (everything an <see cref="ApplicatorListener"/> carries but the wash's tools).</summary>
    public const int HandHeld = 4;

    /// <summary>
    /// The layer of the rubbish (tag "items"): a hand-held prop that the bin's opening also catches from above (the bin's
    /// second collider meets this layer alone, so other props and the figures fall past it).
    /// </summary>
    public const int Rubbish = 5;

    /// <summary>What a figure meets: every layer but the figures' and the hand-held props'.</summary>
    public const int FigureMask = ~((1 << Figures) | (1 << HandHeld));

    /// <summary>What a hand-held prop (rubbish included) meets: every layer but the figures'.</summary>
    public const int HandHeldMask = ~(1 << Figures);

    /// <summary>Puts the colliders on an object (not its children) on a layer with a mask, and their friction.</summary>
    internal static void Apply(SceneObject owner, int layer, int mask, float friction = Collider2D.DefaultFriction)
    {
        foreach (var c in owner.GetComponents<Collider2D>())
        {
            c.CollisionLayer = layer;
            c.CollisionMask = mask;
            c.Friction = friction;
        }
    }
}
