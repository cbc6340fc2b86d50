using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>Draws engine meshes with the lit program: one at a time, or a group that shares mesh and material.</summary>
internal sealed class MeshDrawer
{
    readonly GpuCache _gpu;
    readonly LitShader _lit;

    public MeshDrawer(GpuCache gpu, LitShader lit)
    {
        _gpu = gpu;
        _lit = lit;
    }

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

    /// <summary>Every draw of a group: the material is set once.</summary>
    public void DrawGroup(in DrawGroup group, ReadOnlySpan<OpaqueDraw> draws)
    {
        var gm = _gpu.Get(group.Mesh);
        if (gm == null) return;
        var mat = group.Material;
        _lit.SetMaterial(mat, _gpu);
        if (mat.TwoSided) Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < group.Count; i++) DrawParts(gm, draws[group.Start + i].World);
        if (mat.TwoSided) Rlgl.EnableBackfaceCulling();
    }

    void DrawParts(GpuMesh gm, in Matrix4x4 world)
    {
        var m = Matrix4x4.Transpose(world);
        var material = _lit.Material;
        var parts = gm.Parts;
        for (int i = 0; i < parts.Length; i++) Raylib.DrawMesh(parts[i], material, m);
    }
}
