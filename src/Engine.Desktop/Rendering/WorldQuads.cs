using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>Textured quads in the world through raylib's immediate batch: decals, billboards, particles and text glyphs.</summary>
internal static class WorldQuads
{
    public static void BlendFor(bool additive) => Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);

    /// <summary>One quad with the whole picture on it.</summary>
    public static void Quad(uint tex, Vector3 center, Vector3 halfRight, Vector3 halfUp, Raylib_cs.Color c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Vertices(center, halfRight, halfUp, c, 0, 0, 1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The four corners of a quad inside Begin/End: top-left, bottom-left, bottom-right, top-right; texture rows count from the top.</summary>
    public static void Vertices(Vector3 center, Vector3 halfRight, Vector3 halfUp, Raylib_cs.Color c, float u0, float t0, float u1, float t1)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var tl = center - halfRight + halfUp;
        var bl = center - halfRight - halfUp;
        var br = center + halfRight - halfUp;
        var tr = center + halfRight + halfUp;
        Rlgl.TexCoord2f(u0, t0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, t1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, t1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, t0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }
}
