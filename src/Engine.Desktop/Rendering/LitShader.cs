using System.Numerics;
using Raylib_cs;
using static Nestbreaker.Engine.Desktop.ShaderValues;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The lit surface programs and their uniforms: one for single meshes (drawn through raylib's mesh
/// drawing with <see cref="Material"/>) and one for instanced groups (world matrices per instance),
/// sharing the fragment stage. Per frame: the camera position, ambient light, the key light, the
/// nearest point lights and fog; per material: colour, pictures, glow and shininess.
/// </summary>
internal sealed unsafe class LitShader
{
    /// <summary>Uniform locations of one lit program.</summary>
    struct Locations
    {
        public int Uv, Emissive, MatParams, ViewPos, Ambient, DirDir, DirColor, PointCount, PointPos, PointColor, FogColor, FogParams;
        public int Mvp, Diffuse, Texture0, EmissiveMap, ShadowMap, LightViewProj, ShadowParams, DetailMap, DetailParams;

        public static Locations Of(Shader s) => new()
        {
            Uv = Raylib.GetShaderLocation(s, "uvTransform"),
            Emissive = Raylib.GetShaderLocation(s, "emissive"),
            MatParams = Raylib.GetShaderLocation(s, "matParams"),
            ViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            Ambient = Raylib.GetShaderLocation(s, "ambient"),
            DirDir = Raylib.GetShaderLocation(s, "dirLightDir"),
            DirColor = Raylib.GetShaderLocation(s, "dirLightColor"),
            PointCount = Raylib.GetShaderLocation(s, "pointCount"),
            PointPos = Raylib.GetShaderLocation(s, "pointPosRange"),
            PointColor = Raylib.GetShaderLocation(s, "pointColor"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogParams = Raylib.GetShaderLocation(s, "fogParams"),
            Mvp = Raylib.GetShaderLocation(s, "mvp"),
            Diffuse = Raylib.GetShaderLocation(s, "colDiffuse"),
            Texture0 = Raylib.GetShaderLocation(s, "texture0"),
            EmissiveMap = Raylib.GetShaderLocation(s, "emissiveMap"),
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap"),
            LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj"),
            ShadowParams = Raylib.GetShaderLocation(s, "shadowParams"),
            DetailMap = Raylib.GetShaderLocation(s, "detailMap"),
            DetailParams = Raylib.GetShaderLocation(s, "detailParams"),
        };
    }

    /// <summary>The texture unit of the shadow map, in both programs (raylib binds material map N to unit N).</summary>
    const int ShadowUnit = (int)MaterialMapIndex.Height;

    /// <summary>The texture unit of the close-up grain, in both programs.</summary>
    const int DetailUnit = (int)MaterialMapIndex.Normal;

    /// <summary>Repeats of the grain picture a world unit: about a millimetre a texel.</summary>
    public const float DetailRepeats = 4f;

    /// <summary>The grain is full up to this distance from the camera and gone from <see cref="DetailFadeEnd"/>.</summary>
    public const float DetailFadeStart = 1.2f, DetailFadeEnd = 3.5f;

    /// <summary>The close-up grain: mid grey with fine light and dark speckle, the same for every surface; made at load.</summary>
    Engine.Texture? _detailPicture;

    Engine.Texture DetailPicture => _detailPicture ??= MakeDetailPicture();

    Shader _single, _instanced;
    Locations _singleLoc, _instancedLoc;
    Raylib_cs.Material _material;
    uint _shadowTexture;

    /// <summary>First of the four attribute locations of the instanced program's per-instance matrix.</summary>
    public uint InstanceAttribute { get; private set; }

    public Shader Single => _single;

    public Shader Instanced => _instanced;

    /// <summary>The raylib material that carries the single-mesh program and the current material's pictures.</summary>
    public Raylib_cs.Material Material => _material;

    public void Load()
    {
        _single = ShaderValues.Load(Shaders.LitVertex, Shaders.LitFragment, "lit surface");
        _single.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(_single, "emissiveMap");
        _singleLoc = Locations.Of(_single);
        _instanced = ShaderValues.Load(Shaders.LitInstancedVertex, Shaders.LitFragment, "instanced lit surface");
        _instancedLoc = Locations.Of(_instanced);
        InstanceAttribute = (uint)Math.Max(0, Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform"));
        // The instanced program binds its own pictures: the base picture on unit 0, the glow mask on unit 1.
        Set(_instanced, _instancedLoc.Texture0, 0);
        Set(_instanced, _instancedLoc.EmissiveMap, 1);
        // The shadow map always sits on its own unit, so no two kinds of sampler ever share one.
        _single.Locs[(int)ShaderLocationIndex.MapHeight] = _singleLoc.ShadowMap;
        Set(_single, _singleLoc.ShadowMap, ShadowUnit);
        Set(_instanced, _instancedLoc.ShadowMap, ShadowUnit);
        _single.Locs[(int)ShaderLocationIndex.MapNormal] = _singleLoc.DetailMap;
        Set(_single, _singleLoc.DetailMap, DetailUnit);
        Set(_instanced, _instancedLoc.DetailMap, DetailUnit);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _single;
    }

    /// <summary>Camera, lights, ambient and fog for the draws that follow, in both programs.</summary>
    public void SetScene(Vector3 eye, SceneLights lights)
    {
        SetScene(_single, _singleLoc, eye, lights);
        SetScene(_instanced, _instancedLoc, eye, lights);
    }

    static void SetScene(Shader s, in Locations loc, Vector3 eye, SceneLights lights)
    {
        Set(s, loc.ViewPos, eye);
        Set(s, loc.Ambient, RenderColors.Rgb(RenderSettings.AmbientColor));
        var key = lights.Key;
        if (key != null)
        {
            Set(s, loc.DirDir, key.Transform.Forward);
            Set(s, loc.DirColor, RenderColors.Rgb(key.Color) * key.Intensity);
        }
        else
        {
            Set(s, loc.DirDir, -Vector3.UnitY);
            Set(s, loc.DirColor, Vector3.Zero);
        }
        Set(s, loc.PointCount, lights.PointCount);
        fixed (Vector4* pp = lights.PointPosRange) Raylib.SetShaderValueV(s, loc.PointPos, pp, ShaderUniformDataType.Vec4, Light.MaxPointLights);
        fixed (Vector3* pc = lights.PointColor) Raylib.SetShaderValueV(s, loc.PointColor, pc, ShaderUniformDataType.Vec3, Light.MaxPointLights);
        Set(s, loc.FogColor, RenderColors.Rgb(RenderSettings.FogColor));
        Set(s, loc.FogParams, new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.Fog ? 1f : 0f));
    }

    /// <summary>The key light's shadow map for the draws that follow (or none when it is not active this frame).</summary>
    public void SetShadows(ShadowMap shadows)
    {
        bool on = shadows.Active;
        _shadowTexture = on ? shadows.Texture : 0;
        _material.Maps[ShadowUnit].Texture = new Texture2D { Id = _shadowTexture, Width = ShadowMap.Size, Height = ShadowMap.Size, Mipmaps = 1 };
        var param = on ? new Vector4(1f, 1f / ShadowMap.Size, 1.5f * shadows.TexelWorldSize, 0.0004f) : Vector4.Zero;
        foreach (var (s, loc) in new[] { (_single, _singleLoc), (_instanced, _instancedLoc) })
        {
            Set(s, loc.ShadowParams, param);
            if (on) Raylib.SetShaderValueMatrix(s, loc.LightViewProj, Matrix4x4.Transpose(shadows.LightViewProjection));
        }
    }

    /// <summary>The material of the single meshes drawn next through <see cref="Material"/>.</summary>
    public void SetMaterial(Engine.Material mat, GpuCache gpu)
    {
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(mat.Texture);
        maps[(int)MaterialMapIndex.Albedo].Color = RenderColors.ToRaylib(mat.BaseColor);
        bool emMap = mat.EmissiveTexture != null;
        maps[(int)MaterialMapIndex.Emission].Texture = emMap ? gpu.Get(mat.EmissiveTexture) : gpu.White;
        bool detail = HasDetail(mat);
        // Unbound (id 0), raylib leaves the unit alone: only a material with grain pays for its fetch.
        maps[DetailUnit].Texture = detail ? gpu.Get(DetailPicture) : default;
        SetSurface(_single, _singleLoc, mat, emMap);
    }

    static bool HasDetail(Engine.Material mat) => mat.DetailStrength > 0f && !mat.Unlit;

    /// <summary>
    /// Makes the instanced program current with <paramref name="mat"/>'s uniforms and pictures bound
    /// and <paramref name="viewProjection"/> (row-vector world to clip) as its transform.
    /// </summary>
    public void BeginInstanced(Engine.Material mat, GpuCache gpu, in Matrix4x4 viewProjection)
    {
        bool emMap = mat.EmissiveTexture != null;
        var albedo = gpu.Get(mat.Texture);
        var emissive = emMap ? gpu.Get(mat.EmissiveTexture) : gpu.White;
        SetSurface(_instanced, _instancedLoc, mat, emMap);
        Set(_instanced, _instancedLoc.Diffuse, new Vector4(mat.BaseColor.R, mat.BaseColor.G, mat.BaseColor.B, mat.BaseColor.A));
        Rlgl.EnableShader(_instanced.Id);
        Rlgl.SetUniformMatrix(_instancedLoc.Mvp, Matrix4x4.Transpose(viewProjection));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(albedo.Id);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(emissive.Id);
        if (HasDetail(mat))
        {
            Rlgl.ActiveTextureSlot(DetailUnit);
            Rlgl.EnableTexture(gpu.Get(DetailPicture).Id);
        }
        if (_shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.EnableTexture(_shadowTexture);
        }
    }

    public void EndInstanced()
    {
        Rlgl.ActiveTextureSlot(DetailUnit);
        Rlgl.DisableTexture();
        if (_shadowTexture != 0)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void SetSurface(Shader s, in Locations loc, Engine.Material mat, bool emMap)
    {
        Set(s, loc.Uv, new Vector4(mat.TextureScale, mat.TextureOffset.X, mat.TextureOffset.Y));
        Set(s, loc.Emissive, RenderColors.Rgb(mat.EmissiveColor));
        Set(s, loc.MatParams, new Vector4(mat.Specular, mat.Shininess, mat.Unlit ? 1f : 0f, emMap ? 1f : 0f));
        Set(s, loc.DetailParams, HasDetail(mat) ? new Vector4(mat.DetailStrength, DetailRepeats, DetailFadeStart, DetailFadeEnd) : Vector4.Zero);
    }

    static Engine.Texture MakeDetailPicture()
    {
        using var forRun = AssetLifetime.ForRun();
        return TextureGenerator.Noise(256, new Color(0.3f, 0.3f, 0.3f), new Color(0.7f, 0.7f, 0.7f), 40f, 4, 97, "Surface grain");
    }

    public void Unload()
    {
        Raylib.UnloadShader(_single);
        Raylib.UnloadShader(_instanced);
        _single = _instanced = default;
    }
}
