using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>Render textures as the renderer uses them: filtered, clamped at the edges, freed once.</summary>
internal static class RenderTargets
{
    public static RenderTexture2D Load(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, Raylib_cs.TextureWrap.Clamp);
        return t;
    }

    public static void Free(ref RenderTexture2D t)
    {
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = default;
    }
}
