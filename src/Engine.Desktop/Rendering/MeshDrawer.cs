using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Draws engine meshes with the lit programs: one at a time through raylib, or a whole group that
/// shares mesh and material as one instanced draw a mesh part. The world matrices of a frame's
/// opaque draws go to the GPU once, in the draw list's sorted order, so a group's instances are the
/// slice of that buffer starting at the group's first draw.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    /// <summary>Groups at least this large are drawn instanced.</summary>
    public const int MinInstances = 2;

    const int GlFloat = 0x1406;

    readonly GpuCache _gpu;
    readonly LitShader _lit;
    Matrix4x4[] _matrices = new Matrix4x4[256];
    uint _instanceBuffer;
    int _instanceCapacity;

    public MeshDrawer(GpuCache gpu, LitShader lit)
    {
        _gpu = gpu;
        _lit = lit;
    }

    /// <summary>GPU draw calls issued since the counter was last cleared.</summary>
    public int Calls { get; set; }

    /// <summary>Mesh triangles sent since the counter was last cleared (an instanced group's every copy).</summary>
    public long Triangles { get; set; }

    /// <summary>Instancing on (the default) or off (every draw one at a time, for comparisons).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>One mesh at one placement.</summary>
    public void Draw(Engine.Mesh mesh, Engine.Material mat, in Matrix4x4 world)
    {
        var gm = _gpu.Get(mesh);
        if (gm == null) return;
        _lit.SetMaterial(mat, _gpu);
        if (mat.TwoSided) Rlgl.DisableBackfaceCulling();
        DrawParts(gm, world);
        if (mat.TwoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>True when this group goes to the GPU as instanced draws.</summary>
    public bool DrawsInstanced(in DrawGroup g) => Instancing && g.Count >= MinInstances;

    /// <summary>The draws of a group one at a time; the material is set once.</summary>
    public void DrawEach(in DrawGroup group, ReadOnlySpan<OpaqueDraw> draws)
    {
        var gm = _gpu.Get(group.Mesh);
        if (gm == null) return;
        var mat = group.Material;
        _lit.SetMaterial(mat, _gpu);
        if (mat.TwoSided) Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < group.Count; i++) DrawParts(gm, draws[group.Start + i].World);
        if (mat.TwoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The draws of a group one at a time through raylib with another program's <paramref name="material"/> (the shadow map's depth pass).</summary>
    public void DrawEachWith(in DrawGroup group, ReadOnlySpan<OpaqueDraw> draws, Raylib_cs.Material material)
    {
        var gm = _gpu.Get(group.Mesh);
        if (gm == null) return;
        var parts = gm.Parts;
        for (int i = 0; i < group.Count; i++)
        {
            var m = Matrix4x4.Transpose(draws[group.Start + i].World);
            for (int p = 0; p < parts.Length; p++)
            {
                Raylib.DrawMesh(parts[p], material, m);
                Triangles += parts[p].TriangleCount;
            }
            Calls += parts.Length;
        }
    }

    /// <summary>Sends the world matrices of the opaque draws to the instance buffer, in list order.</summary>
    public void UploadInstances(ReadOnlySpan<OpaqueDraw> draws)
    {
        int n = draws.Length;
        if (n == 0) return;
        if (_matrices.Length < n) _matrices = new Matrix4x4[Math.Max(n, _matrices.Length * 2)];
        for (int i = 0; i < n; i++) _matrices[i] = draws[i].World;
        int bytes = n * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = _matrices)
        {
            if (_instanceBuffer == 0 || n > _instanceCapacity)
            {
                if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
                _instanceCapacity = _matrices.Length;
                _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Matrix4x4), true);
            }
            Rlgl.UpdateVertexBuffer(_instanceBuffer, p, bytes, 0);
        }
    }

    /// <summary>A whole group in one instanced draw a mesh part, from the buffer <see cref="UploadInstances"/> filled.</summary>
    public void DrawInstanced(in DrawGroup group, in Matrix4x4 viewProjection)
    {
        var gm = _gpu.Get(group.Mesh);
        if (gm == null || _instanceBuffer == 0) return;
        var mat = group.Material;
        if (mat.TwoSided) Rlgl.DisableBackfaceCulling();
        _lit.BeginInstanced(mat, _gpu, viewProjection);
        DrawInstancedParts(group, _lit.InstanceAttribute);
        _lit.EndInstanced();
        if (mat.TwoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Every part of a group's mesh as one instanced draw with the program already current, its
    /// per-instance matrix at attribute <paramref name="loc"/> (four locations from there).
    /// </summary>
    public void DrawInstancedParts(in DrawGroup group, uint loc)
    {
        var gm = _gpu.Get(group.Mesh);
        if (gm == null || _instanceBuffer == 0) return;
        int offset = group.Start * sizeof(Matrix4x4);
        var parts = gm.Parts;
        for (int p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            Rlgl.EnableVertexArray(part.VaoId);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            for (uint c = 0; c < 4; c++)
            {
                Rlgl.EnableVertexAttribute(loc + c);
                Rlgl.SetVertexAttribute(loc + c, 4, GlFloat, false, sizeof(Matrix4x4), offset + (int)c * 16);
                Rlgl.SetVertexAttributeDivisor(loc + c, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, part.TriangleCount * 3, null, group.Count);
            Calls++;
            Triangles += (long)part.TriangleCount * group.Count;
            // Leave the mesh's vertex array as raylib set it up (the depth and lit programs may put their
            // matrices at different locations, which are the mesh's own attributes in the other).
            for (uint c = 0; c < 4; c++)
            {
                Rlgl.SetVertexAttributeDivisor(loc + c, 0);
                Rlgl.DisableVertexAttribute(loc + c);
            }
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
        }
    }

    void DrawParts(GpuMesh gm, in Matrix4x4 world)
    {
        var m = Matrix4x4.Transpose(world);
        var material = _lit.Material;
        var parts = gm.Parts;
        for (int i = 0; i < parts.Length; i++)
        {
            Raylib.DrawMesh(parts[i], material, m);
            Triangles += parts[i].TriangleCount;
        }
        Calls += parts.Length;
    }

    public void Release()
    {
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _instanceCapacity = 0;
    }
}
