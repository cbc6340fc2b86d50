using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Joins meshes into one: each part's vertices and normals are carried through its own matrix into a
/// common space, its triangles are appended after the ones before it, and parts turned inside out by
/// a mirroring matrix keep their front faces. Missing texture coordinates become zero; vertex colours
/// are kept when any part has them (white for the parts without).
/// </summary>
public static class MeshMerger
{
    /// <summary>One mesh and the matrix from its own space into the merged mesh's space.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Matrix);

    public static Mesh Merge(IReadOnlyList<Part> parts, string name)
    {
        int vertices = 0, indices = 0;
        bool colours = false;
        foreach (var p in parts)
        {
            vertices += p.Mesh.Vertices.Length;
            indices += p.Mesh.Indices.Length;
            colours |= p.Mesh.Colors.Length == p.Mesh.Vertices.Length && p.Mesh.Vertices.Length > 0;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var col = colours ? new Color[vertices] : [];
        var idx = new int[indices];
        int v0 = 0, i0 = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var matrix = p.Matrix;
            // Normals go through the inverse transpose, so scaled pieces stay lit right.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
            bool hasNormals = m.Normals.Length == m.Vertices.Length;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                pos[v0 + i] = Vector3.Transform(m.Vertices[i], matrix);
                var n = hasNormals ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
                float len = n.Length();
                nrm[v0 + i] = len > 1e-12f ? n / len : Vector3.UnitY;
                uv[v0 + i] = i < m.Uvs.Length ? m.Uvs[i] : default;
                if (colours) col[v0 + i] = m.Colors.Length == m.Vertices.Length ? m.Colors[i] : Color.White;
            }
            // A mirroring matrix turns the winding round: swap two corners of each triangle back.
            bool mirrored = matrix.GetDeterminant() < 0f;
            var src = m.Indices;
            for (int t = 0; t + 2 < src.Length; t += 3)
            {
                idx[i0 + t] = src[t] + v0;
                idx[i0 + t + 1] = (mirrored ? src[t + 2] : src[t + 1]) + v0;
                idx[i0 + t + 2] = (mirrored ? src[t + 1] : src[t + 2]) + v0;
            }
            v0 += m.Vertices.Length;
            i0 += src.Length - src.Length % 3;
        }
        if (i0 != idx.Length) Array.Resize(ref idx, i0);
        var merged = new Mesh(name) { Vertices = pos, Normals = nrm, Uvs = uv, Colors = col, Indices = idx };
        merged.Apply();
        return merged;
    }
}
