using System.Numerics;
using Raylib_cs;
using static Nestbreaker.Engine.Desktop.ShaderValues;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// A camera's screen effects from the picture it drew into a render texture: the bright parts
/// gathered at a quarter of the resolution in each direction and blurred there (bloom), then one
/// composite pass that adds the bloom, grades the colour and darkens the corners straight into the
/// current target (the window). Only the composite touches every pixel of the frame.
/// </summary>
internal sealed class PostProcessor
{
    static readonly PostProcessSettings Defaults = new();

    Shader _bright, _blur, _composite;
    int _locThreshold, _locSourceTexel, _locBlurDir, _locBloomTex, _locBloomIntensity, _locGrading, _locTint, _locVignette;
    RenderTexture2D _bloomA, _bloomB;

    public void Load()
    {
        _bright = ShaderValues.Load(Shaders.ScreenVertex, Shaders.BrightFragment, "bloom threshold");
        _blur = ShaderValues.Load(Shaders.ScreenVertex, Shaders.BlurFragment, "blur");
        _composite = ShaderValues.Load(Shaders.ScreenVertex, Shaders.CompositeFragment, "composite");
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locSourceTexel = Raylib.GetShaderLocation(_bright, "sourceTexel");
        _locBlurDir = Raylib.GetShaderLocation(_blur, "direction");
        _locBloomTex = Raylib.GetShaderLocation(_composite, "bloomTex");
        _locBloomIntensity = Raylib.GetShaderLocation(_composite, "bloomIntensity");
        _locGrading = Raylib.GetShaderLocation(_composite, "grading");
        _locTint = Raylib.GetShaderLocation(_composite, "tint");
        _locVignette = Raylib.GetShaderLocation(_composite, "vignette");
    }

    /// <summary>Makes the bloom targets for a frame of this size.</summary>
    public void Resize(int w, int h)
    {
        FreeTargets();
        _bloomA = RenderTargets.Load(Math.Max(1, w / 4), Math.Max(1, h / 4));
        _bloomB = RenderTargets.Load(Math.Max(1, w / 4), Math.Max(1, h / 4));
    }

    /// <summary>
    /// Draws <paramref name="source"/> with <paramref name="cam"/>'s effects over the whole of the
    /// window (the target current when no render texture is).
    /// </summary>
    public void Apply(Camera cam, RenderTexture2D source)
    {
        var pp = cam.PostProcess ?? Defaults;
        int w = source.Texture.Width, h = source.Texture.Height;
        int hw = _bloomA.Texture.Width, hh = _bloomA.Texture.Height;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        bool bloom = pp.Bloom && pp.BloomIntensity > 0;
        if (bloom)
        {
            Raylib.BeginTextureMode(_bloomA);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Set(_bright, _locThreshold, pp.BloomThreshold);
            Set(_bright, _locSourceTexel, new Vector2(1f / w, 1f / h));
            Raylib.BeginShaderMode(_bright);
            Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, hw, hh), Vector2.Zero, 0, white);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            Blur(_bloomA, _bloomB, new Vector2(1f / hw, 0));
            Blur(_bloomB, _bloomA, new Vector2(0, 1f / hh));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Set(_composite, _locBloomIntensity, bloom ? pp.BloomIntensity : 0f);
        Set(_composite, _locGrading, new Vector4(pp.Exposure, pp.Contrast, pp.Saturation, pp.ColorGrading ? 1f : 0f));
        Set(_composite, _locTint, RenderColors.Rgb(pp.Tint));
        Set(_composite, _locVignette, pp.Vignette ? Math.Clamp(pp.VignetteIntensity, 0f, 1f) : 0f);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValueTexture(_composite, _locBloomTex, _bloomA.Texture);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, white);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 dir)
    {
        int w = to.Texture.Width, h = to.Texture.Height;
        Raylib.BeginTextureMode(to);
        Set(_blur, _locBlurDir, dir);
        Raylib.BeginShaderMode(_blur);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    void FreeTargets()
    {
        RenderTargets.Free(ref _bloomA);
        RenderTargets.Free(ref _bloomB);
    }

    public void Unload()
    {
        FreeTargets();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
    }
}
