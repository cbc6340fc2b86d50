using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nestbreaker.Engine;

/// <summary>
/// A static collider made of triangles (vertex positions in local space and three indices a triangle).
/// It never moves with a rigid body: a mesh collider under a rigid body is refused with a log line.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();
    /// <summary>
    /// Box of the vertices in local space, worked out on first use; null after SetMesh. Moving the
    /// transform leaves it valid, since Bounds applies the matrix on each read.
    /// </summary>
    [NonSerialized] Bounds? _localBounds;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Sets the triangles. Bad data (index out of range, count not a multiple of 3, non-finite vertex) is refused with a log line.</summary>
    public bool SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0 || indices.Length == 0)
        {
            Log.Error($"MeshCollider on '{Name}': {indices.Length} indices refused (need a positive multiple of 3); mesh kept.");
            return false;
        }
        foreach (var v in vertices)
            if (!Mathf.IsFinite(v)) { Log.Error($"MeshCollider on '{Name}': a vertex is not finite ({v}); mesh kept."); return false; }
        // The casts to uint turn a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison catches both ends.
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) { Log.Error($"MeshCollider on '{Name}': index {i} is outside the {vertices.Length} vertices; mesh kept."); return false; }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        _localBounds = null;
        ShapeChanged();
        return true;
    }

    internal override bool CanBeDynamic => false;

    public override Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0) return new Bounds { Center = Transform.Position };
            if (_localBounds is not Bounds lb)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                lb = Bounds.FromMinMax(min, max);
                _localBounds = lb;
            }
            return TransformBox(lb.Center, lb.Extents, Transform.LocalToWorldMatrix);
        }
    }

    internal override bool BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) { Log.Warning($"MeshCollider on '{SceneObject.Path}' has no triangles; it takes no part in physics."); return false; }
        if (!ValidScale(scale, "MeshCollider", this)) return false;
        if (TryBuildTriangles(scale, offset, rotation, into, out string? problem)) return true;
        Log.Error($"MeshCollider on '{SceneObject.Path}': {problem}; it takes no part in physics.");
        return false;
    }

    /// <summary>
    /// The triangles' shapes for a valid scale, without a word to the log (so a worker can make them
    /// ahead): false with the reason when the triangles are refused. Reads only the collider's own triangles.
    /// </summary>
    internal bool TryBuildTriangles(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into, out string? problem)
    {
        problem = null;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (offset + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true); }
        catch (Exception e)
        {
            problem = $"the triangles were refused ({e.Message})";
            return false;
        }
        int count = mesh.Indices.Length;
        if (count == 0) { problem = "every triangle is degenerate"; return false; }
        for (int i = 0; i < count; i++) into.Add(new OwnedTriangleShape(this, mesh, i));
        return true;
    }
}
