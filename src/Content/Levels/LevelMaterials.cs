using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// The materials section of a level file: named materials with a colour, a texture generated in code
/// (panels, grid, noise, gradient, glow or none), shine, glow, blending and close-up grain.
/// </summary>
internal static class LevelMaterials
{
    /// <summary>The close-up grain of a lit material with a picture, unless the file says otherwise.</summary>
    public const float DefaultDetail = 0.35f;

    public static void Read(LevelNode section, LevelContext ctx)
    {
        var map = section.Map();
        foreach (var name in map.Keys.ToList())
        {
            var node = map.Get(name)!.Value;
            if (!ctx.Problems.Try(() => { ctx.Materials[name] = Material(node, name, ctx); })) ctx.BrokenMaterial(name);
        }
    }

    static Material Material(LevelNode node, string name, LevelContext ctx)
    {
        var m = node.Map();
        var material = new Material(m.Color("color", Color.White), Texture(m, name, ctx), name)
        {
            Specular = m.Float("specular", 0.3f, 0f, 16f),
            Shininess = m.Float("shininess", 32f, 1f, 1024f),
            EmissiveColor = m.Color("emissive", Color.Black),
            Unlit = m.Bool("unlit", false),
            TwoSided = m.Bool("twoSided", false),
            Transparent = m.Bool("transparent", false),
            Additive = m.Bool("additive", false),
        };
        if (m.Get("scale") is { } scale)
        {
            var v = scale.Vector2();
            if (v.X is <= 0f or > 1000f || v.Y is <= 0f or > 1000f) throw scale.Error("scale must be above 0 and at most 1000 on both axes");
            material.TextureScale = v;
        }
        // A wall seen from a hand's breadth shows its grain instead of its picture stretched into a blur.
        material.DetailStrength = m.Float("detail", material.Texture != null && !material.Unlit ? DefaultDetail : 0f, 0f, 1f);
        m.Finish();
        return material;
    }

    static Texture? Texture(NodeMap m, string name, LevelContext ctx)
    {
        if (m.Get("texture") is not { } node) return null;
        var (kind, body) = node.Single();
        var t = body.Map();
        int size = t.Int("size", 256, 8, 2048);
        ctx.SpendTexture(node, size, size);
        Texture texture = kind switch
        {
            "panels" => TextureGenerator.Panels(size, t.Color("plate", new Color(0.4f, 0.43f, 0.47f)), t.Color("seam", new Color(0.07f, 0.08f, 0.09f)),
                t.Int("panels", 2, 1, 64), t.Int("seed", 3), name),
            "grid" => TextureGenerator.Grid(size, t.Color("background", new Color(0.2f, 0.2f, 0.2f)), t.Color("line", Color.White),
                t.Int("cells", 8, 1, 256), t.Int("lineWidth", 2, 1, 64), name),
            "noise" => TextureGenerator.Noise(size, t.Color("dark", new Color(0.3f, 0.3f, 0.3f)), t.Color("light", new Color(0.7f, 0.7f, 0.7f)),
                t.Float("cells", 8f, 0.5f, 256f), t.Int("octaves", 4, 1, 8), t.Int("seed", 1), name),
            "gradient" => TextureGenerator.Gradient(4, size, t.Color("top", Color.White), t.Color("bottom", Color.Black), name),
            "glow" => TextureGenerator.Glow(size, t.Float("hardness", 2f, 0.1f, 16f), name),
            _ => throw body.Error($"unknown texture kind \"{kind}\" (known: panels, grid, noise, gradient, glow)"),
        };
        t.Finish();
        return texture;
    }
}
