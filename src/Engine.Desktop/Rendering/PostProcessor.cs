using System.Numerics;
using Raylib_cs;
using static Nestbreaker.Engine.Desktop.ShaderValues;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// A camera's screen effects from the picture it drew into a render texture, in three passes:
/// <list type="number">
/// <item>the bright parts gathered into a target a quarter of the frame each way (four filtered reads a texel, so every source pixel counts);</item>
/// <item>those blurred while halving again, to an eighth each way (one pass of sixteen filtered reads);</item>
/// <item>one composite that adds the bloom, grades the colour and darkens the corners straight into the
///       current target (the window).</item>
/// </list>
/// Only the composite touches every pixel of the frame; there is no full-size target besides the
/// camera's own. Uniform locations are looked up once, at load.
/// </summary>
internal sealed class PostProcessor
{
    static readonly PostProcessSettings Defaults = new();
    static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    Shader _bright, _blur, _composite;
    int _locThreshold, _locSourceTexel, _locBlurTexel, _locBloomTex, _locBloomIntensity, _locGradeScale, _locGradeFromLuma, _locGradeOffset, _locVignette;
    RenderTexture2D _bright4, _bloom8;

    public void Load()
    {
        _bright = ShaderValues.Load(Shaders.ScreenVertex, Shaders.BrightFragment, "bloom threshold");
        _blur = ShaderValues.Load(Shaders.ScreenVertex, Shaders.BlurDownFragment, "bloom blur");
        _composite = ShaderValues.Load(Shaders.ScreenVertex, Shaders.CompositeFragment, "composite");
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locSourceTexel = Raylib.GetShaderLocation(_bright, "sourceTexel");
        _locBlurTexel = Raylib.GetShaderLocation(_blur, "sourceTexel");
        _locBloomTex = Raylib.GetShaderLocation(_composite, "bloomTex");
        _locBloomIntensity = Raylib.GetShaderLocation(_composite, "bloomIntensity");
        _locGradeScale = Raylib.GetShaderLocation(_composite, "gradeScale");
        _locGradeFromLuma = Raylib.GetShaderLocation(_composite, "gradeFromLuma");
        _locGradeOffset = Raylib.GetShaderLocation(_composite, "gradeOffset");
        _locVignette = Raylib.GetShaderLocation(_composite, "vignette");
    }

    /// <summary>Makes the bloom targets for a frame of this size.</summary>
    public void Resize(int w, int h)
    {
        FreeTargets();
        _bright4 = RenderTargets.Load(Math.Max(1, w / 4), Math.Max(1, h / 4));
        _bloom8 = RenderTargets.Load(Math.Max(1, w / 8), Math.Max(1, h / 8));
    }

    /// <summary>
    /// Draws <paramref name="source"/> with <paramref name="cam"/>'s effects over the whole of the
    /// window (the target current when no render texture is).
    /// </summary>
    public void Apply(Camera cam, RenderTexture2D source) => Apply(cam, source, source.Texture.Width, source.Texture.Height);

    /// <summary>As <see cref="Apply(Camera, RenderTexture2D)"/>, the picture stretched to a window of <paramref name="windowW"/> x <paramref name="windowH"/> (a render scale under 100 %).</summary>
    public void Apply(Camera cam, RenderTexture2D source, int windowW, int windowH)
    {
        var pp = cam.PostProcess ?? Defaults;
        int w = source.Texture.Width, h = source.Texture.Height;
        bool bloom = pp.Bloom && pp.BloomIntensity > 0;
        // Every pass covers its whole target with blending off, so none needs a clear first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (bloom)
        {
            Set(_bright, _locThreshold, pp.BloomThreshold);
            Set(_bright, _locSourceTexel, new Vector2(1f / w, 1f / h));
            Pass(source.Texture, _bright4, _bright);
            Set(_blur, _locBlurTexel, new Vector2(1f / _bright4.Texture.Width, 1f / _bright4.Texture.Height));
            Pass(_bright4.Texture, _bloom8, _blur);
        }
        Set(_composite, _locBloomIntensity, bloom ? pp.BloomIntensity : 0f);
        var grade = ColorGrading.From(pp);
        Set(_composite, _locGradeScale, grade.Scale);
        Set(_composite, _locGradeFromLuma, grade.FromLuma);
        Set(_composite, _locGradeOffset, grade.Offset);
        Set(_composite, _locVignette, pp.Vignette ? Math.Clamp(pp.VignetteIntensity, 0f, 1f) : 0f);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValueTexture(_composite, _locBloomTex, _bloom8.Texture);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, windowW, windowH), Vector2.Zero, 0, White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    // One full-target draw of `from` through `shader` into `to` (render textures are stored upside down, hence the flip).
    static void Pass(Texture2D from, RenderTexture2D to, Shader shader)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(from, new Rectangle(0, 0, from.Width, -from.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    void FreeTargets()
    {
        RenderTargets.Free(ref _bright4);
        RenderTargets.Free(ref _bloom8);
    }

    public void Unload()
    {
        FreeTargets();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
