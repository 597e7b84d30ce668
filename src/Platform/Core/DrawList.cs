/*
 * Collects a frame's draw items in an array that Clear keeps, so later frames allocate only to
 * outgrow it.
 */
namespace RescueStation.Platform;

/// <summary>A frame's draw items, reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>
    /// A ref held across Add may point into the array that Resize replaced.
    /// </summary>
    public ref DrawItem this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public void Add(in DrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}
