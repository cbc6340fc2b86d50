using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Shadows from the scene's key light: the opaque meshes near the camera drawn, depth only, from the
/// light's direction into a depth texture that covers the part of the level the camera sees (up to
/// <see cref="Distance"/> metres ahead). The lit programs compare against it with filtered reads, so
/// the edges come out soft. The covered square moves in whole texels so edges do not crawl as the
/// camera moves.
/// </summary>
internal sealed unsafe class ShadowMap
{
    /// <summary>Texels along each side of the depth texture.</summary>
    public const int Size = 2048;

    /// <summary>How far ahead of the camera shadows are drawn.</summary>
    public const float Distance = 40f;

    /// <summary>How far behind the covered part (towards the light) casters are still drawn.</summary>
    const float CasterReach = 60f;

    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
    const int GL_TEXTURE_COMPARE_MODE = 0x884C, GL_COMPARE_REF_TO_TEXTURE = 0x884E, GL_TEXTURE_COMPARE_FUNC = 0x884D, GL_LEQUAL = 0x0203;
    const int GL_NONE = 0;

    [DllImport("libGL.so.1")] static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] static extern void glDrawBuffer(int mode);
    [DllImport("libGL.so.1")] static extern void glReadBuffer(int mode);

    readonly DrawList _casters = new();
    Shader _single, _instanced;
    Raylib_cs.Material _material;
    int _locInstancedViewProj;
    uint _instanceAttribute;
    uint _framebuffer, _depth;
    bool _loaded;

    /// <summary>True when this frame's depth texture is drawn and the lit programs should read it.</summary>
    public bool Active { get; private set; }

    /// <summary>The depth texture, for the lit programs.</summary>
    public uint Texture => _depth;

    /// <summary>World to the depth texture's clip space (row vectors), for the lit programs.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>World size of one texel, for the lit programs' offset along the normal.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>Meshes drawn into the depth texture in the last frame.</summary>
    public int CasterCount { get; private set; }

    /// <summary>Makes the depth texture and its programs on first use; false (logged once) when the driver cannot.</summary>
    bool EnsureLoaded()
    {
        if (_loaded) return _framebuffer != 0;
        _loaded = true;
        _single = ShaderValues.Load(Shaders.DepthVertex, Shaders.DepthFragment, "shadow depth");
        _instanced = ShaderValues.Load(Shaders.DepthInstancedVertex, Shaders.DepthFragment, "instanced shadow depth");
        _locInstancedViewProj = Raylib.GetShaderLocation(_instanced, "lightViewProj");
        _instanceAttribute = (uint)Math.Max(0, Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform"));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _single;

        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0) { Log.Error("No framebuffer for shadows; they stay off."); return false; }
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        glBindTexture(GL_TEXTURE_2D, _depth);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, GL_LINEAR);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, GL_LINEAR);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_MODE, GL_COMPARE_REF_TO_TEXTURE);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_COMPARE_FUNC, GL_LEQUAL);
        glBindTexture(GL_TEXTURE_2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(_framebuffer); // raylib's attach leaves the window's framebuffer bound
        glDrawBuffer(GL_NONE);
        glReadBuffer(GL_NONE);
        bool complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Error("The shadow framebuffer is incomplete on this driver; shadows stay off.");
            Release();
            _loaded = true;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Draws this frame's depth texture for <paramref name="cam"/> when shadows are on and the scene
    /// has a key light; afterwards the window's viewport is <paramref name="w"/> by <paramref name="h"/> again.
    /// </summary>
    public void Render(Camera cam, Light? key, MeshDrawer meshes, int w, int h)
    {
        Active = false;
        CasterCount = 0;
        if (!Quality.Shadows || key == null || key.Intensity <= 0 || !EnsureLoaded()) return;

        var lightView = LightView(key);
        var lightProj = Cover(cam, (float)w / h, lightView, out float texel);
        var viewProj = lightView * lightProj;
        LightViewProjection = viewProj;
        TexelWorldSize = texel;
        _casters.Build(cam.Transform.Position, viewProj, cam.CullingMask);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling(); // open meshes (planes, quads) cast from both sides
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));

        var groups = _casters.Groups;
        var draws = _casters.Opaque;
        bool anyInstanced = false;
        for (int i = 0; i < groups.Length; i++)
        {
            if (meshes.DrawsInstanced(groups[i])) { anyInstanced = true; continue; }
            meshes.DrawEachWith(groups[i], draws, _material);
        }
        if (anyInstanced)
        {
            meshes.UploadInstances(draws);
            Rlgl.EnableShader(_instanced.Id);
            Rlgl.SetUniformMatrix(_locInstancedViewProj, Matrix4x4.Transpose(viewProj));
            for (int i = 0; i < groups.Length; i++)
                if (meshes.DrawsInstanced(groups[i])) meshes.DrawInstancedParts(groups[i], _instanceAttribute);
            Rlgl.DisableShader();
        }
        CasterCount = draws.Length;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Active = true;
    }

    /// <summary>World to light space: +Z along the light, turned with the light, no position (direction only).</summary>
    static Matrix4x4 LightView(Light key)
    {
        var rot = Matrix4x4.CreateFromQuaternion(key.Transform.Rotation);
        return Matrix4x4.Transpose(rot); // a pure rotation's inverse
    }

    /// <summary>
    /// An orthographic light-space box around the camera's view up to <see cref="Distance"/>: a square
    /// around the bounding sphere of that slice of the view (so its size does not change as the camera
    /// turns), moved in whole texels, reaching <see cref="CasterReach"/> back towards the light.
    /// </summary>
    internal static Matrix4x4 Cover(Camera cam, float aspect, in Matrix4x4 lightView, out float texel)
    {
        var t = cam.Transform;
        float near = MathF.Max(0.01f, cam.NearClip);
        float far = MathF.Min(cam.FarClip, Distance);
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        // The slice's bounding sphere: its centre on the view axis where the near and far corners are equally far.
        float k = tan * tan * (1 + aspect * aspect);
        float d = MathF.Min(far, 0.5f * (far + near) * (1 + k));
        float radius = MathF.Sqrt(MathF.Pow(far - d, 2) + far * far * k);
        var centre = Vector3.Transform(t.Position + t.Forward * d, lightView);
        texel = 2 * radius / Size;
        float cx = MathF.Floor(centre.X / texel) * texel, cy = MathF.Floor(centre.Y / texel) * texel;
        return Orthographic(cx - radius, cx + radius, cy - radius, cy + radius, centre.Z - radius - CasterReach, centre.Z + radius);
    }

    /// <summary>Light space box to GL clip space (row vectors): x, y and depth each to -1..1.</summary>
    internal static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2 / (right - left), 0, 0, 0,
        0, 2 / (top - bottom), 0, 0,
        0, 0, 2 / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>Lets go of last frame's casters (see <see cref="DrawList.Forget"/>).</summary>
    public void Forget() => _casters.Forget();

    public void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer); // deletes the attached depth texture too
        else if (_depth != 0) Rlgl.UnloadTexture(_depth);
        _framebuffer = _depth = 0;
        if (_loaded)
        {
            if (_single.Id != 0) Raylib.UnloadShader(_single);
            if (_instanced.Id != 0) Raylib.UnloadShader(_instanced);
        }
        _single = _instanced = default;
        _loaded = false;
        Active = false;
    }
}
