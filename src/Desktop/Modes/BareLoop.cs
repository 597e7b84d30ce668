using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RescueStation.Desktop.Rendering;

namespace RescueStation.Desktop.Modes;

/// <summary>
/// The fair bare loop: the captured frame's GL work and nothing else. Per frame BeginDrawing, the same clears as the
/// game (the window in the background colour; with bars the items clipped to the viewport and the strips over the bars after), back-face culling off,
/// premultiplied blending, then the captured quads in order from the game's own atlas pages, each with the colour,
/// blending (on or off) and sampling (bilinear or nearest) the drawer gave it (a run of quads sharing them is one
/// texture bind, as in the game), EndDrawing. No runtime, no draw list, no transforms, no text layout.
/// </summary>
internal sealed class BareLoop
{
    private readonly DrawnQuad[] _quads;
    private readonly (int Start, int End)[] _runs;
    private readonly CapturedClear _clear;
    private readonly SpriteAtlas _atlas;

    public BareLoop(IReadOnlyList<DrawnQuad> quads, CapturedClear? clear, SpriteAtlas atlas)
    {
        _quads = quads.ToArray();
        _clear = clear ?? new CapturedClear(Raylib_cs.Color.Black, null);
        _atlas = atlas;
        var runs = new List<(int, int)>();
        for (var i = 0; i < _quads.Length;)
        {
            var j = i + 1;
            while (j < _quads.Length && SameState(_quads[i], _quads[j])) j++;
            runs.Add((i, j));
            i = j;
        }
        _runs = runs.ToArray();
    }

    private static bool SameState(in DrawnQuad a, in DrawnQuad b) => a.Page == b.Page && a.Blend == b.Blend && a.Nearest == b.Nearest && a.Bleed == b.Bleed;

    /// <summary>Runs one frame per element of <paramref name="times"/> and writes each frame's wall time there (ms).</summary>
    public void Run(Span<double> times)
    {
        var watch = new Stopwatch();
        for (var f = 0; f < times.Length; f++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear.Background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            var scissored = false;
            if (_clear.Scissor is { } box)
            {
                Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
                scissored = true;
            }
            var blending = true;
            foreach (var (start, end) in _runs)
            {
                var first = _quads[start];
                if (first.Bleed && scissored)
                {
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndScissorMode(); // the strips over the bars come last, outside the viewport's clip
                    scissored = false;
                }
                if (first.Blend != blending || _atlas.SamplesNearest(first.Page) != first.Nearest)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (first.Blend != blending)
                    {
                        if (first.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                        blending = first.Blend;
                    }
                    _atlas.SetNearestSampling(first.Page, first.Nearest);
                }
                var (w, h) = _atlas.PageSize(first.Page);
                var texelToUv = new Vector2(1f / w, 1f / h);
                Rlgl.SetTexture(_atlas.TextureId(first.Page));
                Rlgl.Begin((int)DrawMode.Quads);
                for (var i = start; i < end; i++)
                {
                    ref readonly var q = ref _quads[i];
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
                    Vertex(q.P0, q.T0 * texelToUv);
                    Vertex(q.P1, q.T1 * texelToUv);
                    Vertex(q.P2, q.T2 * texelToUv);
                    Vertex(q.P3, q.T3 * texelToUv);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive(); // culling and blending are state of the draw call: draw before changing them back
            if (!blending) Rlgl.EnableColorBlend();
            if (scissored) Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndDrawing();
            times[f] = watch.Elapsed.TotalMilliseconds;
        }
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
