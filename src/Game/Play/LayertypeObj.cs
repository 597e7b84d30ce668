using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The drawing order of a figure's parts. Each frame every part in <see cref="partSpr"/> takes the seated sorting
/// order (<see cref="SortingLayer.lyer"/>) while <see cref="sitIn"/> is set, and its usual one
/// (<see cref="SortingLayer.lyerDef"/>) otherwise; a seated figure's drawing (the parent of the first part) is also
/// shrunk to 0.95, and that is not undone when it stands up again.
/// </summary>
public sealed class LayertypeObj : Component
{
    /// <summary>The figure is seated; set and cleared by <see cref="Character"/>.</summary>
    public bool sitIn;

    /// <summary>
    /// The figure lies in a bed (set and cleared by <see cref="Character"/>): its parts take their seated sorting orders, so
    /// it is drawn inside the bed (behind the ladder), without the seated figure's 0.95 scale.
    /// </summary>
    public bool lying;

    /// <summary>The figure's drawn parts (at least one), each carrying a <see cref="SortingLayer"/>.</summary>
    public SpriteView?[]? partSpr;

    /// <summary>The size of a seated figure's drawing, on all axes.</summary>
    public const float SeatedScale = 0.95f;

    /// <summary>Writes the parts' sorting orders for this frame.</summary>
    protected override void Update()
    {
        var parts = partSpr.Need(nameof(partSpr));
        if (sitIn)
        {
            foreach (var part in parts)
                part.Need(nameof(partSpr)).SortingOrder = part!.Owner.Get<SortingLayer>("a figure part").lyer;
            parts[0].Need(nameof(partSpr)).Owner.Parent.Need("the parent of the first part").LocalScale = new Vector3(SeatedScale);
        }
        else
        {
            foreach (var part in parts)
            {
                var layer = part.Need(nameof(partSpr)).Owner.Get<SortingLayer>("a figure part");
                part!.SortingOrder = lying ? layer.lyer : layer.lyerDef;
            }
        }
    }
}
