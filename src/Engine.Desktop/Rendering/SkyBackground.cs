/*
 * Starts a camera's picture by clearing the current target and, in sky mode, painting a gradient
 * over it with a full-size rectangle. Load needs a live GL context and must run before Clear draws
 * a sky, since it compiles the program and keeps the uniform locations. Clear sends the camera's
 * axes and the sky colours again on each sky draw, so changes to either show in the next picture.
 */
using System.Numerics;
using Raylib_cs;
using static Nestbreaker.Engine.Desktop.ShaderValues;

namespace Nestbreaker.Engine.Desktop;

/// <summary>What a camera starts its picture from: its background colour, the gradient sky, or (over another camera) nothing, drawing over its picture.</summary>
internal sealed class SkyBackground
{
    Shader _sky;
    int _locRes, _locRight, _locUp, _locFwd, _locTan, _locZenith, _locHorizon, _locGround;

    public void Load()
    {
        _sky = ShaderValues.Load(Shaders.ScreenVertex, Shaders.SkyFragment, "sky");
        _locRes = Raylib.GetShaderLocation(_sky, "resolution");
        _locRight = Raylib.GetShaderLocation(_sky, "camRight");
        _locUp = Raylib.GetShaderLocation(_sky, "camUp");
        _locFwd = Raylib.GetShaderLocation(_sky, "camForward");
        _locTan = Raylib.GetShaderLocation(_sky, "tanHalf");
        _locZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _locGround = Raylib.GetShaderLocation(_sky, "ground");
    }

    /// <summary>Clears the current target for <paramref name="cam"/>; <paramref name="ownTarget"/> when the camera draws into a fresh target of its own.</summary>
    public void Clear(Camera cam, bool ownTarget, int w, int h)
    {
        switch (cam.ClearMode)
        {
            case CameraClearMode.Sky:
                {
                    // The rectangle below repaints the colour; this call also clears the depth
                    // left from earlier drawing.
                    Raylib.ClearBackground(RenderColors.ToRaylib(RenderSettings.SkyHorizon));
                    var t = cam.Transform;
                    // The clamp keeps the half angle below 90 degrees, where the tangent has no
                    // finite value.
                    float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
                    Set(_sky, _locRes, new Vector2(w, h));
                    Set(_sky, _locRight, t.Right);
                    Set(_sky, _locUp, t.Up);
                    Set(_sky, _locFwd, t.Forward);
                    // Field of view is vertical, so width is scaled by the aspect: 60 degrees at
                    // 1600x900 gives about (1.026, 0.577).
                    Set(_sky, _locTan, new Vector2(tan * w / h, tan));
                    Set(_sky, _locZenith, RenderColors.Rgb(RenderSettings.SkyZenith));
                    Set(_sky, _locHorizon, RenderColors.Rgb(RenderSettings.SkyHorizon));
                    Set(_sky, _locGround, RenderColors.Rgb(RenderSettings.SkyGround));
                    // The rectangle is only queued; EndShaderMode flushes it while the sky program
                    // is still in use.
                    Raylib.BeginShaderMode(_sky);
                    Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(255, 255, 255, 255));
                    Raylib.EndShaderMode();
                    break;
                }
            // Flushes shapes still queued, so they land before this camera's drawing. With a
            // target of its own there is no earlier picture to keep, and the default case fills
            // it.
            case CameraClearMode.DepthOnly when !ownTarget:
                Rlgl.DrawRenderBatchActive();
                break;
            default:
                Raylib.ClearBackground(RenderColors.ToRaylib(cam.BackgroundColor.WithAlpha(1f)));
                break;
        }
    }

    public void Unload() => Raylib.UnloadShader(_sky);
}
