using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// Screen-space UI: the canvas object maps reference pixels (1440 × 720) onto the camera's view, so every
/// object below it is placed and sized in reference pixels, origin at the screen centre, y up.
/// UI renderers below a canvas draw with the canvas's <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Draw order of every UI image and label below this canvas.</summary>
    public int sortingOrder;

    protected internal override void Awake() => Fit();

    protected internal override void OnEnable() => Fit();

    /// <summary>Places the canvas over the main camera's view.</summary>
    public void Fit()
    {
        var cam = Runtime.MainCamera;
        var size = cam?.orthographicSize ?? 5f;
        var center = cam?.Center ?? Vector2.Zero;
        var unitsPerPixel = 2f * size / Camera.ReferenceHeight;
        if (Owner.Parent is null)
        {
            Owner.LocalPosition = new Vector3(center, Owner.LocalPosition.Z);
            Owner.LocalScale = new Vector3(unitsPerPixel, unitsPerPixel, 1f);
            Owner.LocalRotation = 0;
        }
        Owner.Size = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight);
    }

    /// <summary>The nearest canvas at or above <paramref name="obj"/>.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && !c.IsDestroyed) return c;
        }
        return null;
    }
}
