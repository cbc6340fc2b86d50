using System.Numerics;
using Raylib_cs;
using static Nestbreaker.Engine.Desktop.ShaderValues;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The lit surface program and its uniforms: per frame the camera position, ambient light, the key
/// light, the nearest point lights and fog; per material its colour, pictures, glow and shininess.
/// Single meshes go through raylib's mesh drawing with <see cref="Material"/>.
/// </summary>
internal sealed unsafe class LitShader
{
    Shader _shader;
    Raylib_cs.Material _material;
    int _locUv, _locEmissive, _locMatParams, _locViewPos, _locAmbient, _locDirDir, _locDirColor, _locPointCount, _locPointPos, _locPointColor, _locFogColor, _locFogParams;

    public Shader Shader => _shader;

    /// <summary>The raylib material that carries this program and the current material's pictures.</summary>
    public Raylib_cs.Material Material => _material;

    public void Load()
    {
        _shader = ShaderValues.Load(Shaders.LitVertex, Shaders.LitFragment, "lit surface");
        _shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(_shader, "emissiveMap");
        _locUv = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locEmissive = Raylib.GetShaderLocation(_shader, "emissive");
        _locMatParams = Raylib.GetShaderLocation(_shader, "matParams");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locDirDir = Raylib.GetShaderLocation(_shader, "dirLightDir");
        _locDirColor = Raylib.GetShaderLocation(_shader, "dirLightColor");
        _locPointCount = Raylib.GetShaderLocation(_shader, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_shader, "pointPosRange");
        _locPointColor = Raylib.GetShaderLocation(_shader, "pointColor");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(_shader, "fogParams");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Camera, lights, ambient and fog for the draws that follow.</summary>
    public void SetScene(Vector3 eye, SceneLights lights)
    {
        Set(_shader, _locViewPos, eye);
        Set(_shader, _locAmbient, RenderColors.Rgb(RenderSettings.AmbientColor));
        var key = lights.Key;
        if (key != null)
        {
            Set(_shader, _locDirDir, key.Transform.Forward);
            Set(_shader, _locDirColor, RenderColors.Rgb(key.Color) * key.Intensity);
        }
        else
        {
            Set(_shader, _locDirDir, -Vector3.UnitY);
            Set(_shader, _locDirColor, Vector3.Zero);
        }
        Set(_shader, _locPointCount, lights.PointCount);
        fixed (Vector4* pp = lights.PointPosRange) Raylib.SetShaderValueV(_shader, _locPointPos, pp, ShaderUniformDataType.Vec4, Light.MaxPointLights);
        fixed (Vector3* pc = lights.PointColor) Raylib.SetShaderValueV(_shader, _locPointColor, pc, ShaderUniformDataType.Vec3, Light.MaxPointLights);
        Set(_shader, _locFogColor, RenderColors.Rgb(RenderSettings.FogColor));
        Set(_shader, _locFogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f));
    }

    /// <summary>Colour, pictures, glow and shininess of the draws that follow.</summary>
    public void SetMaterial(Engine.Material mat, GpuCache gpu)
    {
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(mat.Texture);
        maps[(int)MaterialMapIndex.Albedo].Color = RenderColors.ToRaylib(mat.BaseColor);
        bool emMap = mat.EmissiveTexture != null;
        maps[(int)MaterialMapIndex.Emission].Texture = emMap ? gpu.Get(mat.EmissiveTexture) : gpu.White;
        Set(_shader, _locUv, new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y));
        Set(_shader, _locEmissive, RenderColors.Rgb(mat.EmissiveColor));
        Set(_shader, _locMatParams, new Vector4(mat.Specular, mat.Shininess, mat.Unlit ? 1f : 0f, emMap ? 1f : 0f));
    }

    public void Unload()
    {
        Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
