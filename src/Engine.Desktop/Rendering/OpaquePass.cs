using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The solid part of a camera's picture: the opaque groups of the draw list, then the decals lying on them.</summary>
internal sealed class OpaquePass
{
    readonly GpuCache _gpu;
    readonly MeshDrawer _meshes;

    public OpaquePass(GpuCache gpu, MeshDrawer meshes)
    {
        _gpu = gpu;
        _meshes = meshes;
    }

    /// <summary>Single draws first, then the instanced groups, so each program is made current once a pass.</summary>
    public void Draw(DrawList list, in Matrix4x4 viewProjection)
    {
        var groups = list.Groups;
        var draws = list.Opaque;
        bool anyInstanced = false;
        for (int i = 0; i < groups.Length; i++)
        {
            if (_meshes.DrawsInstanced(groups[i])) { anyInstanced = true; continue; }
            _meshes.DrawEach(groups[i], draws);
        }
        if (anyInstanced)
        {
            _meshes.UploadInstances(draws);
            for (int i = 0; i < groups.Length; i++)
                if (_meshes.DrawsInstanced(groups[i])) _meshes.DrawInstanced(groups[i], viewProjection);
        }
        DrawDecals(list);
    }

    // Decals are drawn over the opaque surfaces without writing depth.
    void DrawDecals(DrawList list)
    {
        var indices = list.Decals;
        if (indices.Length == 0) return;
        var decals = RenderBackend.Decals;
        var eye = list.CameraPosition;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int k = 0; k < indices.Length; k++)
        {
            var d = decals[indices[k]];
            var t = d.Transform;
            var s = t.LossyScale;
            var half = new Vector2(d.Size.X * s.X, d.Size.Y * s.Y) * 0.5f;
            var pos = t.Position;
            // Lifted towards the camera a little so it wins the depth test against its surface.
            float lift = 0.004f + 0.0004f * Vector3.Distance(pos, eye);
            pos -= t.Forward * lift;
            WorldQuads.BlendFor(d.Additive);
            WorldQuads.Quad(_gpu.Get(d.Texture).Id, pos, t.Right * half.X, t.Up * half.Y, RenderColors.ToRaylib(d.Color));
            Rlgl.DrawRenderBatchActive();
            _meshes.Calls++;
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }
}
