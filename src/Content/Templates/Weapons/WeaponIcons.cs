/*
 * Turns scene objects into pairs of RGBA pictures with a small software renderer. RenderAll has
 * Collect gather the shown meshes, lets Draw work on each template in parallel with arrays of its
 * own, then fills the textures. Inside Draw, Rasterise projects and shades a part's triangles, and
 * Triangle writes them into colour and depth buffers that all parts of one picture share. The
 * silhouette is made from the averaged coverage, so the lit pass must come first. There is no
 * perspective: points are only rotated, scaled and shifted.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Templates.Weapons;

/// <summary>
/// Renders a weapon template into its shop and inventory pictures: the model's meshes are drawn
/// from the side in software (depth-tested, lit, with emissive parts glowing) so the pictures exist
/// in every host, without a window. The shop picture is the lit model; the inventory picture is its
/// plain light silhouette with a dark outline.
/// </summary>
internal static class WeaponIcons
{
    /// <summary>
    /// Samples per picture pixel along each axis: 2 gives 4 samples and edge alpha in steps of
    /// 0.25, and the buffers grow with its square.
    /// </summary>
    const int Supersample = 2;

    /// <summary>
    /// Points from the model towards the light, in the template root's own space, because it is
    /// dotted with normals built from ToModel positions.
    /// </summary>
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.45f));

    /// <summary>The lit picture and the plain picture of a template, <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static (Texture Icon, Texture Plain) Render(SceneObject template, int width = 256, int height = 128) =>
        RenderAll([template], width, height)[0];

    /// <summary>
    /// The pictures of several templates: what each template shows is read here, then the pictures are
    /// drawn side by side on the thread pool (the drawing only reads meshes and materials), and the
    /// textures are made here again.
    /// </summary>
    public static (Texture Icon, Texture Plain)[] RenderAll(IReadOnlyList<SceneObject> templates, int width = 256, int height = 128)
    {
        // Seen from the weapon's right side, a little from above and behind, muzzle to the right.
        var view = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Mathf.Euler(12, -70, 0)));
        var parts = new List<Part>[templates.Count];
        for (int i = 0; i < templates.Count; i++)
        {
            parts[i] = Collect(templates[i], view);
            if (parts[i].Count == 0) Log.Warning($"The weapon template '{templates[i].Name}' has no visible meshes; its pictures are empty.");
        }
        var pixels = new (byte[] Icon, byte[] Plain)[templates.Count];
        Parallel.For(0, templates.Count, i => pixels[i] = Draw(parts[i], view, width, height));
        var result = new (Texture Icon, Texture Plain)[templates.Count];
        for (int i = 0; i < templates.Count; i++)
        {
            var icon = new Texture(width, height, templates[i].Name + " icon") { Wrap = TextureWrap.Clamp };
            var plain = new Texture(width, height, templates[i].Name + " plain icon") { Wrap = TextureWrap.Clamp };
            icon.SetPixels(pixels[i].Icon);
            plain.SetPixels(pixels[i].Plain);
            result[i] = (icon, plain);
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (byte[] Icon, byte[] Plain) Draw(List<Part> parts, Matrix4x4 view, int width, int height)
    {
        var iconPx = new byte[width * height * 4];
        var plainPx = new byte[width * height * 4];
        if (parts.Count == 0) return (iconPx, plainPx);
        int w = width * Supersample, h = height * Supersample;
        var colour = new Vector4[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.PositiveInfinity);

        // Fit the model's projected extent into the picture with a margin.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in parts)
            foreach (var v in p.Mesh.Vertices)
            {
                var q = Vector3.Transform(v, p.ToView);
                min = Vector2.Min(min, new Vector2(q.X, q.Y));
                max = Vector2.Max(max, new Vector2(q.X, q.Y));
            }
        // The floor of 1e-4 keeps a flat extent from dividing by zero. The smaller ratio wins so
        // both axes fit: at 512 by 256 samples, a model 0.6 by 0.3 gives 750.9 and 716.8, so the
        // height sets the scale.
        var extent = Vector2.Max(max - min, new Vector2(1e-4f));
        float scale = MathF.Min(w * 0.88f / extent.X, h * 0.84f / extent.Y);
        var centre = (min + max) * 0.5f;

        foreach (var p in parts) Rasterise(p, view, centre, scale, w, h, colour, depth);

        var coverage = new float[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Supersample; sy++)
                    for (int sx = 0; sx < Supersample; sx++)
                        sum += colour[(y * Supersample + sy) * w + x * Supersample + sx];
                // Uncovered samples are all zero and covered ones have alpha 1, so W of the mean
                // is the covered share. One red sample in four gives (0.25, 0, 0, 0.25), and
                // dividing by W restores full red at alpha 0.25.
                sum /= Supersample * Supersample;
                coverage[y * width + x] = sum.W;
                // Colours were summed premultiplied; undo it for the stored straight alpha.
                var c = sum.W > 1e-4f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.Clear;
                Put(iconPx, x, y, width, c);
            }
        // A second pass is needed because each pixel looks at coverage on all sides, including
        // rows the first pass would not have reached yet.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float a = coverage[y * width + x];
                float ring = 0f;
                // Taking the strongest coverage in the 5 by 5 block around the pixel makes the
                // outline reach two pixels past the shape.
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx < (uint)width && (uint)ny < (uint)height) ring = MathF.Max(ring, coverage[ny * width + nx]);
                    }
                var light = new Color(0.9f, 0.95f, 1f, a);
                var outline = new Color(0.05f, 0.07f, 0.1f, ring * 0.85f);
                Put(plainPx, x, y, width, a > 0.01f ? Blend(outline, light) : outline);
            }
        return (iconPx, plainPx);
    }

    // As Texture.SetPixel stores it.
    static void Put(byte[] px, int x, int y, int width, Color c)
    {
        int i = (y * width + x) * 4;
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Straight-alpha blending: the lower colour counts only by what the upper lets through, and
    /// the sum is divided by the joint alpha. With over.A 0.5 and under.A 0.85, k is 0.425 and a is
    /// 0.925. A near-zero a returns early to avoid dividing by it.
    /// </summary>
    static Color Blend(Color under, Color over)
    {
        float a = over.A + under.A * (1f - over.A);
        if (a < 1e-4f) return Color.Clear;
        float k = under.A * (1f - over.A);
        return new Color((over.R * over.A + under.R * k) / a, (over.G * over.A + under.G * k) / a, (over.B * over.A + under.B * k) / a, a);
    }

    readonly record struct Part(Mesh Mesh, Material Material, Matrix4x4 ToModel, Matrix4x4 ToView);

    static List<Part> Collect(SceneObject template, Matrix4x4 view)
    {
        var renderers = new List<MeshRenderer>();
        template.GetComponentsInChildren(true, renderers);
        // Undoing the root's own transform keeps its placement in view out of the picture, so
        // moving or turning a template does not change its icon.
        var rootInverse = template.Transform.WorldToLocalMatrix;
        var parts = new List<Part>();
        foreach (var r in renderers)
        {
            // Transparent materials are left out because the rasteriser writes each sample as
            // opaque; this and the active test both drop muzzle flash cards.
            if (r.Mesh == null || r.Material == null || r.Material.Transparent || !ShownInTemplate(r.Transform, template.Transform)) continue;
            // System.Numerics treats points as row vectors, so the order reads left to right: mesh
            // to world, world to root, then root to view.
            var toModel = r.Transform.LocalToWorldMatrix * rootInverse;
            parts.Add(new Part(r.Mesh, r.Material, toModel, toModel * view));
        }
        return parts;
    }

    /// <summary>
    /// Walks up from t and fails at the first object switched off, root included, since it is
    /// tested before the match. Objects above root are not looked at, so a switched-off parent of
    /// the template does not empty its picture.
    /// </summary>
    static bool ShownInTemplate(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            if (!x.SceneObject.ActiveSelf) return false;
            if (x == root) return true;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Rasterise(Part p, Matrix4x4 view, Vector2 centre, float scale, int w, int h, Vector4[] colour, float[] depth)
    {
        var mesh = p.Mesh;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        var mat = p.Material;
        var baseColour = new Vector3(mat.BaseColor.R, mat.BaseColor.G, mat.BaseColor.B);
        var emissive = new Vector3(mat.EmissiveColor.R, mat.EmissiveColor.G, mat.EmissiveColor.B);
        var screen = new Vector3[verts.Length];
        var model = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            model[i] = Vector3.Transform(verts[i], p.ToModel);
            var q = Vector3.Transform(verts[i], p.ToView);
            // Screen y runs down the picture; view depth grows away from the eye.
            screen[i] = new Vector3((q.X - centre.X) * scale + w * 0.5f, h * 0.5f - (q.Y - centre.Y) * scale, q.Z);
        }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            var n = Vector3.Cross(model[ib] - model[ia], model[ic] - model[ia]);
            if (n.LengthSquared() < 1e-20f) continue;
            n = Vector3.Normalize(n);
            // The view is a pure rotation, so the normal keeps unit length. The eye looks along
            // +Z, so a negative Z faces it; this relies on the mesh winding giving outward
            // normals.
            var viewNormal = Vector3.TransformNormal(n, view);
            if (viewNormal.Z > 0f) continue; // faces away from the eye
            float diffuse = MathF.Max(0f, Vector3.Dot(n, LightDirection));
            // Grows towards grazing angles: 0 when facing the eye, about 0.044 at Z = -0.5 and
            // 0.35 edge-on.
            float rim = MathF.Pow(1f - MathF.Abs(viewNormal.Z), 3f) * 0.35f;
            var lit = mat.Unlit
                ? baseColour + emissive * 0.3f
                : baseColour * (0.32f + 0.85f * diffuse) + new Vector3(mat.Specular * rim) + emissive;
            lit = Vector3.Clamp(lit, Vector3.Zero, Vector3.One);
            Triangle(screen[ia], screen[ib], screen[ic], new Vector4(lit, 1f), w, h, colour, depth);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector4 rgba, int w, int h, Vector4[] colour, float[] depth)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Twice the signed area. Dividing the edge values by it makes the weights positive inside
        // for either winding, with a sum of 1: for (0,0), (4,0), (0,4) the area is 16, and the
        // sample at (0.5, 0.5) weighs 0.75, 0.125 and 0.125.
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-8f) return;
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = Edge(b, c, px, py) / area, w1 = Edge(c, a, px, py) / area, w2 = Edge(a, b, px, py) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * w + x;
                // On equal depth the earlier triangle stays; the buffer starts at infinity, so the
                // first one to reach a sample passes.
                if (z >= depth[i]) continue;
                depth[i] = z;
                colour[i] = new Vector4(rgba.X, rgba.Y, rgba.Z, 1f);
            }
    }

    static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
