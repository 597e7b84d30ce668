using System.Runtime.InteropServices;

namespace RescueStation.Desktop.Art;

/// <summary>
/// One block of native memory that a scene change's pictures (read from the disk cache) and atlas pages are carved from,
/// kept from one scene change to the next. Memory fresh from the system costs a page fault for every 4 KiB written
/// (the kernel zeroes each page): at 3840 × 2160 a scene's 80 MiB of pictures and pages took some 20,000 faults, a
/// third of a switch. The block stays resident, so a later switch writes into memory that is already there.
/// <para>
/// A load takes the arena (<see cref="TryOpen"/>) while no picture of an earlier load is still alive, carves its
/// pictures from it (<see cref="TryTake"/>, from any thread), and closes it once it has allocated all it will
/// (<see cref="Close"/>); the pictures give their part back when disposed. A picture that does not fit, or is asked for
/// while the arena is not open to it, gets memory of its own as before, and the arena grows to what the load wanted, up
/// to <see cref="LimitBytes"/> (a few screens' worth of pixels, so the memory it keeps follows the window's size).
/// </para>
/// </summary>
public sealed unsafe class PictureArena : IDisposable
{
    private const int Alignment = 64;
    private readonly object _gate = new();
    private byte* _block;
    private long _capacity;
    private long _used;
    private long _wanted;
    private int _live;
    private bool _open;

    public PictureArena(long limitBytes) => LimitBytes = limitBytes;

    /// <summary>The most the arena keeps.</summary>
    public long LimitBytes { get; set; }

    /// <summary>Bytes of the block now kept.</summary>
    public long CapacityBytes => _capacity;

    /// <summary>Pictures carved from the arena that are not disposed yet.</summary>
    public int LivePictures => Volatile.Read(ref _live);

    /// <summary>
    /// Opens the arena for one load: true when no other load has it and every picture of the last one was let go (its
    /// block is then grown, first, to what the last load wanted, within the limit).
    /// </summary>
    public bool TryOpen()
    {
        lock (_gate)
        {
            if (_open || _live > 0) return false;
            var want = Math.Min(LimitBytes, Math.Max(_wanted, _capacity));
            if (want > _capacity || _capacity > LimitBytes)
            {
                if (_block is not null) NativeMemory.AlignedFree(_block);
                _block = want > 0 ? (byte*)NativeMemory.AlignedAlloc((nuint)want, Alignment) : null;
                _capacity = want;
            }
            _used = 0;
            _wanted = 0;
            _open = true;
            return true;
        }
    }

    /// <summary>Ends the load's carving: no more pictures come from the arena until the next <see cref="TryOpen"/>.</summary>
    public void Close()
    {
        lock (_gate) _open = false;
    }

    /// <summary>
    /// A picture of <paramref name="width"/> × <paramref name="height"/> in the arena (its pixels as the last user left
    /// them, unless <paramref name="zeroed"/>), or null when the arena is closed or full (the caller allocates on its own).
    /// </summary>
    public RasterImage? TryTake(int width, int height, float referenceWidth, float referenceHeight, bool zeroed)
    {
        var bytes = (long)width * height * 4;
        var size = (Math.Max(bytes, 1) + Alignment - 1) / Alignment * Alignment;
        byte* p;
        lock (_gate)
        {
            if (!_open) return null;
            _wanted += size;
            if (_block is null || _used + size > _capacity) return null;
            p = _block + _used;
            _used += size;
            _live++;
        }
        if (zeroed) new Span<byte>(p, (int)bytes).Clear();
        return RasterImage.InArena(width, height, p, referenceWidth, referenceHeight, this);
    }

    /// <summary>A picture carved from the arena was disposed.</summary>
    internal void Returned()
    {
        lock (_gate) _live--;
    }

    /// <summary>Frees the block (every picture of it must be let go first).</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_block is not null) NativeMemory.AlignedFree(_block);
            _block = null;
            _capacity = 0;
        }
    }
}
