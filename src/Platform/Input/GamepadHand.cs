using System.Numerics;

namespace RescueStation.Platform;

/// <summary>The gamepad's hand: a round white pointer with a dark edge (pressed: smaller, warm), above everything.</summary>
internal sealed class GamepadHand
{
    private readonly UiImage[] _parts = new UiImage[4];

    public GamepadHand(GameRuntime rt)
    {
        Root = rt.PersistentScene.CreateObjectUnwoken("GamepadHand");
        Root.AddComponentDeferred(new Canvas { sortingOrder = ScanHighlight.CanvasOrder + 1 });
        for (var i = 0; i < 4; i++)
        {
            var o = rt.PersistentScene.CreateObjectUnwoken("HandPart" + i, Root);
            var image = new UiImage { RaycastTarget = false };
            o.AddComponentDeferred(image);
            // Two squares, one turned, make a round-looking octagon; an edge pair under a face pair.
            if (i % 2 == 1) o.LocalRotation = 45f;
            _parts[i] = image;
        }
        rt.WakeTree(Root);
    }

    public SceneObject Root { get; }

    public void Show(Vector2 screen, bool pressed, bool visible)
    {
        if (!Root.IsAlive()) return;
        if (Root.ActiveSelf != visible) Root.SetActive(visible);
        if (!visible) return;
        var centre = new Vector3(screen.X - Camera.ReferenceWidth / 2f, Camera.ReferenceHeight / 2f - screen.Y, 0);
        var face = pressed ? 30f : 38f;
        for (var i = 0; i < 4; i++)
        {
            var edge = i < 2;
            var o = _parts[i].Owner;
            o.LocalPosition = centre;
            o.Size = new Vector2(edge ? face + 8 : face);
            _parts[i].Color = edge ? new Color(0.16f, 0.2f, 0.36f, 0.9f) : pressed ? new Color(1f, 0.8f, 0.16f, 1f) : new Color(1f, 1f, 1f, 1f);
        }
    }
}
