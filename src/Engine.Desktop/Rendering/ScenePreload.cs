using System.Collections;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Uploads what a scene built ahead will draw before it starts, one mesh, picture or font a step: the
/// meshes and materials of its mesh renderers, the pictures of its billboards, particles (the glow when they
/// have none), decals and interface images, and the fonts of its texts, so the scene's first frame finds them on the GPU.
/// Each copy belongs to its asset's owner as any upload does.
/// </summary>
internal static class ScenePreload
{
    public static IEnumerable Steps(Scene scene, GpuCache gpu)
    {
        var meshes = new HashSet<Mesh>();
        var textures = new HashSet<Texture>();
        var fonts = new HashSet<Font>();
        foreach (var root in scene.Roots.ToArray()) Collect(root, meshes, textures, fonts, gpu.GlowTexture);
        yield return null;
        foreach (var m in meshes)
        {
            gpu.Get(m);
            yield return null;
        }
        foreach (var t in textures)
        {
            gpu.Get(t);
            yield return null;
        }
        foreach (var f in fonts)
        {
            gpu.Get(f);
            yield return null;
        }
    }

    // What the switched-on parts under an object draw: inactive objects are left for the upload on first use.
    static void Collect(SceneObject o, HashSet<Mesh> meshes, HashSet<Texture> textures, HashSet<Font> fonts, Texture glow)
    {
        if (!o.ActiveInHierarchy) return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            switch (o.GetComponentAt(i))
            {
                case MeshRenderer { Enabled: true } r:
                    if (r.Mesh is { } mesh) meshes.Add(mesh);
                    Add(textures, r.Material?.Texture);
                    Add(textures, r.Material?.EmissiveTexture);
                    break;
                case Billboard { Enabled: true } b: Add(textures, b.Texture ?? glow); break;
                case ParticleEmitter { Enabled: true } e: Add(textures, e.Texture ?? glow); break;
                case Decal { Enabled: true } d: Add(textures, d.Texture); break;
                case Interface.Image { Enabled: true } image:
                    Add(textures, image.Texture);
                    Add(textures, image.Sprite?.Texture);
                    break;
                case Interface.Text { Enabled: true } text: fonts.Add(text.EffectiveFont); break;
                case TextLabel { Enabled: true } label: fonts.Add(label.Font ?? Font.Default); break;
            }
        }
        var t = o.Transform;
        for (int c = 0; c < t.ChildCount; c++) Collect(t.GetChild(c).SceneObject, meshes, textures, fonts, glow);
    }

    static void Add(HashSet<Texture> textures, Texture? t)
    {
        if (t != null && !t.Dynamic) textures.Add(t);
    }
}
