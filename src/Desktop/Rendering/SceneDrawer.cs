using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RescueStation.Desktop.Art;
using RescueStation.Platform;
using RlColor = Raylib_cs.Color;

namespace RescueStation.Desktop.Rendering;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> into the window with rlgl: every item becomes textured quads from the
/// sprite atlas (plain rectangles use the page's white block, text uses glyphs in the atlas), transformed on the CPU
/// by the item's matrix and the camera, so any affine transform (rotation, scale, mirror, shear) draws exactly.
/// Blending is premultiplied alpha, matching the atlas. Counts texture binds per frame (a bench figure).
/// </summary>
public sealed class SceneDrawer
{
    private readonly SpriteAtlas _atlas;
    private readonly GlyphFont? _font;
    private readonly Vector2[] _fan = new Vector2[FillGeometry.MaxPoints];
    private int _boundPage = -1;
    private bool _inQuads;
    private readonly Dictionary<TextKey, CachedLayout> _textLayouts = new();
    private long _frame;
    private int _layoutAtlasVersion = -1;
    private bool _blendingOff;
    private RlColor _color;
    private float _opaqueMinArea;
    private PlannedItem[] _plan = new PlannedItem[64];

    /// <summary>
    /// An opaque item at full alpha that covers at least this share of the viewport draws with blending off (the software
    /// renderer then need not read the pixels under it); smaller ones are not worth the two extra draw calls.
    /// </summary>
    public const float UnblendedMinShare = 1f / 16f;

    public SceneDrawer(SpriteAtlas atlas, GlyphFont? font)
    {
        _atlas = atlas;
        _font = font;
    }

    /// <summary>Texture binds in the last drawn frame (the first bind counts).</summary>
    public int TextureSwitches { get; private set; }

    /// <summary>Draw items in the last drawn frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Quads sent in the last drawn frame.</summary>
    public int QuadsDrawn { get; private set; }

    /// <summary>Items of the last drawn frame not drawn because a later opaque picture covers every pixel they could touch.</summary>
    public int HiddenItems { get; private set; }

    /// <summary>Whether the last draw left out its clear (drawn over a backdrop, or a clip wholly under one opaque picture).</summary>
    public bool ClearSkipped { get; private set; }

    /// <summary>Draws that left out their clear so far (a bench figure).</summary>
    public long ClearsSkipped { get; private set; }

    /// <summary>Items of the last drawn frame drawn with blending off (large opaque pictures at full alpha).</summary>
    public int UnblendedItems { get; private set; }

    /// <summary>Items of the last drawn frame sampled nearest-texel (large pictures on whole pixels at one texel a pixel).</summary>
    public int NearestItems { get; private set; }

    /// <summary>
    /// When set, every quad drawn is also appended here (window corners and texels), so the bench can replay exactly the
    /// frame's geometry in a bare loop. Null (the default) captures nothing.
    /// </summary>
    public List<DrawnQuad>? Capture { get; set; }

    /// <summary>How the last frame drawn with <see cref="Capture"/> on cleared the window (the bench's bare loop clears the same way).</summary>
    public CapturedClear? LastClear { get; private set; }

    /// <summary>
    /// Draws the reference screen: the window in <paramref name="background"/>, then every item in list order, clipped to the
    /// viewport, then over the bars (if any) the backdrop's edges carried out to the window's (<see cref="EdgeBleed"/>).
    /// Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void Draw(DrawList list, Letterbox box, Vector2 cameraCenter, float orthoSize, Platform.Color background) =>
        Draw(list, box, cameraCenter, orthoSize, background, null);

    /// <summary>
    /// Draws the reference screen as <see cref="Draw(DrawList, Letterbox, Vector2, float, Platform.Color)"/> does, but
    /// only the window pixels inside <paramref name="clip"/> (x, y from the top left, width, height) when one is given:
    /// the rest of the target keeps what it holds. Every pixel inside is the one a whole frame draws there.
    /// </summary>
    public void Draw(DrawList list, Letterbox box, Vector2 cameraCenter, float orthoSize, Platform.Color background, PixelRect? clip) =>
        Draw(list, box, cameraCenter, orthoSize, background, clip, overBackdrop: false);

    /// <summary>
    /// Draws as <see cref="Draw(DrawList, Letterbox, Vector2, float, Platform.Color, PixelRect?)"/> does; with
    /// <paramref name="overBackdrop"/> the target already holds, inside <paramref name="clip"/>, the picture of the items
    /// drawn below <paramref name="list"/> (a <see cref="Backdrop"/> copied there): nothing is cleared and the list's
    /// items (and their strips over the bars) are drawn over it, so each pixel inside is the one a whole frame of the
    /// items below and these draws there. A clipped draw without a backdrop leaves out its clear when an opaque picture
    /// of the list covers every pixel of the clip (its pixels replace whatever the clear would have left).
    /// </summary>
    public void Draw(DrawList list, Letterbox box, Vector2 cameraCenter, float orthoSize, Platform.Color background, PixelRect? clip,
        bool overBackdrop)
    {
        ResetCounters();
        if (!_atlas.IsLoaded)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        // The whole window in the background colour, by one clear (far cheaper than filling a quad); with bars, the items are
        // clipped to the viewport and the backdrop's edges are then carried out over the bars (EdgeBleed).
        var vp = box.ViewportSize;
        int sx = (int)MathF.Round(box.Offset.X), sy = (int)MathF.Round(box.Offset.Y), sw = (int)MathF.Round(vp.X), sh = (int)MathF.Round(vp.Y);
        var fillsWindow = sx <= 0 && sy <= 0 && sw >= (int)box.WindowSize.X && sh >= (int)box.WindowSize.Y;
        var backgroundColor = Premultiply(background with { A = 1f });
        if (Capture is not null) LastClear = new CapturedClear(backgroundColor, fillsWindow ? null : (sx, sy, sw, sh));
        var scissored = !fillsWindow || clip is not null;
        var inside = new PixelRect(sx, sy, sw, sh);
        if (clip is { } c) inside = inside.Intersect(c);

        var items = list.Items;
        var plan = PlanAll(items, box, cameraCenter, orthoSize, new PixelRect(sx, sy, sw, sh), inside);

        if (clip is { } cl) Scissor(cl.X, cl.Y, cl.Width, cl.Height);
        ClearSkipped = overBackdrop || (clip is { } cc && inside == cc && DrawPlan.Covered(plan, cc)); // bar pixels are no item's
        if (ClearSkipped) ClearsSkipped++;
        else Raylib.ClearBackground(backgroundColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _strips.Clear();
        _bleed = !fillsWindow;
        _viewportLeftTop = new Vector2(sx, sy);
        _viewportSize = new Vector2(sw, sh);
        _windowSize = box.WindowSize;
        // Items stay on the viewport (what is parked off it stays hidden), and inside the clip.
        if (!fillsWindow) Scissor(inside.X, inside.Y, inside.Width, inside.Height);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            ref readonly var p = ref plan[i];
            if (p.Plan == ItemPlan.Skip) continue;
            if (p.Plan == ItemPlan.Draw) ItemsDrawn++;
            if (item.Kind == DrawKind.Text) DrawText(item, p.M);
            else DrawSprite(item, p);
        }

        EndQuads();
        Rlgl.DrawRenderBatchActive();
        if (!fillsWindow)
        {
            // The strips over the bars: off the viewport, but still inside the clip when one is given.
            if (clip is { } strips) Scissor(strips.X, strips.Y, strips.Width, strips.Height);
            else Raylib.EndScissorMode();
            DrawStrips();
        }
        EndDraw(scissored);
    }

    /// <summary>After a draw: blending back on, no scissor, the premultiplied blend ended, no texture bound, culling back.</summary>
    private void EndDraw(bool scissored)
    {
        if (_blendingOff) Rlgl.EnableColorBlend();
        _blendingOff = false;
        if (scissored) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A draw's counts start at nothing, and no page is bound yet.</summary>
    private void ResetCounters()
    {
        TextureSwitches = 0;
        StripsDrawn = 0;
        QuadsDrawn = 0;
        ItemsDrawn = 0;
        HiddenItems = 0;
        UnblendedItems = 0;
        NearestItems = 0;
        _boundPage = -1;
    }

    /// <summary>
    /// Draws <paramref name="list"/> over a backdrop already copied into every one of <paramref name="pieces"/> (window
    /// pixels that do not overlap; the viewport fills the window): nothing is cleared, and each item, in order, is drawn
    /// as <see cref="DrawPlan.OverPieces"/> says: once unclipped where all it can touch lies in the pieces (a spray's
    /// drops, in one batch), else scissored to each piece it reaches. Each pixel of the pieces is then the one a whole
    /// frame draws there, and no pixel outside them changes.
    /// </summary>
    public void DrawOverPieces(DrawList list, Letterbox box, Vector2 cameraCenter, float orthoSize, ReadOnlySpan<PixelRect> pieces)
    {
        ResetCounters();
        if (!_atlas.IsLoaded || pieces.IsEmpty) return;
        var vp = box.ViewportSize;
        int sx = (int)MathF.Round(box.Offset.X), sy = (int)MathF.Round(box.Offset.Y), sw = (int)MathF.Round(vp.X), sh = (int)MathF.Round(vp.Y);
        var items = list.Items;
        var viewport = new PixelRect(sx, sy, sw, sh);
        var plan = PlanAll(items, box, cameraCenter, orthoSize, viewport, viewport);
        ClearSkipped = true;
        ClearsSkipped++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _strips.Clear();
        _bleed = false;
        var scissored = false;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            ref readonly var p = ref plan[i];
            if (p.Plan != ItemPlan.Draw) continue;
            var how = item.Kind == DrawKind.Text ? PieceDraw.Clipped : DrawPlan.OverPieces(p.Touched, pieces);
            if (how == PieceDraw.None) continue;
            ItemsDrawn++;
            if (how == PieceDraw.Whole)
            {
                if (scissored)
                {
                    EndQuads();
                    Raylib.EndScissorMode();
                    scissored = false;
                }
                DrawOne(item, p);
                continue;
            }
            foreach (var piece in pieces)
            {
                if (item.Kind != DrawKind.Text && p.Touched.Intersect(piece).IsEmpty) continue;
                EndQuads();
                Scissor(piece.X, piece.Y, piece.Width, piece.Height);
                scissored = true;
                DrawOne(item, p);
            }
        }
        EndQuads();
        Rlgl.DrawRenderBatchActive();
        EndDraw(scissored);
    }

    private void DrawOne(in DrawItem item, in PlannedItem p)
    {
        if (item.Kind == DrawKind.Text) DrawText(item, p.M);
        else DrawSprite(item, p);
    }

    /// <summary>
    /// True while drawing into a target whose rows run top down in GL's own coordinates (the host's kept picture: its
    /// projection is flipped so that the renderer lays its pixels out as it lays out the window's, and rounds alike).
    /// </summary>
    public bool TopDownTarget { get; set; }

    /// <summary>Clips to window pixels (x, y from the top left) on the window or a top-down target.</summary>
    private void Scissor(int x, int y, int width, int height)
    {
        if (!TopDownTarget)
        {
            Raylib.BeginScissorMode(x, y, width, height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    /// <summary>Plans one item (<see cref="DrawPlan.PlanPicture"/>); a text is always drawn, a picture not yet in the atlas skipped.</summary>
    /// <summary>
    /// Plans every item of a draw into the window (<paramref name="viewport"/>, drawn within <paramref name="inside"/>) and
    /// marks those an opaque picture above hides; the plan is reused from draw to draw.
    /// </summary>
    private Span<PlannedItem> PlanAll(ReadOnlySpan<DrawItem> items, Letterbox box, Vector2 cameraCenter, float orthoSize, PixelRect viewport, PixelRect inside)
    {
        AgeLayouts();
        var toWindow = box.WorldToWindow(cameraCenter, orthoSize);
        var vp = box.ViewportSize;
        _opaqueMinArea = vp.X * vp.Y * UnblendedMinShare;
        if (_plan.Length < items.Length) _plan = new PlannedItem[Math.Max(items.Length, 2 * _plan.Length)];
        var plan = _plan.AsSpan(0, items.Length);
        var view = new PlanView(viewport, inside, box.Scale);
        for (var i = 0; i < items.Length; i++) PlanItem(items[i], toWindow, view, ref plan[i]);
        HiddenItems = DrawPlan.HideCovered(plan);
        return plan;
    }

    private void PlanItem(in DrawItem item, Matrix3x2 toWindow, in PlanView view, ref PlannedItem p)
    {
        p = default;
        p.M = item.Transform * toWindow;
        if (item.Color.A <= 0f)
        {
            p.Plan = ItemPlan.Skip;
            return;
        }
        if (item.Kind == DrawKind.Text) return; // glyphs may reach beyond the box: always drawn, never known to cover
        if (item.Sprite is null)
        {
            DrawPlan.PlanPicture(item, plain: true, default, 0, 0, view, ref p);
            return;
        }
        if (!_atlas.TrySprite(item.Sprite, out var region))
        {
            p.Plan = ItemPlan.Skip;
            return;
        }
        var (pageWidth, pageHeight) = _atlas.PageSize(region.Page);
        DrawPlan.PlanPicture(item, plain: false, region, pageWidth, pageHeight, view, ref p);
    }

    private void DrawSprite(in DrawItem item, in PlannedItem p)
    {
        var region = item.Sprite is null ? _atlas.White(_boundPage) : p.Region;
        var m = p.M;
        var origin = -item.Pivot * item.Size;
        if (p.Plan == ItemPlan.StripsOnly)
        {
            if (_bleed && item.Fill == FillMethod.None) CollectStrips(m, origin, item.Size, region, item.Sprite is null, Premultiply(item.Color));
            return;
        }
        var n = FillGeometry.Build(item.Fill, item.FillAmount, item.FillOrigin, item.FillClockwise, _fan);
        if (n < 3) return;
        var large = MathF.Abs(m.GetDeterminant() * item.Size.X * item.Size.Y) >= _opaqueMinArea;
        var blend = !(large && region.Opaque && item.Color.A >= 1f);
        var nearest = large && item.Fill == FillMethod.None && p.Aligned;
        if (!blend) UnblendedItems++;
        if (nearest) NearestItems++;
        Use(region.Page, blend, nearest);
        var c = Premultiply(item.Color);
        if (_bleed && item.Fill == FillMethod.None) CollectStrips(m, origin, item.Size, region, item.Sprite is null, c);
        Rlgl.CheckRenderBatchLimit(4 * ((n - 1) / 2));
        Rlgl.Color4ub(c.R, c.G, c.B, c.A); // rlgl gives every vertex the current colour: once an item is enough
        _color = c;
        for (var i = 1; i < n - 1; i += 2)
        {
            var a = _fan[0];
            var b = _fan[i];
            var d = _fan[i + 1];
            var e = _fan[Math.Min(i + 2, n - 1)];
            Quad(m, origin, item.Size, region, a, b, d, e);
        }
    }

    private readonly List<(EdgeBleed.Strip Strip, int Page, RlColor Color)> _strips = new();
    private readonly EdgeBleed.Strip[] _itemStrips = new EdgeBleed.Strip[4];
    private bool _bleed;
    private Vector2 _viewportLeftTop, _viewportSize, _windowSize;

    /// <summary>Strips drawn over the bars in the last drawn frame (0 when the viewport fills the window).</summary>
    public int StripsDrawn { get; private set; }

    private void CollectStrips(Matrix3x2 m, Vector2 origin, Vector2 size, AtlasRegion region, bool plain, RlColor color)
    {
        var (w, h) = _atlas.PageSize(region.Page);
        var n = EdgeBleed.Build(m, origin, size, region, plain, w, h, _viewportLeftTop, _viewportSize, _windowSize, _itemStrips);
        for (var i = 0; i < n; i++) _strips.Add((_itemStrips[i], region.Page, color));
    }

    /// <summary>The strips over the bars, in the order of their items (a veil's strip over the backdrop's), blended, bilinear.</summary>
    private void DrawStrips()
    {
        StripsDrawn = _strips.Count;
        foreach (var (s, page, color) in _strips)
        {
            Use(page, blend: true, nearest: false);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            _color = color;
            var p0 = new Vector2(s.Left, s.Top);
            var p1 = new Vector2(s.Left, s.Bottom);
            var p2 = new Vector2(s.Right, s.Bottom);
            var p3 = new Vector2(s.Right, s.Top);
            StripVertex(p0, s.UvTopLeft);
            StripVertex(p1, s.UvBottomLeft);
            StripVertex(p2, s.UvBottomRight);
            StripVertex(p3, s.UvTopRight);
            QuadsDrawn++;
            if (Capture is { } capture)
            {
                var (w, h) = _atlas.PageSize(page);
                var texels = new Vector2(w, h);
                capture.Add(new DrawnQuad(p0, p1, p2, p3, s.UvTopLeft * texels, s.UvBottomLeft * texels, s.UvBottomRight * texels,
                    s.UvTopRight * texels, page, true, _atlas.SamplesNearest(page), color, Bleed: true));
            }
        }
        EndQuads();
        Rlgl.DrawRenderBatchActive();
    }

    private static void StripVertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>One quad of the item's rectangle; the caller has bound its page, set its colour and made room in the batch.</summary>
    private void Quad(Matrix3x2 m, Vector2 origin, Vector2 size, AtlasRegion r, Vector2 n0, Vector2 n1, Vector2 n2, Vector2 n3)
    {
        var p0 = Vertex(m, origin, size, r, n0, out var t0);
        var p1 = Vertex(m, origin, size, r, n1, out var t1);
        var p2 = Vertex(m, origin, size, r, n2, out var t2);
        var p3 = Vertex(m, origin, size, r, n3, out var t3);
        QuadsDrawn++;
        if (Capture is { } capture)
        {
            var (w, h) = _atlas.PageSize(r.Page);
            var texels = new Vector2(w, h);
            capture.Add(new DrawnQuad(p0, p1, p2, p3, t0 * texels, t1 * texels, t2 * texels, t3 * texels,
                r.Page, !_blendingOff, _atlas.SamplesNearest(r.Page), _color));
        }
    }

    /// <summary>One vertex at normalised point <paramref name="n"/> of the item's rectangle (0,0 bottom-left), with its matching texture point.</summary>
    private static Vector2 Vertex(Matrix3x2 m, Vector2 origin, Vector2 size, AtlasRegion r, Vector2 n, out Vector2 uv)
    {
        var local = origin + n * size;
        var p = Vector2.Transform(local, m);
        uv = new Vector2(r.U0 + n.X * (r.U1 - r.U0), r.V1 - n.Y * (r.V1 - r.V0));
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
        return p;
    }

    private void DrawText(in DrawItem item, Matrix3x2 m)
    {
        if (_font is null || string.IsNullOrEmpty(item.Text) || item.FontSize <= 0) return;
        var glyphs = Layout(item, _font);
        if (glyphs.Length == 0) return;
        var c = Premultiply(item.Color);
        Rlgl.CheckRenderBatchLimit(4 * glyphs.Length);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        _color = c;
        foreach (var g in glyphs)
        {
            Use(g.Region.Page, blend: true, nearest: false);
            Quad(m, g.Origin, g.Size, g.Region, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        }
    }

    /// <summary>
    /// The glyph rectangles of a text item in its local space, laid out once and kept while the same text (the same string
    /// object) is drawn with the same size, box and alignment; dropped when the atlas changes or after a second unused.
    /// </summary>
    private GlyphQuad[] Layout(in DrawItem item, GlyphFont font)
    {
        var key = new TextKey(item.Text!, item.FontSize, item.Size, item.Pivot, item.Align);
        if (_textLayouts.TryGetValue(key, out var cached))
        {
            cached.LastUsed = _frame;
            return cached.Glyphs;
        }
        var glyphs = new List<GlyphQuad>(item.Text!.Length);
        var text = item.Text.AsSpan();
        var lineCount = 1;
        foreach (var ch in text) if (ch == '\n') lineCount++;
        var fontSize = TextLayout.FittedFontSize(font, text, item.Size, item.FontSize); // text too long for its box shrinks
        var scale = fontSize / font.LineHeight;
        var margin = GlyphSmoother.Margin * scale;
        var line = 0;
        while (true)
        {
            var nl = text.IndexOf('\n');
            var segment = nl < 0 ? text : text[..nl];
            var width = TextLayout.LineWidth(font, segment, fontSize);
            var pen = TextLayout.LineOrigin(item.Size, item.Pivot, item.Align, width, line, lineCount, fontSize);
            foreach (var rune in segment.EnumerateRunes())
            {
                var adv = font.Advance(rune.Value) * scale;
                var name = font.GlyphName(rune.Value);
                if (name is not null && _atlas.TryGlyph(name, out var region))
                {
                    // The glyph's picture spans its advance plus the margin on every side; its top is the line's top.
                    var origin = new Vector2(pen.X - margin, pen.Y - fontSize - margin);
                    var size = new Vector2(adv + 2 * margin, fontSize + 2 * margin);
                    glyphs.Add(new GlyphQuad(origin, size, region));
                }
                pen.X += adv + font.Spacing * scale;
            }
            if (nl < 0) break;
            text = text[(nl + 1)..];
            line++;
        }
        var laidOut = glyphs.ToArray();
        _textLayouts[key] = new CachedLayout(laidOut) { LastUsed = _frame };
        return laidOut;
    }

    /// <summary>Once a frame: forgets every layout when the atlas changed (regions moved), and now and then the ones not drawn lately.</summary>
    private void AgeLayouts()
    {
        _frame++;
        if (_atlas.Version != _layoutAtlasVersion)
        {
            _textLayouts.Clear();
            _layoutAtlasVersion = _atlas.Version;
            return;
        }
        if (_frame % LayoutLifetimeFrames != 0) return;
        foreach (var (key, layout) in _textLayouts)
            if (_frame - layout.LastUsed > LayoutLifetimeFrames) _textLayouts.Remove(key);
    }

    private const int LayoutLifetimeFrames = 60;

    private readonly record struct GlyphQuad(Vector2 Origin, Vector2 Size, AtlasRegion Region);

    private sealed class CachedLayout(GlyphQuad[] glyphs)
    {
        public GlyphQuad[] Glyphs { get; } = glyphs;

        public long LastUsed { get; set; }
    }

    /// <summary>A text item's layout inputs; the text by identity, so a lookup costs no pass over its characters.</summary>
    private readonly struct TextKey(string text, float fontSize, Vector2 size, Vector2 pivot, TextAlign align) : IEquatable<TextKey>
    {
        private readonly string _text = text;
        private readonly float _fontSize = fontSize;
        private readonly Vector2 _size = size;
        private readonly Vector2 _pivot = pivot;
        private readonly TextAlign _align = align;

        public bool Equals(TextKey other) => ReferenceEquals(_text, other._text) && _fontSize == other._fontSize && _size == other._size
                                             && _pivot == other._pivot && _align == other._align;

        public override bool Equals(object? obj) => obj is TextKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_text), _fontSize, _size, _pivot, _align);
    }

    /// <summary>
    /// Binds <paramref name="page"/> for the next quads with blending on or off and the page sampling the nearest texel
    /// or four (bilinear). A change of either is made between draw calls (the batch so far is drawn first); a page keeps
    /// the filter it was last given, so a page whose pictures always land aligned (a background) is set once. Both change
    /// only the cost: an opaque picture at full alpha replaces what is under it with blending or without; and where every
    /// pixel centre falls on a texel centre, bilinear filtering reads exactly that texel.
    /// </summary>
    private void Use(int page, bool blend, bool nearest)
    {
        var blendChange = blend == _blendingOff;
        var filterChange = _atlas.SamplesNearest(page) != nearest;
        if (blendChange || filterChange)
        {
            EndQuads();
            Rlgl.DrawRenderBatchActive();
            if (blendChange)
            {
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                _blendingOff = !blend;
            }
            if (filterChange) _atlas.SetNearestSampling(page, nearest);
        }
        Bind(page);
    }

    /// <summary>
    /// True when a rectangle lands on the window upright, unmirrored, one texel to a pixel and on whole pixels, so that
    /// each pixel centre samples a texel centre: a rectangle from
    /// <paramref name="origin"/> to origin + <paramref name="size"/> in local space (y up), drawn by <paramref name="m"/>
    /// (local to window pixels, y down) with region <paramref name="r"/> of a page of the given size.
    /// </summary>
    internal static bool TexelAligned(Matrix3x2 m, Vector2 origin, Vector2 size, AtlasRegion r, int pageWidth, int pageHeight)
    {
        const float tolerance = 1e-3f;
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f || m.M11 <= 0f || m.M22 >= 0f) return false;
        var width = m.M11 * size.X;
        var height = -m.M22 * size.Y;
        if (MathF.Abs(width - (r.U1 - r.U0) * pageWidth) > tolerance || MathF.Abs(height - (r.V1 - r.V0) * pageHeight) > tolerance) return false;
        var left = origin.X * m.M11 + m.M31;
        var top = (origin.Y + size.Y) * m.M22 + m.M32;
        return MathF.Abs(left - MathF.Round(left)) <= tolerance && MathF.Abs(top - MathF.Round(top)) <= tolerance;
    }

    private void Bind(int page)
    {
        if (page == _boundPage && _inQuads) return;
        EndQuads();
        if (page != _boundPage)
        {
            _boundPage = page;
            TextureSwitches++;
        }
        Rlgl.SetTexture(_atlas.TextureId(page));
        Rlgl.Begin((int)DrawMode.Quads);
        _inQuads = true;
    }

    private void EndQuads()
    {
        if (!_inQuads) return;
        Rlgl.End();
        _inQuads = false;
    }

    private static RlColor Premultiply(Platform.Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(
            (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * a * 255f),
            (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * a * 255f),
            (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * a * 255f),
            (byte)MathF.Round(a * 255f));
    }
}
