/*
 * Builds ready-made meshes, each method filling a MeshBuilder of its own and returning ToMesh, so
 * no state is shared between calls. Box and Plane list their corners clockwise as seen from the
 * front, so their triangles are used as written. Sphere, Capsule and Frustum (which makes both
 * Cylinder and Cone) finish with OrientAwayFrom, which turns triangles to match their vertex
 * normals and drops those with no area. That step must come after the last triangle is added and
 * before ToMesh. Segment, ring and subdivision counts are clamped rather than rejected.
 */
using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>Procedural meshes centred on the origin: box, plane, sphere, capsule, cylinder and cone (Y is up).</summary>
public static class Primitives
{
    /// <summary>A box; each face has 0-1 texture coordinates times <paramref name="uvPerUnit"/> world units when given.</summary>
    public static Mesh Box(Vector3 size, float uvPerUnit = 0f, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // A texture repeat covers uvPerUnit world units: a side of 4 with uvPerUnit 2 gets
        // coordinates 0 to 2. At zero or below, the picture fits each face once.
        Vector2 Uv(float w, float hgt) => uvPerUnit > 0 ? new Vector2(w / uvPerUnit, hgt / uvPerUnit) : Vector2.One;
        // Each face: corners bottom-left, top-left, top-right, bottom-right as seen from outside.
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z), Uv(size.X, size.Y), Color.White); // -Z (front, seen from -Z)
        // AddQuad derives the normal from the corner order and OrientAwayFrom is not run here, so
        // swapping corners would turn both the face and its lighting inward.
        b.AddQuad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z), Uv(size.X, size.Y), Color.White); // +Z
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z), Uv(size.Z, size.Y), Color.White); // +X
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), Uv(size.Z, size.Y), Color.White); // -X
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), Uv(size.X, size.Z), Color.White); // +Y
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), Uv(size.X, size.Z), Color.White); // -Y
        return b.ToMesh(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat, upward-facing plane in X-Z, split into <paramref name="subdivisions"/> squares a side; texture repeats <paramref name="uvRepeat"/> times.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, float uvRepeat = 1f, string name = "Plane")
    {
        int n = Math.Clamp(subdivisions, 1, 256);
        var b = new MeshBuilder();
        // Cells share their corners, so n squares a side need n + 1 vertices a side: 2
        // subdivisions give 9 vertices and 8 triangles.
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float fx = (float)x / n, fz = (float)z / n;
                b.AddVertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new Vector2(fx * uvRepeat, fz * uvRepeat));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // Rows are n + 1 long. With n = 2, the cell at x = 1, z = 1 has i00 = 4, i10 = 5,
                // i01 = 7 and i11 = 8.
                int i00 = z * (n + 1) + x, i10 = i00 + 1, i01 = i00 + n + 1, i11 = i01 + 1;
                // Seen from above (+Y) with +Z up the screen: i00 bottom-left, i01 top-left, i11 top-right, i10 bottom-right.
                b.AddTriangle(i00, i01, i11);
                b.AddTriangle(i00, i11, i10);
            }
        return b.ToMesh(name);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            // The last column repeats the first one's position with u = 1 instead of 0; sharing
            // those vertices would squeeze the whole texture backwards into the last cell.
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(b, 0, rings, segments);
        // Each pole is a full row of vertices at one point, so half the triangles in the first and
        // last bands have no area and are dropped here.
        b.OrientAwayFrom(Vector3.Zero);
        return b.ToMesh(name);
    }

    /// <summary>A capsule standing on Y: <paramref name="height"/> is the whole length including both round ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8, string name = "Capsule")
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 1, 128);
        // Half the length of the straight part: height 2 and radius 0.5 give 0.5. When height is
        // below twice the radius this is 0, and the shape is a sphere of that radius, taller than
        // height.
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rows = 0;
        // Top half-sphere, then the bottom one; the band between the two equators is the cylinder.
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int r = 0; r <= rings; r++)
            {
                // Both halves include the equator (phi = 90 degrees), with equal normals but
                // different yOff, so the side between them is shaded as a straight wall.
                float phi = hemi == 0 ? MathF.PI * 0.5f * r / rings : MathF.PI * 0.5f + MathF.PI * 0.5f * r / rings;
                float yOff = hemi == 0 ? half : -half;
                for (int s = 0; s <= segments; s++)
                {
                    float theta = MathF.Tau * s / segments;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    var p = n * radius + new Vector3(0, yOff, 0);
                    // Follows real height, not the row number, so the texture is not stretched
                    // along the side: with the default sizes the upper equator at y = 0.5 gets
                    // 0.75.
                    float v = (p.Y + height * 0.5f) / MathF.Max(1e-4f, height);
                    b.AddVertex(p, n, new Vector2((float)s / segments, v));
                }
                rows++;
            }
        }
        // Rows are counted across both halves, 2 * (rings + 1) in all, and there is one band fewer
        // than rows; 8 rings give 18 rows and 17 bands.
        Grid(b, 0, rows - 1, segments);
        b.OrientAwayFrom(Vector3.Zero);
        return b.ToMesh(name);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    /// <summary>A cone standing on its base, tip up.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, name);

    static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        // Upward tilt of the side normal, 0 for a cylinder. A cone of radius 0.5 and height 1
        // gives 0.5, so the normal (1, 0.5) is perpendicular to the side's direction (-0.5, 1).
        // The lower limit avoids dividing by a zero height.
        float slope = (bottomRadius - topRadius) / MathF.Max(1e-4f, height);
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            float u = (float)s / segments;
            b.AddVertex(dir * bottomRadius + new Vector3(0, -h, 0), n, new Vector2(u, 0));
            b.AddVertex(dir * topRadius + new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            // On a cone both top vertices meet at the tip, so this triangle is empty and
            // OrientAwayFrom removes it; the next one forms the side.
            b.AddTriangle(i, i + 1, i + 3);
            b.AddTriangle(i, i + 3, i + 2);
        }
        Cap(b, -h, bottomRadius, segments, -1f);
        if (topRadius > 0) Cap(b, h, topRadius, segments, 1f);
        b.OrientAwayFrom(Vector3.Zero);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Adds a flat disc with its own vertices, because sharing the side's rim would blend the
    /// normals and round off the edge. The fan is wound to face down, so the top cap relies on the
    /// caller's OrientAwayFrom to reverse it to match ny.
    /// </summary>
    static void Cap(MeshBuilder b, float y, float radius, int segments, float ny)
    {
        var n = new Vector3(0, ny, 0);
        int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float theta = MathF.Tau * s / segments;
            float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
            b.AddVertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(c, first + s, first + s + 1);
    }

    // Rows of (segments + 1) vertices starting at row r0: two triangles a cell (orientation fixed afterwards).
    static void Grid(MeshBuilder b, int r0, int rows, int segments)
    {
        // The row length includes the repeated seam column. Indices assume row 0 starts at vertex
        // 0, and rows is the end row, so vertex row number rows must exist too.
        int w = segments + 1;
        for (int r = r0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * w + s, bb = a + 1, c = a + w, d = c + 1;
                b.AddTriangle(a, bb, d);
                b.AddTriangle(a, d, c);
            }
    }
}
