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
            var m = map.Get(name)!.Value.Map();
            var material = new Material(m.Color("color", Color.White), Texture(m, name), name)
            {
                Specular = m.Float("specular", 0.3f),
                Shininess = m.Float("shininess", 32f),
                EmissiveColor = m.Color("emissive", Color.Black),
                Unlit = m.Bool("unlit", false),
                TwoSided = m.Bool("twoSided", false),
                Transparent = m.Bool("transparent", false),
                Additive = m.Bool("additive", false),
            };
            if (m.Get("scale") is { } scale) material.TextureScale = scale.Vector2();
            // A wall seen from a hand's breadth shows its grain instead of its picture stretched into a blur.
            float detail = m.Float("detail", material.Texture != null && !material.Unlit ? DefaultDetail : 0f);
            if (detail is < 0f or > 1f) throw m.Need("detail").Error("detail must be from 0 to 1");
            material.DetailStrength = detail;
            m.Finish();
            ctx.Materials[name] = material;
        }
    }

    static Texture? Texture(NodeMap m, string name)
    {
        if (m.Get("texture") is not { } node) return null;
        var (kind, body) = node.Single();
        var t = body.Map();
        int size = t.Int("size", 256);
        if (size is < 8 or > 2048) throw t.Need("size").Error("texture size must be from 8 to 2048");
        Texture texture = kind switch
        {
            "panels" => TextureGenerator.Panels(size, t.Color("plate", new Color(0.4f, 0.43f, 0.47f)), t.Color("seam", new Color(0.07f, 0.08f, 0.09f)),
                t.Int("panels", 2), t.Int("seed", 3), name),
            "grid" => TextureGenerator.Grid(size, t.Color("background", new Color(0.2f, 0.2f, 0.2f)), t.Color("line", Color.White),
                t.Int("cells", 8), t.Int("lineWidth", 2), name),
            "noise" => TextureGenerator.Noise(size, t.Color("dark", new Color(0.3f, 0.3f, 0.3f)), t.Color("light", new Color(0.7f, 0.7f, 0.7f)),
                t.Float("cells", 8f), t.Int("octaves", 4), t.Int("seed", 1), name),
            "gradient" => TextureGenerator.Gradient(4, size, t.Color("top", Color.White), t.Color("bottom", Color.Black), name),
            "glow" => TextureGenerator.Glow(size, t.Float("hardness", 2f), name),
            _ => throw body.Error($"unknown texture kind \"{kind}\" (known: panels, grid, noise, gradient, glow)"),
        };
        t.Finish();
        return texture;
    }
}
