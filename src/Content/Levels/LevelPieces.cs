using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// Shaped pieces of a level file: boxes that are solid or only seen, ramps and stairs between two
/// points, cylinders (pipes, pillars), spheres and noise-shaped terrain. Each names its material and may
/// carry a tag and a layer; solid pieces get colliders.
/// </summary>
internal static class LevelPieces
{
    public const string Kinds = "solid, visual, ramp, stairs, cylinder, sphere, terrain, group, use";

    /// <summary>Builds the piece of one list item ("- solid: {...}") under <paramref name="parent"/>.</summary>
    public static SceneObject Build(LevelNode item, SceneObject parent, LevelContext ctx)
    {
        var (kind, body) = item.Single();
        if (kind == "use")
        {
            var expanded = ctx.Templates.ExpandPiece(body);
            return ctx.Templates.Nested(item, () => Build(expanded, parent, ctx));
        }
        if (kind == "group") return Group(body, parent, ctx);
        var m = body.Map();
        string name = m.Text("name", kind);
        var material = ctx.Material(m.Need("material"));
        SceneObject o = kind switch
        {
            "solid" => Box(m, name, parent, material, solid: true),
            "visual" => Box(m, name, parent, material, solid: false),
            "ramp" => Ramp(m, name, parent, material),
            "stairs" => Stairs(m, name, parent, material),
            "cylinder" => Cylinder(m, name, parent, material),
            "sphere" => Sphere(m, name, parent, material),
            "terrain" => Terrain(m, name, parent, material),
            _ => throw item.Error($"unknown piece \"{kind}\" (known: {Kinds})"),
        };
        if (m.Get("tag") is { } tag) o.Tag = tag.Tag();
        if (m.Get("layer") is { } layer) o.Layer = layer.Layer();
        m.Finish();
        return o;
    }

    /// <summary>
    /// <c>group: { name, at, rotate, children: [pieces] }</c>: its pieces placed relative to it, so a room
    /// moves and turns as one; groups nest.
    /// </summary>
    static SceneObject Group(LevelNode body, SceneObject parent, LevelContext ctx)
    {
        var m = body.Map();
        var o = new SceneObject(m.Text("name", "Group"), parent.Transform);
        Place(m, o);
        var children = m.Need("children").List();
        m.Finish();
        foreach (var child in children) ctx.Problems.Try(() => Build(child, o, ctx));
        return o;
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    static void Place(NodeMap m, SceneObject o)
    {
        o.Transform.LocalPosition = m.Vector3("at", Vector3.Zero);
        if (m.Get("rotate") is { } r) o.Transform.LocalEulerAngles = r.Vector3();
    }

    /// <summary>A size [x, y, z] above 0 and at most <see cref="LevelLimits.Size"/> on every axis.</summary>
    internal static Vector3 PositiveSize(LevelNode node, string key)
    {
        var v = node.Vector3(float.MinValue, float.MaxValue); // bounded below, with the message of a size
        if (v.X <= 0 || v.Y <= 0 || v.Z <= 0 || v.X > LevelLimits.Size || v.Y > LevelLimits.Size || v.Z > LevelLimits.Size)
            throw node.Error($"{key} must be above 0 and at most {LevelLimits.Size:0} on every axis, not {node.Describe()}");
        return v;
    }

    static Vector3 PositiveSize(NodeMap m, string key) => PositiveSize(m.Need(key), key);

    /// <summary>A length above 0 and at most <paramref name="max"/> (the largest size by default).</summary>
    static float Positive(NodeMap m, string key, float? fallback = null, float max = LevelLimits.Size)
    {
        var node = fallback == null ? m.Need(key) : m.Get(key);
        if (node == null) return fallback!.Value;
        float v = node.Value.Float(float.MinValue, float.MaxValue); // bounded here, with the message of a length
        if (v <= 0 || v > max) throw node.Value.Error($"{key} must be above 0 and at most {max:0.###}, not {node.Value.Describe()}");
        return v;
    }

    /// <summary>
    /// A piece's <c>uv</c> is how often its texture repeats per unit of its size (0: once a face,
    /// stretched); the box meshes take the units one repeat covers.
    /// </summary>
    static float UnitsPerRepeat(NodeMap m, float fallback)
    {
        var node = m.Get("uv");
        float uv = node is { } n ? n.Float() : fallback;
        if (uv < 0f || uv > 100f) throw node!.Value.Error("uv must be 0 (once a face) or more, and at most 100 repeats a unit");
        return uv > 0f ? 1f / uv : 0f;
    }

    static SceneObject Box(NodeMap m, string name, SceneObject parent, Material material, bool solid)
    {
        var size = PositiveSize(m, "size");
        var o = Part(parent, name, Primitives.Box(size, UnitsPerRepeat(m, 0f)), material);
        Place(m, o);
        if (solid) o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A solid slab whose top face runs from the foot at "from" up to the top at "to".</summary>
    static SceneObject Ramp(NodeMap m, string name, SceneObject parent, Material material)
    {
        var (o, _) = Slab(m, name, parent, material, "from", "to");
        if (o.Tag == Tags.Untagged) o.Tag = Tags.Terrain;
        return o;
    }

    static (SceneObject, Vector3 Along) Slab(NodeMap m, string name, SceneObject parent, Material material, string fromKey, string toKey)
    {
        var fromNode = m.Need(fromKey);
        var from = fromNode.Vector3();
        var to = m.Need(toKey).Vector3();
        float width = Positive(m, "width");
        float thickness = Positive(m, "thickness", 0.4f, 100f);
        var along = to - from;
        var flat = new Vector3(along.X, 0, along.Z);
        if (flat.LengthSquared() < 1e-6f) throw fromNode.Error($"{fromKey} and {toKey} must be apart across the ground");
        float length = along.Length();
        // Turn the slab's x axis onto the slope: first about up towards the run, then tilt up by the climb.
        float yaw = MathF.Atan2(-flat.Z, flat.X);
        float pitch = MathF.Atan2(along.Y, flat.Length());
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch);
        var normal = Vector3.Transform(Vector3.UnitY, q);
        var size = new Vector3(length, thickness, width);
        var o = Part(parent, name, Primitives.Box(size, UnitsPerRepeat(m, 1f)), material);
        o.Transform.LocalPosition = (from + to) * 0.5f - normal * (thickness / 2f);
        o.Transform.LocalRotation = q;
        o.AddComponent<BoxCollider>().Size = size;
        return (o, along);
    }

    /// <summary>Solid steps from "from" (the foot of the first step) up to "to" (the top of the last).</summary>
    static SceneObject Stairs(NodeMap m, string name, SceneObject parent, Material material)
    {
        var fromNode = m.Need("from");
        var from = fromNode.Vector3();
        var to = m.Need("to").Vector3();
        float width = Positive(m, "width");
        int steps = m.Need("steps").Int(1, 200);
        var run = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float rise = to.Y - from.Y;
        if (run.LengthSquared() < 1e-6f || rise <= 0) throw fromNode.Error("stairs must climb: \"to\" above and across from \"from\"");
        float uv = UnitsPerRepeat(m, 1f);
        var o = new SceneObject(name, parent.Transform) { Tag = Tags.Terrain };
        o.Transform.LocalPosition = from;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-run.Z, run.X));
        float depth = run.Length() / steps, height = rise / steps;
        for (int i = 0; i < steps; i++)
        {
            // Each step is a block down to the foot's height, so the flight has no gaps under it.
            var size = new Vector3(depth, height * (i + 1), width);
            var step = Part(o, $"Step {i + 1}", Primitives.Box(size, uv), material);
            step.Tag = Tags.Terrain;
            step.Transform.LocalPosition = new Vector3(depth * (i + 0.5f), size.Y / 2f, 0);
            step.AddComponent<BoxCollider>().Size = size;
        }
        return o;
    }

    /// <summary>A cylinder along x, y or z (pipes, pillars); solid when asked.</summary>
    static SceneObject Cylinder(NodeMap m, string name, SceneObject parent, Material material)
    {
        float radius = Positive(m, "radius");
        float length = Positive(m, "length");
        int segments = m.Int("segments", 16, 3, 64);
        var axisNode = m.Get("axis");
        string axis = axisNode?.Text() ?? "y";
        var o = new SceneObject(name, parent.Transform);
        Place(m, o);
        var shape = Part(o, name + " mesh", Primitives.Cylinder(radius, length, segments), material);
        shape.Transform.LocalRotation = axis switch
        {
            "y" => Quaternion.Identity,
            "x" => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            "z" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => throw axisNode!.Value.Error("axis must be x, y or z"),
        };
        if (m.Bool("solid", false))
        {
            var c = shape.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = MathF.Max(length, radius * 2f);
        }
        return o;
    }

    static SceneObject Sphere(NodeMap m, string name, SceneObject parent, Material material)
    {
        float radius = Positive(m, "radius");
        var o = Part(parent, name, Primitives.Sphere(radius, 20, 14), material);
        Place(m, o);
        if (m.Bool("solid", false)) o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Ground shaped by smooth noise: "size" is [width, greatest height, depth] centred on "at", "cells" the
    /// grid's resolution and "hills" how many hills across. Walkable (tag "Terrain") with a mesh collider.
    /// </summary>
    static SceneObject Terrain(NodeMap m, string name, SceneObject parent, Material material)
    {
        var size = PositiveSize(m, "size");
        int cells = m.Int("cells", 48, 2, 256);
        float hills = Positive(m, "hills", 3f, 256f);
        int seed = m.Int("seed", 1);
        float uv = m.Float("uv", 0.25f, 0f, 100f);
        // A flat middle of this radius (in units), for a landing or a building.
        float flat = m.Float("flatRadius", 0f, 0f, LevelLimits.Size);

        var mesh = TerrainMesh(size, cells, hills, seed, uv, flat, name);
        var o = Part(parent, name, mesh, material);
        o.Tag = Tags.Terrain;
        Place(m, o);
        o.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
        return o;
    }

    internal static Mesh TerrainMesh(Vector3 size, int cells, float hills, int seed, float uv, float flatRadius, string name)
    {
        int n = cells + 1;
        var heights = new float[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                float h = Fbm(u * hills, v * hills, seed);
                var local = new Vector2((u - 0.5f) * size.X, (v - 0.5f) * size.Z);
                if (flatRadius > 0) h *= Mathf.Clamp01((local.Length() - flatRadius) / MathF.Max(1f, flatRadius * 0.5f));
                heights[z * n + x] = h * size.Y;
            }
        var b = new MeshBuilder();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = (x / (float)cells - 0.5f) * size.X, pz = (z / (float)cells - 0.5f) * size.Z;
                float hl = heights[z * n + Math.Max(0, x - 1)], hr = heights[z * n + Math.Min(cells, x + 1)];
                float hd = heights[Math.Max(0, z - 1) * n + x], hu = heights[Math.Min(cells, z + 1) * n + x];
                var normal = Vector3.Normalize(new Vector3((hl - hr) / (2f * size.X / cells), 1f, (hd - hu) / (2f * size.Z / cells)));
                b.AddVertex(new Vector3(px, heights[z * n + x], pz), normal, new Vector2(px * uv, pz * uv));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                b.AddTriangle(i, i + n, i + 1);
                b.AddTriangle(i + 1, i + n, i + n + 1);
            }
        return b.ToMesh(name);
    }

    static float Fbm(float x, float y, int seed)
    {
        float sum = 0, amp = 0.5f, total = 0;
        for (int o = 0; o < 4; o++)
        {
            sum += ValueNoise(x, y, seed + o * 101) * amp;
            total += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / total;
    }

    static float ValueNoise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
