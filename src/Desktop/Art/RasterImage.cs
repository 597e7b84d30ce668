using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RescueStation.Desktop.Art;

/// <summary>
/// A rasterised picture: premultiplied RGBA, 4 bytes a pixel, rows top to bottom.
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> is its size in reference pixels at scale 1
/// (an SVG's own width and height), whatever scale it was rasterised at.
/// <para>
/// Its pixels live in a managed array (<see cref="Pixels"/>), or, for the art the window loads (<see cref="Native"/>),
/// in native memory that <see cref="Dispose"/> gives back at once: a scene's pictures are read, packed, uploaded and let
/// go within a scene change, and the memory they took is the system's again the moment they are uploaded, without
/// waiting for a garbage collection (and without the collection's large-object pressure). <see cref="Data"/> reads
/// either kind.
/// </para>
/// </summary>
public sealed unsafe class RasterImage : IDisposable
{
    private readonly byte[]? _pixels;
    private byte* _native;
    private PictureArena? _arena; // the native pixels are the arena's: given back to it, not freed

    public RasterImage(int width, int height, byte[] pixels, float referenceWidth, float referenceHeight)
    {
        if (width < 0 || height < 0 || pixels.Length < width * height * 4) throw new ArgumentException("Pixel buffer is smaller than the size.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        GC.SuppressFinalize(this); // nothing native to free
    }

    private RasterImage(int width, int height, byte* native, float referenceWidth, float referenceHeight)
    {
        Width = width;
        Height = height;
        _native = native;
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
    }

    /// <summary>A picture whose pixels are native memory, zeroed (transparent); <see cref="Dispose"/> frees it.</summary>
    public static RasterImage Native(int width, int height, float referenceWidth, float referenceHeight)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture's size is not negative.");
        var bytes = (nuint)width * (nuint)height * 4;
        var p = (byte*)NativeMemory.AllocZeroed(Math.Max(bytes, 1));
        return new RasterImage(width, height, p, referenceWidth, referenceHeight);
    }

    /// <summary>A picture whose pixels are <paramref name="native"/>, part of <paramref name="arena"/>'s block (see <see cref="PictureArena.TryTake"/>).</summary>
    internal static RasterImage InArena(int width, int height, byte* native, float referenceWidth, float referenceHeight, PictureArena arena) =>
        new(width, height, native, referenceWidth, referenceHeight) { _arena = arena };

    /// <summary>A picture in native memory: from <paramref name="arena"/> when it is open and has room, else memory of its own.</summary>
    public static RasterImage Native(int width, int height, float referenceWidth, float referenceHeight, PictureArena? arena, bool zeroed) =>
        arena?.TryTake(width, height, referenceWidth, referenceHeight, zeroed) ?? Native(width, height, referenceWidth, referenceHeight);

    ~RasterImage() => Free();

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The managed pixels: the first <see cref="Width"/> × <see cref="Height"/> × 4 bytes (a reused buffer may be longer).
    /// A picture in native memory has none: read it through <see cref="Data"/>.
    /// </summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException("This picture's pixels are in native memory: read them through Data.");

    /// <summary>Whether the pixels are native memory (freed by <see cref="Dispose"/>).</summary>
    public bool IsNative => _pixels is null;

    /// <summary>The picture's <see cref="Width"/> × <see cref="Height"/> × 4 bytes, of either kind.</summary>
    public Span<byte> Data
    {
        get
        {
            if (_pixels is not null) return _pixels.AsSpan(0, Width * Height * 4);
            if (_native is null) throw new ObjectDisposedException(nameof(RasterImage), "The picture was let go: its pixels are gone.");
            return new Span<byte>(_native, Width * Height * 4);
        }
    }

    /// <summary>The bytes a picture of this size takes.</summary>
    public long ByteCount => (long)Width * Height * 4;

    public float ReferenceWidth { get; }
    public float ReferenceHeight { get; }

    private bool? _opaque;

    /// <summary>True when every pixel's alpha is 255 (worked out on first use; the pixels are not changed after that).</summary>
    public bool IsOpaque => _opaque ??= AllOpaque(Data);

    /// <summary>Frees native pixels now (a managed picture is left as it is). Safe to call twice.</summary>
    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        var p = _native;
        if (p is null) return;
        _native = null;
        if (_arena is { } arena) arena.Returned();
        else NativeMemory.Free(p);
    }

    /// <summary>Whether every pixel's alpha is 255: the pixels ANDed together a vector at a time, a block at a time (a
    /// full-screen background at 3840 × 2160 is 28 MiB, looked at while a scene starts).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool AllOpaque(ReadOnlySpan<byte> px)
    {
        const uint alpha = 0xFF000000u; // RGBA in memory: alpha is the high byte of a little-endian word
        var words = MemoryMarshal.Cast<byte, uint>(px[..(px.Length & ~3)]);
        var vectors = MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(words);
        const int block = 1024;
        for (var start = 0; start < vectors.Length; start += block)
        {
            var all = new System.Numerics.Vector<uint>(uint.MaxValue);
            foreach (var v in vectors.Slice(start, Math.Min(block, vectors.Length - start))) all &= v;
            for (var lane = 0; lane < System.Numerics.Vector<uint>.Count; lane++)
                if ((all[lane] & alpha) != alpha) return false;
        }
        for (var i = vectors.Length * System.Numerics.Vector<uint>.Count; i < words.Length; i++)
            if ((words[i] & alpha) != alpha) return false;
        return true;
    }

    /// <summary>A solid premultiplied colour.</summary>
    public static RasterImage Solid(int width, int height, byte r, byte g, byte b, byte a)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = (byte)(r * a / 255);
            px[i + 1] = (byte)(g * a / 255);
            px[i + 2] = (byte)(b * a / 255);
            px[i + 3] = a;
        }
        return new RasterImage(width, height, px, width, height);
    }

    /// <summary>
    /// What a missing or broken sprite shows: a magenta and white checker with a dark cross, clearly not art.
    /// </summary>
    public static RasterImage Placeholder(int size)
    {
        size = Math.Max(size, 8);
        var px = new byte[size * size * 4];
        var cell = Math.Max(2, size / 8);
        var thick = Math.Max(1f, size / 24f);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            var onCross = MathF.Abs(x - y) <= thick || MathF.Abs(x + y - (size - 1)) <= thick;
            var onBorder = x < thick || y < thick || x >= size - thick || y >= size - thick;
            (byte r, byte g, byte b) c = onCross || onBorder ? ((byte)40, (byte)0, (byte)40)
                : ((x / cell + y / cell) % 2 == 0 ? ((byte)255, (byte)0, (byte)255) : ((byte)255, (byte)255, (byte)255));
            px[i] = c.r;
            px[i + 1] = c.g;
            px[i + 2] = c.b;
            px[i + 3] = 255;
        }
        return new RasterImage(size, size, px, size, size);
    }
}
