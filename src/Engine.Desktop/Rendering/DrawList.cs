using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// What one camera draws this frame, gathered from the render registry: the opaque mesh renderers
/// in its layers and view volume, sorted by material and mesh and cut into groups that share both
/// (each group can go to the GPU as one instanced draw); the decals; and the blended draws
/// (transparent meshes, billboards, particles, world text), farthest first. Pure bookkeeping, no
/// GL calls, so it runs and is tested headless. Nothing here allocates once the arrays have grown.
/// </summary>
internal sealed class DrawList
{
    OpaqueDraw[] _opaque = new OpaqueDraw[256];
    DrawGroup[] _groups = new DrawGroup[64];
    int[] _decals = new int[32];
    TransparentDraw[] _transparent = new TransparentDraw[128];
    int _opaqueCount, _groupCount, _decalCount, _transparentCount;

    static readonly Comparison<OpaqueDraw> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    public Vector3 CameraPosition { get; private set; }

    public Frustum Frustum { get; private set; }

    /// <summary>Visible opaque draws, sorted so that draws sharing material and mesh sit together.</summary>
    public ReadOnlySpan<OpaqueDraw> Opaque => _opaque.AsSpan(0, _opaqueCount);

    /// <summary>Runs of <see cref="Opaque"/> that share mesh and material, in sorted order.</summary>
    public ReadOnlySpan<DrawGroup> Groups => _groups.AsSpan(0, _groupCount);

    /// <summary>Indices into the registry's decals of those to draw.</summary>
    public ReadOnlySpan<int> Decals => _decals.AsSpan(0, _decalCount);

    /// <summary>Blended draws, farthest first (ties keep registry order).</summary>
    public ReadOnlySpan<TransparentDraw> Transparent => _transparent.AsSpan(0, _transparentCount);

    /// <summary>Everything this list will draw.</summary>
    public int Count => _opaqueCount + _decalCount + _transparentCount;

    /// <summary>Lets go of the renderers, meshes and materials the last frame left in the arrays (a scene that went is not held by them).</summary>
    public void Forget()
    {
        Array.Clear(_opaque);
        Array.Clear(_groups);
        _opaqueCount = _groupCount = _decalCount = _transparentCount = 0;
    }

    /// <summary>Gathers what <paramref name="camera"/> sees on a screen of the given aspect.</summary>
    public void Build(Camera camera, float aspect)
    {
        var viewProj = camera.WorldToCameraMatrix * camera.ProjectionMatrix(aspect);
        Build(camera.Transform.Position, viewProj, camera.CullingMask);
    }

    /// <summary>Gathers what a viewer at <paramref name="eye"/> with this world-to-clip matrix sees in the layers of <paramref name="mask"/>.</summary>
    public void Build(Vector3 eye, in Matrix4x4 viewProjection, int mask)
    {
        CameraPosition = eye;
        var frustum = Frustum.FromViewProjection(viewProjection);
        Frustum = frustum;
        _opaqueCount = _groupCount = _decalCount = _transparentCount = 0;

        var renderers = RenderBackend.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            var mat = r.Material;
            if (mesh == null || mat == null || !LayerMask.Includes(mask, r.SceneObject.Layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(b)) continue;
            if (mat.Transparent)
            {
                AddTransparent((b.Center - eye).LengthSquared(), DrawableKind.Mesh, i);
                continue;
            }
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = new OpaqueDraw { Key = OpaqueDraw.KeyOf(mat, mesh), World = world, Renderer = r };
        }
        _opaque.AsSpan(0, _opaqueCount).Sort(ByKey);
        MakeGroups();

        var decals = RenderBackend.Decals;
        for (int i = 0; i < decals.Count; i++)
        {
            var d = decals[i];
            if (!LayerMask.Includes(mask, d.SceneObject.Layer)) continue;
            var t = d.Transform;
            var s = t.LossyScale;
            float reach = MathF.Max(d.Size.X * MathF.Abs(s.X), d.Size.Y * MathF.Abs(s.Y));
            if (!frustum.Intersects(new Bounds(t.Position, new Vector3(reach)))) continue;
            if (_decalCount == _decals.Length) Array.Resize(ref _decals, _decals.Length * 2);
            _decals[_decalCount++] = i;
        }

        var boards = RenderBackend.Billboards;
        for (int i = 0; i < boards.Count; i++)
        {
            var bb = boards[i];
            if (!LayerMask.Includes(mask, bb.SceneObject.Layer)) continue;
            var p = bb.Transform.Position;
            if (!frustum.Intersects(new Bounds(p, new Vector3(MathF.Max(bb.Size.X, bb.Size.Y))))) continue;
            AddTransparent((p - eye).LengthSquared(), DrawableKind.Billboard, i);
        }
        var emitters = RenderBackend.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (e.ParticleCount == 0 || !LayerMask.Includes(mask, e.SceneObject.Layer)) continue;
            AddTransparent((e.Transform.Position - eye).LengthSquared(), DrawableKind.Particles, i);
        }
        var labels = RenderBackend.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text) || !LayerMask.Includes(mask, l.SceneObject.Layer)) continue;
            AddTransparent((l.Transform.Position - eye).LengthSquared(), DrawableKind.Label, i);
        }
        SortTransparent();
    }

    void MakeGroups()
    {
        for (int i = 0; i < _opaqueCount; i++)
        {
            var r = _opaque[i].Renderer;
            if (_groupCount > 0)
            {
                ref var g = ref _groups[_groupCount - 1];
                if (ReferenceEquals(g.Mesh, r.Mesh) && ReferenceEquals(g.Material, r.Material)) { g.Count++; continue; }
            }
            if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            _groups[_groupCount++] = new DrawGroup { Mesh = r.Mesh!, Material = r.Material!, Start = i, Count = 1 };
        }
    }

    void AddTransparent(float distanceSquared, DrawableKind kind, int index)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new TransparentDraw { DistanceSquared = distanceSquared, Kind = kind, Index = index };
    }

    // Farthest first; an insertion sort is stable and cheap on the nearly sorted lists of following frames.
    void SortTransparent()
    {
        var a = _transparent;
        for (int i = 1; i < _transparentCount; i++)
        {
            var it = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].DistanceSquared < it.DistanceSquared) { a[j + 1] = a[j]; j--; }
            a[j + 1] = it;
        }
    }
}
