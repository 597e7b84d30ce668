using RescueStation.Platform;
using Raylib_cs;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// The still bottom of a calm frame, kept drawn: the picture of the draw list's lowest items (those below the first
/// that keeps changing: the drops of a spray, drifting water) in a render texture of the window's size. A calm frame
/// then draws each changed region as one opaque copy of the backdrop's pixels there, texel for pixel, and over it only
/// the items above (<see cref="Above"/>) that reach into the region, instead of every layer under them again.
/// The backdrop is compared with each frame's bottom items as the window's picture is compared with the whole frame
/// (<see cref="PresentedFrame"/>): where a bottom item moved (a cloud's paced step) only that part of it is drawn again;
/// a new view (window size, camera, atlas) or a changed text draws it whole. How many items it holds follows what the
/// recent frames changed (<see cref="BackdropSplit"/>). Drawn top down, as the host's kept picture is, so that its
/// pixels are the window's own.
/// </summary>
public sealed class Backdrop : IDisposable
{
    private readonly IBackdropTarget _target;
    private readonly PresentedFrame _shown = new();
    private readonly DrawList _below = new();
    private readonly DrawList _reaching = new();
    private readonly List<PixelRect> _regions = new(PresentedFrame.MaxRegions + 2);
    private int _framesSinceBuild;

    public Backdrop(SceneDrawer drawer) : this(new TextureBackdrop(drawer)) { }

    /// <summary>A backdrop kept in <paramref name="target"/> (the game's: a render texture; a test's: a stand-in).</summary>
    internal Backdrop(IBackdropTarget target) => _target = target;

    /// <summary>
    /// Items that change in every frame may stay in the backdrop while they are at most <see cref="PatchItems"/> and
    /// what they change is at most this share of the window (1/8): their parts of the backdrop are drawn again, under
    /// the items above (<see cref="PresentedFrame.StillBelow"/>).
    /// </summary>
    public const int PatchShare = 8;

    /// <inheritdoc cref="PatchShare"/>
    public const int PatchItems = 2;

    /// <summary>The split between the backdrop and the items drawn over it, from the frames' changes.</summary>
    public BackdropSplit Split { get; } = new();

    /// <summary>How many of the frame's items that draw in the viewport the backdrop holds (0: none, no backdrop).</summary>
    public int Holds { get; private set; }

    /// <summary>The items of the frame above the backdrop, in order (after <see cref="Update"/> gave true).</summary>
    public DrawList Above { get; } = new();

    /// <summary>Times the backdrop was drawn whole, and times only its changed parts were drawn (bench and test figures).</summary>
    public int Builds { get; private set; }

    public int Patches { get; private set; }

    /// <summary>Whether a picture is held (false once dropped).</summary>
    public bool HasTexture => _target.Width > 0;

    /// <summary>
    /// Brings the backdrop up to the frame <paramref name="list"/> in <paramref name="view"/>, whose first changed item
    /// (against the picture shown) is its on-screen item number <paramref name="firstChange"/>, and splits the frame
    /// into it and <see cref="Above"/>. Call outside any drawing into the window or another texture. False when the
    /// frame is drawn without a backdrop (the lowest item keeps changing).
    /// </summary>
    public bool Update(DrawList list, in FrameView view, int firstChange)
    {
        Split.Note(firstChange);
        var wanted = Split.Wanted;
        var w = (int)view.Box.WindowSize.X;
        var h = (int)view.Box.WindowSize.Y;
        var whole = !_shown.HasFrame || _target.Width != w || _target.Height != h;
        if (whole || (wanted != Holds && _framesSinceBuild >= BackdropSplit.History))
        {
            if (Holds != wanted) _shown.Forget();
            Holds = wanted;
        }
        if (Holds == 0)
        {
            Drop();
            return false;
        }
        var at = PresentedFrame.IndexOfOnScreen(list, view, Holds);
        _below.Clear();
        Above.Clear();
        var items = list.Items;
        for (var i = 0; i < at; i++) _below.Add(items[i]);
        for (var i = at; i < items.Length; i++) Above.Add(items[i]);

        if (_target.Width != w || _target.Height != h)
        {
            _target.Resize(w, h);
            _shown.Forget();
        }
        _framesSinceBuild++;
        if (_shown.ChangedRegions(_below, view, null, _regions))
        {
            long area = 0;
            foreach (var r in _regions) area += r.Area;
            if (area < (long)w * h / 2)
            {
                if (area > 0)
                {
                    Patches++;
                    var fills = view.Box.Offset.X <= 0 && view.Box.Offset.Y <= 0;
                    _target.Begin();
                    foreach (var r in _regions)
                    {
                        if (fills) PresentedFrame.ItemsReaching(_below, view, r, _reaching);
                        _target.Draw(fills ? _reaching : _below, view, r);
                    }
                    _target.End();
                    _shown.Remember(_below, view);
                }
                return true;
            }
        }
        Builds++;
        _framesSinceBuild = 0;
        _target.Begin();
        _target.Draw(_below, view, null);
        _target.End();
        _shown.Remember(_below, view);
        return true;
    }

    /// <summary>
    /// Draws a calm frame's changed <paramref name="regions"/> over the backdrop (after <see cref="Update"/> gave true, a
    /// viewport that fills the window): the regions are cut into pieces that do not overlap (<see cref="CutApart"/>),
    /// the backdrop's pixels of every piece are copied onto the target (one batch, texel for pixel, blending off), and
    /// then <paramref name="drawAbove"/> draws <see cref="Above"/> over the pieces without clearing them, each item once
    /// where all it can touch lies in them (<see cref="DrawPlan.OverPieces"/>). Every pixel of the regions then holds
    /// what the whole frame draws there: a spray's drops are drawn once each, not once for every region they reach.
    /// </summary>
    public void DrawRegions(List<PixelRect> regions, Action<DrawList, List<PixelRect>> drawAbove)
    {
        CutApart(regions, _pieces);
        _target.CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces));
        drawAbove(Above, _pieces);
    }

    /// <summary>
    /// Draws the backdrop's pixels inside <paramref name="r"/> (window pixels, from the top left) onto the target, texel
    /// for pixel, with blending off: afterwards the target holds there exactly what drawing the backdrop's items would.
    /// </summary>
    public void CopyTo(PixelRect r) => _target.CopyTo([r]);

    private readonly List<PixelRect> _pieces = new(4 * PresentedFrame.MaxRegions);

    /// <summary>
    /// Puts into <paramref name="pieces"/> rectangles that cover exactly the pixels of <paramref name="regions"/>, none
    /// overlapping another: each region in turn, less the pixels of the pieces before it (where a region overlaps an
    /// earlier piece, up to four bands of it are kept: above, below, left and right of the overlap).
    /// </summary>
    public static void CutApart(List<PixelRect> regions, List<PixelRect> pieces)
    {
        pieces.Clear();
        foreach (var region in regions)
        {
            if (region.IsEmpty) continue;
            var start = pieces.Count;
            pieces.Add(region);
            // The new region's parts (from start on) cut by every earlier piece in turn.
            for (var k = 0; k < start; k++)
            {
                var q = pieces[k];
                for (var p = start; p < pieces.Count;)
                {
                    var r = pieces[p];
                    var o = r.Intersect(q);
                    if (o.IsEmpty) { p++; continue; }
                    pieces[p] = pieces[^1];
                    pieces.RemoveAt(pieces.Count - 1);
                    int bottom = r.Y + r.Height, oBottom = o.Y + o.Height, right = r.X + r.Width, oRight = o.X + o.Width;
                    // The bands lie outside q: the loop passes over them here and cuts them by the later pieces.
                    if (o.Y > r.Y) pieces.Add(r with { Height = o.Y - r.Y });
                    if (oBottom < bottom) pieces.Add(r with { Y = oBottom, Height = bottom - oBottom });
                    if (o.X > r.X) pieces.Add(new PixelRect(r.X, o.Y, o.X - r.X, o.Height));
                    if (oRight < right) pieces.Add(new PixelRect(oRight, o.Y, right - oRight, o.Height));
                }
            }
        }
    }

    /// <summary>Frees the picture (a frame that is not calm draws whole); the next calm frame draws the backdrop whole again.</summary>
    public void Drop()
    {
        _target.Resize(0, 0);
        _shown.Forget();
    }

    public void Dispose() => Drop();
}

/// <summary>Where a <see cref="Backdrop"/> keeps its picture, and how it is drawn and copied.</summary>
internal interface IBackdropTarget
{
    /// <summary>The picture's size (0 × 0: none held).</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Holds a picture of this size (its pixels undefined until drawn), or none for 0 × 0.</summary>
    void Resize(int width, int height);

    /// <summary>Begins and ends drawing into the picture (outside any other drawing).</summary>
    void Begin();

    void End();

    /// <summary>Draws <paramref name="list"/> into the picture, whole or clipped to <paramref name="clip"/>, as a frame is drawn.</summary>
    void Draw(DrawList list, in FrameView view, PixelRect? clip);

    /// <summary>Copies the picture's pixels inside each rectangle onto the current target, texel for pixel.</summary>
    void CopyTo(ReadOnlySpan<PixelRect> rects);
}

/// <summary>The game's backdrop: a top-down render texture of the window's size, drawn by the scene drawer.</summary>
internal sealed class TextureBackdrop(SceneDrawer drawer) : IBackdropTarget
{
    private RenderTexture2D _texture;

    public int Width => _texture.Id == 0 ? 0 : _texture.Texture.Width;

    public int Height => _texture.Id == 0 ? 0 : _texture.Texture.Height;

    public void Resize(int width, int height)
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = width > 0 && height > 0 ? TopDownTexture.Load(width, height) : default;
    }

    public void Begin() => TopDownTexture.Begin(_texture, drawer);

    public void End() => TopDownTexture.End(drawer);

    public void Draw(DrawList list, in FrameView view, PixelRect? clip) =>
        drawer.Draw(list, view.Box, view.CameraCenter, view.OrthoSize, view.Background, clip);

    public void CopyTo(ReadOnlySpan<PixelRect> rects)
    {
        if (rects.IsEmpty) return;
        var w = (float)_texture.Texture.Width;
        var h = (float)_texture.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling(); // a top-down target turns the quad's winding round
        Rlgl.SetTexture(_texture.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in rects)
        {
            Rlgl.CheckRenderBatchLimit(4);
            float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
            Vertex(x0, y0, w, h);
            Vertex(x0, y1, w, h);
            Vertex(x1, y1, w, h);
            Vertex(x1, y0, w, h);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    private static void Vertex(float x, float y, float w, float h)
    {
        Rlgl.TexCoord2f(x / w, y / h);
        Rlgl.Vertex2f(x, y);
    }

}

/// <summary>
/// How many of a calm frame's items (those that draw in the viewport, in order) the backdrop holds: as many as lie
/// below the first item that changed, in all but <see cref="BelowMayChange"/> of the last <see cref="History"/> drawn
/// frames. So what changes in (nearly) every frame, such as a spray's drops or drifting water, is drawn over the
/// backdrop, while a cloud that steps now and then stays in it (the backdrop draws again only where it moved).
/// Until <see cref="History"/> frames are known, below the lowest change of any of them.
/// </summary>
public sealed class BackdropSplit
{
    /// <summary>Drawn frames whose lowest change counts.</summary>
    public const int History = 8;

    /// <summary>Of those, how many may change an item of the backdrop.</summary>
    public const int BelowMayChange = 2;

    private readonly int[] _recent = new int[History];
    private readonly int[] _sorted = new int[History];
    private int _count;
    private int _next;

    /// <summary>Notes a drawn frame whose first changed item is its on-screen item number <paramref name="firstChange"/>.</summary>
    public void Note(int firstChange)
    {
        _recent[_next] = Math.Max(0, firstChange);
        _next = (_next + 1) % History;
        if (_count < History) _count++;
    }

    /// <summary>Forgets the frames noted (a new scene, input).</summary>
    public void Reset() => _count = _next = 0;

    /// <summary>How many items the backdrop should hold now (0 before any frame is noted).</summary>
    public int Wanted
    {
        get
        {
            if (_count == 0) return 0;
            Array.Copy(_recent, _sorted, _count);
            Array.Sort(_sorted, 0, _count);
            return _count < History ? _sorted[0] : _sorted[BelowMayChange];
        }
    }
}

/// <summary>
/// A render texture of the window's size drawn with the window's rows top down (the projection flipped), as the
/// software renderer lays out the window itself: the same pixels then round alike in both (drawn bottom up, a few
/// blended pixels a frame came out one level off). RGB, no alpha (the window's own pixels have none).
/// </summary>
internal static class TopDownTexture
{
    public static unsafe RenderTexture2D Load(int w, int h)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8;
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, format, 1), Width = w, Height = h, Format = format, Mipmaps = 1 };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return rt;
    }

    public static void Begin(RenderTexture2D target, SceneDrawer drawer)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, target.Texture.Width, 0, target.Texture.Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        drawer.TopDownTarget = true;
    }

    public static void End(SceneDrawer drawer)
    {
        drawer.TopDownTarget = false;
        Raylib.EndTextureMode();
    }
}
