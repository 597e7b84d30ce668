using System.Numerics;

namespace RescueStation.Platform.Tests.Input;

/// <summary>Writes every pointer event it receives into a shared log as "object:Kind".</summary>
internal sealed class Recorder : Component, IPressHandler, IReleaseHandler, IClickHandler, IDragBeginHandler, IDragMoveHandler, IDragEndHandler
{
    public List<string> Trace = new();
    public readonly List<PointerEvent> Events = new();

    private void Add(string kind, PointerEvent e)
    {
        Trace.Add($"{Owner.Name}:{kind}");
        Events.Add(e);
    }

    public void OnPress(PointerEvent e) => Add("Press", e);
    public void OnRelease(PointerEvent e) => Add("Release", e);
    public void OnClick(PointerEvent e) => Add("Click", e);
    public void OnDragBegin(PointerEvent e) => Add("DragBegin", e);
    public void OnDragMove(PointerEvent e) => Add("DragMove", e);
    public void OnDragEnd(PointerEvent e) => Add("DragEnd", e);
}

/// <summary>Only takes clicks.</summary>
internal sealed class ClickOnly : Component, IClickHandler
{
    public List<string> Trace = new();
    public void OnClick(PointerEvent e) => Trace.Add($"{Owner.Name}:Click");
}

/// <summary>Takes clicks and hides its object at the first.</summary>
internal sealed class HideOnClick : Component, IClickHandler
{
    public List<string> Trace = new();

    public void OnClick(PointerEvent e)
    {
        Trace.Add($"{Owner.Name}:Click");
        Owner.SetActive(false);
    }
}

/// <summary>A target for bindings.</summary>
internal sealed class Counter : Component
{
    public readonly List<string> Calls = new();
    public void Mark(string what) => Calls.Add(what);
    public void Held(bool down) => Calls.Add($"held:{down}");
}

/// <summary>
/// A small scene built in code: a screen canvas (created on first use) for UI images in reference pixels, and world
/// sprites. With the default camera the canvas point (x, y) (origin at the centre, y up) is the screen point
/// (720 + x, 360 - y), and the world point (x, y) is the screen point (720 + 72x, 360 - 72y).
/// </summary>
internal sealed class PointerScene
{
    public readonly GameRuntime Rt = new();
    public readonly List<string> Log = new();
    private SceneObject? _canvas;

    public SceneObject Canvas
    {
        get
        {
            if (_canvas is null)
            {
                _canvas = Rt.CreateObject("Canvas");
                _canvas.AddComponent<Canvas>();
            }
            return _canvas;
        }
    }

    public MemoryLog RuntimeLog => (MemoryLog)Rt.Log;

    /// <summary>A UI image centred at a canvas point, <paramref name="size"/> reference pixels.</summary>
    public SceneObject Ui(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var o = Rt.CreateObject(name, parent ?? Canvas);
        o.LocalPosition = new Vector3(centre, 0);
        o.Size = size;
        o.AddComponent<UiImage>();
        return o;
    }

    /// <summary>A world sprite centred at a world point.</summary>
    public SceneObject Sprite(string name, Vector2 centre, Vector2 size, int sortingOrder = 0, SceneObject? parent = null)
    {
        var o = Rt.CreateObject(name, parent);
        o.LocalPosition = new Vector3(centre, 0);
        o.Size = size;
        o.AddComponent<SpriteView>().SortingOrder = sortingOrder;
        return o;
    }

    public Recorder Record(SceneObject o)
    {
        var r = o.AddComponent<Recorder>();
        r.Trace = Log;
        return r;
    }

    public static Vector2 UiToScreen(float x, float y) => new(720 + x, 360 - y);

    public static Vector2 WorldToScreen(float x, float y) => new(720 + 72 * x, 360 - 72 * y);
}
