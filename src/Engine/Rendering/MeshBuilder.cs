using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Collects vertices and triangles and makes a <see cref="Mesh"/>: quads, triangles, whole meshes
/// placed by a matrix (to combine many meshes into one), and outward orientation for convex shapes.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _col = new();
    readonly List<int> _idx = new();
    bool _anyColour;

    public int VertexCount => _pos.Count;

    public int IndexCount => _idx.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color.White);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _pos.Add(position);
        _nrm.Add(normal);
        _uv.Add(uv);
        _col.Add(color);
        if (color != Color.White) _anyColour = true;
        return _pos.Count - 1;
    }

    /// <summary>A triangle of existing vertices, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>
    /// A flat quad given by its corners as seen from the front: bottom-left, top-left, top-right,
    /// bottom-right. Texture coordinates run 0-1 times <paramref name="uvScale"/>.
    /// </summary>
    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector2 uvScale, Color color)
    {
        var n = Vector3.Cross(tl - bl, tr - bl);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(bl, n, new Vector2(0, 0), color);
        int i1 = AddVertex(tl, n, new Vector2(0, uvScale.Y), color);
        int i2 = AddVertex(tr, n, new Vector2(uvScale.X, uvScale.Y), color);
        int i3 = AddVertex(br, n, new Vector2(uvScale.X, 0), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public void AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br) => AddQuad(bl, tl, tr, br, Vector2.One, Color.White);

    /// <summary>Adds a whole mesh placed by <paramref name="transform"/> (row-vector, as Transform uses), tinted by <paramref name="color"/>.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 transform, Color color)
    {
        int baseIndex = _pos.Count;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var cols = mesh.Colors;
        bool flip = transform.GetDeterminant() < 0; // a mirror turns clockwise into anticlockwise
        Matrix4x4.Invert(transform, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        for (int i = 0; i < verts.Length; i++)
        {
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalM) : Vector3.UnitY;
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = i < cols.Length ? cols[i] * color : color;
            AddVertex(Vector3.Transform(verts[i], transform), n, i < uvs.Length ? uvs[i] : default, c);
        }
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (flip) AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 2], baseIndex + idx[t + 1]);
            else AddTriangle(baseIndex + idx[t], baseIndex + idx[t + 1], baseIndex + idx[t + 2]);
        }
    }

    public void AddMesh(Mesh mesh, in Matrix4x4 transform) => AddMesh(mesh, transform, Color.White);

    /// <summary>
    /// Turns every triangle so its front faces away from <paramref name="center"/> (right for convex
    /// shapes) and drops triangles with no area.
    /// </summary>
    public void OrientAwayFrom(Vector3 center)
    {
        int w = 0;
        for (int t = 0; t + 2 < _idx.Count; t += 3)
        {
            int a = _idx[t], b = _idx[t + 1], c = _idx[t + 2];
            var pa = _pos[a];
            var n = Vector3.Cross(_pos[b] - pa, _pos[c] - pa);
            if (n.LengthSquared() < 1e-14f) continue;
            var mid = (pa + _pos[b] + _pos[c]) / 3f;
            // Prefer the vertex normals' side: on flat caps the centre can lie in the face's plane.
            var hint = _nrm[a] + _nrm[b] + _nrm[c];
            float side = hint.LengthSquared() > 1e-10f ? Vector3.Dot(n, hint) : Vector3.Dot(n, mid - center);
            _idx[w++] = a;
            if (side < 0) { _idx[w++] = c; _idx[w++] = b; }
            else { _idx[w++] = b; _idx[w++] = c; }
        }
        _idx.RemoveRange(w, _idx.Count - w);
    }

    /// <summary>Makes the mesh (normals as given, bounds computed).</summary>
    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh(name)
        {
            Vertices = _pos.ToArray(),
            Normals = _nrm.ToArray(),
            Uvs = _uv.ToArray(),
            Colors = _anyColour ? _col.ToArray() : [],
            Indices = _idx.ToArray(),
        };
        m.Apply();
        return m;
    }

    public void Clear()
    {
        _pos.Clear();
        _nrm.Clear();
        _uv.Clear();
        _col.Clear();
        _idx.Clear();
        _anyColour = false;
    }
}
