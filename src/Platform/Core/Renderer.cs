namespace RescueStation.Platform;

/// <summary>
/// A component that draws. Renderers are drawn in tree order (depth-first, sibling order) after a stable sort by <see cref="DrawOrder"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The sorting order; larger draws later (on top). Ties keep tree order.</summary>
    public abstract int DrawOrder { get; }

    /// <summary>
    /// <see cref="DrawOrder"/> given the nearest canvas at or above the renderer's object (found by the walk that
    /// collects renderers, so a UI renderer need not climb the tree for it).
    /// </summary>
    internal virtual int OrderUnder(Canvas? canvas) => DrawOrder;

    /// <summary>Adds this renderer's items for the current frame. Called only while enabled and shown.</summary>
    protected internal abstract void EmitDraw(DrawList list);
}
