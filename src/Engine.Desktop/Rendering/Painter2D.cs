/*
 * Draws rectangles, textures, triangles and text in pixels counted from the bottom-left, turning Y
 * over against Height for raylib. Begin sets the size and the render state, the drawing calls
 * follow, and End flushes them and restores culling. Textures and fonts come from the shared
 * GpuCache at the moment of drawing. Clips form a stack in which a nested clip is cut to its
 * parent, and the batch is flushed whenever the clip changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The 2D painter over the finished picture: converts the engine's bottom-left pixels to raylib's top-left ones.</summary>
internal sealed class Painter2D : I2DPainter
{
    readonly GpuCache _gpu;
    /// <summary>
    /// Holds clips already cut to their parents, in bottom-left pixels, so the top entry alone
    /// describes the visible area.
    /// </summary>
    readonly Rect[] _clips = new Rect[32];
    int _clipDepth;

    public Painter2D(GpuCache gpu) => _gpu = gpu;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        _clipDepth = 0;
        // Turning Y over reverses a triangle's winding, so culling has to be off. With the depth
        // test off too, later calls cover earlier ones.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void End()
    {
        // Batched vertices take the GL state in force when they are flushed, so the flush comes
        // before the scissor and culling change.
        Rlgl.DrawRenderBatchActive();
        if (_clipDepth > 0) Rlgl.DisableScissorTest();
        _clipDepth = 0;
        Rlgl.EnableBackfaceCulling();
    }

    public void FillRect(Rect rect, Engine.Color color)
    {
        if (color.A <= 0f || rect.Width <= 0 || rect.Height <= 0) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.X, Height - rect.Y - rect.Height, rect.Width, rect.Height), RenderColors.ToRaylib(color));
    }

    public void DrawTexture(Engine.Texture texture, Rect rect, Rect uv, Engine.Color tint)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tex = _gpu.Get(texture);
        // V counts upwards and texture rows downwards: with uv.Y 0, uv.Height 0.25 and a 256-pixel
        // texture, the source starts at row 192.
        var src = new Rectangle(uv.X * tex.Width, (1f - uv.Y - uv.Height) * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var dst = new Rectangle(rect.X, Height - rect.Y - rect.Height, rect.Width, rect.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, RenderColors.ToRaylib(tint));
    }

    public void DrawTriangles(Engine.Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Engine.Color tint)
    {
        // Leftover vertices that make no whole triangle are dropped: 8 positions draw 6.
        int n = positions.Length / 3 * 3;
        if (n == 0) return;
        var tex = _gpu.Get(texture);
        var c = RenderColors.ToRaylib(tint);
        Rlgl.CheckRenderBatchLimit(n);
        // Begin with a new mode resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i++)
        {
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
            Rlgl.Vertex2f(positions[i].X, Height - positions[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(Engine.Font font, ReadOnlySpan<char> text, Vector2 position, float size, Engine.Color color)
    {
        if (text.IsEmpty || size <= 0 || color.A <= 0) return;
        var f = _gpu.Get(font);
        if (f == null) return;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float x = position.X;
        // The position is the bottom-left of the whole block: at Height 720, position.Y 100 and
        // two lines of 20, drawing starts at 580 and the last line ends at 620.
        float y = Height - (position.Y + lines * size);
        var c = RenderColors.ToRaylib(color);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') { x = position.X; y += size; continue; }
            if (ch != ' ') Raylib.DrawTextCodepoint(f.Font, ch, new Vector2(x, y), size, c);
            x += f.Advance(ch, size);
        }
    }

    public Vector2 MeasureText(Engine.Font font, ReadOnlySpan<char> text, float size)
    {
        var f = _gpu.Get(font);
        if (f == null) return Vector2.Zero;
        return f.Measure(text, size);
    }

    public void PushScissor(Rect rect)
    {
        if (_clipDepth > 0)
        {
            var p = _clips[_clipDepth - 1];
            float x0 = MathF.Max(p.X, rect.X), y0 = MathF.Max(p.Y, rect.Y);
            float x1 = MathF.Min(p.XMax, rect.XMax), y1 = MathF.Min(p.YMax, rect.YMax);
            // A parent spanning X 10 to 110 and a child spanning 100 to 200 leave 100 to 110;
            // clips that do not meet get size 0 instead of a negative one.
            rect = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = rect;
        _clipDepth++;
        Apply(rect);
    }

    public void PopScissor()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        // Whatever was batched inside the clip must be drawn before the clip is lifted.
        Rlgl.DrawRenderBatchActive();
        if (_clipDepth == 0) Rlgl.DisableScissorTest();
        else Apply(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
    }

    static void Apply(Rect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // GL scissor boxes count from the bottom-left, as engine pixels do.
        Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
