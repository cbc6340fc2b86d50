using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Triangles in object space: positions, normals, texture coordinates, optional vertex colours and
/// indices, three a triangle, wound clockwise as seen from the front. Change the arrays, then call
/// <see cref="Apply"/> so bounds are refreshed and the renderer uploads the new data.
/// </summary>
public sealed class Mesh : OwnedAsset
{
    public Mesh(string name = "") => Name = name;

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>One normal a vertex; empty means "compute them" on <see cref="Apply"/>.</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>One coordinate pair a vertex ((0,0) bottom-left of a picture); empty means all zero.</summary>
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>One colour a vertex, multiplied into the material's colour; empty means white.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Three indices a triangle, clockwise seen from the front.</summary>
    public int[] Indices { get; set; } = [];

    public Bounds Bounds { get; private set; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Increases on every <see cref="Apply"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's handle for the uploaded copy; set and read only by that backend, engine and game code leave it alone.</summary>
    [NonSerialized] public object? BackendHandle;

    /// <summary>Keeps the uploaded copy for the whole run (a shared mesh made while a scene was being built).</summary>
    public Mesh KeepForRun()
    {
        KeepOwnedForRun();
        return this;
    }

    /// <summary>Sort key of this mesh for the renderer's draw order.</summary>
    [NonSerialized] public readonly int RenderId = RenderIds.Next();

    /// <summary>Checks the arrays, fills missing normals, refreshes the bounds and marks the mesh changed. False (and a log line) when the data is inconsistent.</summary>
    public bool Apply()
    {
        int n = Vertices.Length;
        bool ok = true;
        if (Indices.Length % 3 != 0) { Log.Error($"Mesh '{Name}' has {Indices.Length} indices, not a multiple of three."); ok = false; }
        foreach (int i in Indices)
            if ((uint)i >= (uint)n) { Log.Error($"Mesh '{Name}' has an index {i} outside its {n} vertices."); ok = false; break; }
        if (Uvs.Length != 0 && Uvs.Length != n) { Log.Error($"Mesh '{Name}' has {Uvs.Length} texture coordinates for {n} vertices."); ok = false; }
        if (Colors.Length != 0 && Colors.Length != n) { Log.Error($"Mesh '{Name}' has {Colors.Length} colours for {n} vertices."); ok = false; }
        if (Normals.Length != 0 && Normals.Length != n) { Log.Error($"Mesh '{Name}' has {Normals.Length} normals for {n} vertices."); ok = false; }
        if (!ok)
        {
            Indices = [];
            Version++;
            return false;
        }
        if (Normals.Length == 0 && n > 0) RecalculateNormals();
        RecalculateBounds();
        Version++;
        return true;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0];
        var max = min;
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted), for clockwise front faces.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
            // Clockwise seen from the front in a left-handed world: (b - a) x (c - a) points to the front.
            var nrm = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += nrm;
            normals[b] += nrm;
            normals[c] += nrm;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Normals = normals;
    }
}
