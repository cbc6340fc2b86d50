using System.Numerics;
using Nestbreaker.Engine.Desktop;
using Raylib_cs;

namespace Nestbreaker.Bench.Rendering;

/// <summary>
/// The screen effects' render-target switches with nothing in them: two draws into one-texel targets
/// (where the bloom's two passes go) and a plain copy of the scene texture into the window (where the
/// composite goes). Software rasterisers pay for every switch of target whatever is drawn.
/// </summary>
internal sealed class PassFloor
{
    const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb, 1.0); }
        """;

    static readonly Color White = new(255, 255, 255, 255);
    readonly Shader _copy;
    RenderTexture2D _first, _second;

    public PassFloor()
    {
        _copy = ShaderValues.Load(Shaders.ScreenVertex, CopyFragment, "plain copy");
        _first = RenderTargets.Load(1, 1);
        _second = RenderTargets.Load(1, 1);
    }

    public void Apply(RenderTexture2D scene)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        OneTexel(scene.Texture, _first);
        OneTexel(_first.Texture, _second);
        int w = scene.Texture.Width, h = scene.Texture.Height;
        Raylib.BeginShaderMode(_copy);
        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    static void OneTexel(Texture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        Raylib.DrawTexturePro(from, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, White);
        Raylib.EndTextureMode();
    }

    public void Unload()
    {
        RenderTargets.Free(ref _first);
        RenderTargets.Free(ref _second);
        Raylib.UnloadShader(_copy);
    }
}
