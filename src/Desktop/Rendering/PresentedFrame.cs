using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop.Rendering;

/// <summary>Everything besides the draw list that decides a frame's picture.</summary>
public readonly record struct FrameView(Letterbox Box, Vector2 CameraCenter, float OrthoSize, Platform.Color Background, int AtlasVersion);

/// <summary>
/// What the window shows now: a copy of the draw list and the view of the last presented frame. The host compares each
/// new frame with it and draws only when something differs, so a still scene costs no drawing: the window keeps showing
/// the frame. The comparison covers every field of every item that reaches the drawer (not the item's source component,
/// which draws nothing), so no mutation can slip past it, whoever made it: input, a tween, a routine, an animator,
/// particles, a text change, a sound ending, a scene load. The view covers the window size, the camera and the atlas
/// (pages rebuilt for a new scale, late sprites loaded).
/// </summary>
public sealed class PresentedFrame
{
    private DrawItem[] _items = new DrawItem[256];
    private int _count;
    private FrameView _view;
    private bool _has;
    private string[]? _problems;

    /// <summary>True once a frame has been remembered (and not forgotten since).</summary>
    public bool HasFrame => _has;

    /// <summary>Whether drawing <paramref name="list"/> in <paramref name="view"/>, with <paramref name="problems"/> over it, gives the picture shown now.</summary>
    public bool Matches(DrawList list, in FrameView view, IReadOnlyList<string>? problems = null)
    {
        if (!_has || list.Count != _count || !view.Equals(_view) || !SameProblems(problems)) return false;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
            if (!Same(items[i], _items[i])) return false;
        return true;
    }

    /// <summary>Remembers a frame as the one presented.</summary>
    public void Remember(DrawList list, in FrameView view, IReadOnlyList<string>? problems = null)
    {
        if (_items.Length < list.Count) _items = new DrawItem[Math.Max(list.Count, _items.Length * 2)];
        list.Items.CopyTo(_items);
        Array.Clear(_items, list.Count, _count > list.Count ? _count - list.Count : 0); // drop stale sources
        for (var i = 0; i < list.Count; i++) _items[i].Source = null; // keep no component of an unloaded scene alive
        _count = list.Count;
        _view = view;
        if (!SameProblems(problems)) _problems = problems is { Count: > 0 } ? problems.ToArray() : null;
        _has = true;
    }

    /// <summary>Forgets the presented frame: the next one draws whatever it holds (the window's contents may be gone).</summary>
    public void Forget() => _has = false;

    private bool SameProblems(IReadOnlyList<string>? problems)
    {
        var count = problems?.Count ?? 0;
        if (count != (_problems?.Length ?? 0)) return false;
        for (var i = 0; i < count; i++)
            if (!string.Equals(problems![i], _problems![i], StringComparison.Ordinal)) return false;
        return true;
    }

    /// <summary>The same picture: every field the drawer reads.</summary>
    public static bool Same(in DrawItem a, in DrawItem b) =>
        a.Kind == b.Kind
        && a.Transform.Equals(b.Transform)
        && a.Size.Equals(b.Size)
        && a.Pivot.Equals(b.Pivot)
        && a.Color.Equals(b.Color)
        && a.Fill == b.Fill
        && a.FillAmount.Equals(b.FillAmount)
        && a.FillOrigin == b.FillOrigin
        && a.FillClockwise == b.FillClockwise
        && a.FontSize.Equals(b.FontSize)
        && a.Align == b.Align
        && string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
