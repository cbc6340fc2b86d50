/*
 * Draws a camera's blended items in the order the draw list gives them. For each entry, the kind
 * picks a registry list and the index picks the object in it; meshes go to the shared mesh drawer,
 * while billboards, particles and labels become textured quads here. Depth writes are off for the
 * whole loop, and blend mode, depth writes and culling are set back once after it. The quad
 * methods flush raylib's batch before returning, so quads reach the screen in their turn among the
 * meshes.
 */
using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The blended part of a camera's picture, farthest first without writing depth: transparent meshes, billboards, particles and world text.</summary>
internal sealed unsafe class TransparentPass
{
    readonly GpuCache _gpu;
    readonly MeshDrawer _meshes;

    public TransparentPass(GpuCache gpu, MeshDrawer meshes)
    {
        _gpu = gpu;
        _meshes = meshes;
    }

    /// <summary>
    /// Does no sorting: entries must arrive farthest first, and the registry lists must still match
    /// the indices stored in them. An empty list returns before any render state changes.
    /// </summary>
    public void Draw(DrawList list, Transform view)
    {
        var items = list.Transparent;
        if (items.Length == 0) return;
        var renderers = RenderBackend.Renderers;
        var boards = RenderBackend.Billboards;
        var emitters = RenderBackend.Emitters;
        var labels = RenderBackend.Labels;
        var right = view.Right;
        var up = view.Up;
        Rlgl.DisableDepthMask();
        for (int k = 0; k < items.Length; k++)
        {
            var it = items[k];
            switch (it.Kind)
            {
                case DrawableKind.Mesh:
                    {
                        var r = renderers[it.Index];
                        // Set per item, because neighbours in distance order can differ between
                        // additive and alpha blending.
                        WorldQuads.BlendFor(r.Material!.Additive);
                        _meshes.Draw(r.Mesh!, r.Material!, r.Transform.LocalToWorldMatrix);
                        break;
                    }
                case DrawableKind.Billboard:
                    DrawBillboard(boards[it.Index], right, up);
                    _meshes.Calls++;
                    break;
                case DrawableKind.Particles:
                    DrawParticles(emitters[it.Index], right, up);
                    _meshes.Calls++;
                    break;
                case DrawableKind.Label:
                    DrawLabel(labels[it.Index]);
                    _meshes.Calls++;
                    break;
            }
        }
        // One end is enough for all the begins above, since raylib's blend modes replace each
        // other and do not nest.
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawBillboard(Billboard bb, Vector3 right, Vector3 up)
    {
        Rlgl.DisableBackfaceCulling();
        WorldQuads.BlendFor(bb.Additive);
        uint tex = _gpu.Get(bb.Texture ?? _gpu.GlowTexture).Id;
        // Quads take half extents: a size of 2 by 1 reaches 1 along the camera's right and 0.5
        // along its up.
        WorldQuads.Quad(tex, bb.Transform.Position, right * (bb.Size.X * 0.5f), up * (bb.Size.Y * 0.5f), RenderColors.ToRaylib(bb.Color));
        Rlgl.DrawRenderBatchActive();
    }

    void DrawParticles(ParticleEmitter e, Vector3 right, Vector3 up)
    {
        var ps = e.Particles;
        if (ps.IsEmpty) return;
        Rlgl.DisableBackfaceCulling();
        WorldQuads.BlendFor(e.Additive);
        uint tex = _gpu.Get(e.Texture ?? _gpu.GlowTexture).Id;
        // Makes room for four vertices a particle before the quads begin.
        Rlgl.CheckRenderBatchLimit(ps.Length * 4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < ps.Length; i++)
        {
            float life = ps[i].Life01;
            var c = RenderColors.ToRaylib(e.ColorAt(life));
            float half = e.SizeAt(life) * 0.5f;
            WorldQuads.Vertices(ps[i].Position, right * half, up * half, c, 0, 0, 1, 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    void DrawLabel(TextLabel l)
    {
        var font = _gpu.Get(l.Font ?? Engine.Font.Default);
        if (font == null) return;
        var t = l.Transform;
        var s = t.LossyScale;
        float size = l.Size * s.Y;
        var up = t.Up;
        var f = font.Font;
        // World units per font pixel: size 0.5 with a base size of 32 gives 1/64.
        float scale = size / f.BaseSize;
        string text = l.Text;
        // Lines run down from the object; each line is aligned on its own.
        Rlgl.DisableBackfaceCulling();
        WorldQuads.BlendFor(false);
        var c = RenderColors.ToRaylib(l.Color);
        float tw = f.Texture.Width, th = f.Texture.Height;
        int lineStart = 0;
        float y = size * 0.5f; // the first line is centred on the object
        Rlgl.SetTexture(f.Texture.Id);
        // Equality lets an empty last line through; lineStart then becomes Length + 1, which ends
        // the loop.
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(lineStart, end - lineStart);
            float width = font.Measure(line, size).X;
            // Alignment 0 starts the line at the object, 1 ends it there; a width of 4 at 0.5
            // starts at -2.
            float x = -width * Math.Clamp(l.Alignment, 0f, 1f);
            Rlgl.CheckRenderBatchLimit(line.Length * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < line.Length; i++)
            {
                int gi = Raylib.GetGlyphIndex(f, line[i]);
                var g = f.Glyphs[gi];
                var rec = f.Recs[gi];
                if (line[i] != ' ')
                {
                    float pad = f.GlyphPadding;
                    float gx = x + (g.OffsetX - pad) * scale;
                    float gy = y - (g.OffsetY - pad) * scale; // from the line's top, downwards
                    // The quad and its texture rectangle grow by the same padding on each side, so
                    // the glyph keeps its scale: 10 pixels with padding 4 become 18.
                    float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                    var center = t.Position + t.Right * (gx + gw * 0.5f) + up * (gy - gh * 0.5f);
                    WorldQuads.Vertices(center, t.Right * (gw * 0.5f), up * (gh * 0.5f), c,
                        (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                }
                // A glyph without an advance moves on by its rectangle's width.
                x += (g.AdvanceX != 0 ? g.AdvanceX : rec.Width) * scale;
            }
            Rlgl.End();
            y -= size;
            lineStart = end + 1;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }
}
