using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>The two sorting orders of one drawn part of a figure (scene data, read by <see cref="LayertypeObj"/>).</summary>
public sealed class SortingLayer : Component
{
    /// <summary>The part's sorting order while the figure is seated.</summary>
    public int lyer;

    /// <summary>The part's sorting order otherwise.</summary>
    public int lyerDef;
}
