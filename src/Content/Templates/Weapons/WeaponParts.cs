using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Content.Templates.Weapons;

/// <summary>
/// Building blocks of the weapon models: shared meshes and materials (gunmetal, polymer, energy
/// cells, coloured trims, muzzle flashes) and helpers that place shaped parts under a parent.
/// Barrels and cylinders lie along +Z, the direction the weapon points.
/// </summary>
internal static class WeaponParts
{
    static readonly Quaternion AlongZ = Mathf.Euler(90, 0, 0);

    static Texture? _brushed;
    static Texture? _glow;

    static Texture Brushed => _brushed ??= TextureGenerator.Noise(128, new Color(0.55f, 0.56f, 0.6f), new Color(0.85f, 0.86f, 0.9f), 24f, 3, 11, "Brushed gunmetal");

    static Texture Glow => _glow ??= TextureGenerator.Glow(64, 2.5f, "Muzzle glow");

    public static Material Gunmetal { get; } = new(new Color(0.32f, 0.34f, 0.38f), null, "Gunmetal") { Specular = 0.9f, Shininess = 80f };
    public static Material DarkMetal { get; } = new(new Color(0.13f, 0.14f, 0.16f), null, "Dark metal") { Specular = 0.6f, Shininess = 48f };
    public static Material Polymer { get; } = new(new Color(0.08f, 0.085f, 0.09f), null, "Grip polymer") { Specular = 0.15f, Shininess = 12f };
    public static Material Chrome { get; } = new(new Color(0.75f, 0.77f, 0.8f), null, "Chrome") { Specular = 1f, Shininess = 128f };

    /// <summary>A painted shell in a colour with a little sheen.</summary>
    public static Material Paint(Color color, string name) => new(color, null, name) { Specular = 0.55f, Shininess = 40f };

    /// <summary>A glowing energy cell or light strip; caught by bloom.</summary>
    public static Material Energy(Color color, string name) => new(color, null, name) { EmissiveColor = color * 1.4f, Unlit = true };

    /// <summary>A see-through glow for muzzle flashes.</summary>
    public static Material Flash(Color color, string name) =>
        new(new Color(color.R, color.G, color.B, 0.9f), Glow, name) { Transparent = true, Additive = true, Unlit = true, TwoSided = true, EmissiveColor = color };

    /// <summary>Textured gunmetal in a tint.</summary>
    public static Material Metal(Color tint, string name) => new(tint, Brushed, name) { Specular = 0.85f, Shininess = 72f, TextureScale = new Vector2(2, 2) };

    public static SceneObject Group(Transform parent, string name, Vector3 position, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalRotation = Mathf.Euler(e);
        return o;
    }

    public static SceneObject Box(Transform parent, string name, Vector3 position, Vector3 size, Material material, Vector3? euler = null)
    {
        var o = Group(parent, name, position, euler);
        o.Transform.LocalScale = size;
        Draw(o, UnitBox, material);
        return o;
    }

    /// <summary>A cylinder along +Z (a barrel, a shroud, a grenade body).</summary>
    public static SceneObject Tube(Transform parent, string name, Vector3 position, float radius, float length, Material material, int segments = 20)
    {
        var o = Group(parent, name, position);
        o.Transform.LocalRotation = AlongZ;
        o.Transform.LocalScale = new Vector3(radius * 2f, length, radius * 2f);
        Draw(o, segments >= 20 ? UnitCylinder : UnitCylinderLow, material);
        return o;
    }

    /// <summary>A cone along +Z, tip forward.</summary>
    public static SceneObject Cone(Transform parent, string name, Vector3 position, float radius, float length, Material material)
    {
        var o = Group(parent, name, position);
        o.Transform.LocalRotation = AlongZ;
        o.Transform.LocalScale = new Vector3(radius * 2f, length, radius * 2f);
        Draw(o, UnitCone, material);
        return o;
    }

    public static SceneObject Ball(Transform parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = Group(parent, name, position);
        o.Transform.LocalScale = size;
        Draw(o, UnitSphere, material);
        return o;
    }

    static Mesh? _box, _cylinder, _cylinderLow, _cone, _sphere;
    static Mesh UnitBox => _box ??= Primitives.Box(1f);
    static Mesh UnitCylinder => _cylinder ??= Primitives.Cylinder(0.5f, 1f, 24, "Weapon cylinder");
    static Mesh UnitCylinderLow => _cylinderLow ??= Primitives.Cylinder(0.5f, 1f, 10, "Weapon cylinder low");
    static Mesh UnitCone => _cone ??= Primitives.Cone(0.5f, 1f, 20, "Weapon cone");
    static Mesh UnitSphere => _sphere ??= Primitives.Sphere(0.5f, 20, 14, "Weapon sphere");

    static void Draw(SceneObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// A muzzle flash at <paramref name="position"/>: crossed glow cards and a short-range light,
    /// switched off until the firing animation shows it.
    /// </summary>
    public static SceneObject MuzzleFlash(Transform parent, Vector3 position, Color color, float size)
    {
        var flash = Group(parent, "Flash", position);
        var mat = Flash(color, "Muzzle flash");
        Box(flash.Transform, "Card H", new Vector3(0, 0, size * 0.4f), new Vector3(size, 0.002f, size * 1.6f), mat);
        Box(flash.Transform, "Card V", new Vector3(0, 0, size * 0.4f), new Vector3(0.002f, size, size * 1.6f), mat);
        Ball(flash.Transform, "Core", Vector3.Zero, new Vector3(size * 0.45f), mat);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = 2.5f;
        light.Range = 3f;
        flash.SetActive(false);
        return flash;
    }

    /// <summary>
    /// An animator with a resting "Idle" state and the firing state "Gun": the model kicks back and up
    /// and the muzzle flash shows for a moment. Only children move, so the recoil shake of the root stays.
    /// </summary>
    public static Animator GunAnimator(SceneObject root, string name, float kick, float lift, float length, bool flash = true)
    {
        var clip = new AnimationClip($"{name} Gun");
        clip.SetCurve("Model", AnimatedProperty.LocalPositionZ, AnimationCurve.Linear((0f, 0f), (length * 0.2f, -kick), (length, 0f)));
        clip.SetCurve("Model", AnimatedProperty.LocalEulerX, AnimationCurve.Linear((0f, 0f), (length * 0.2f, -lift), (length, 0f)));
        if (flash) clip.SetCurve("Model/Flash", AnimatedProperty.Active, AnimationCurve.Linear((0f, 1f), (MathF.Min(0.05f, length * 0.5f), 0f), (length, 0f)));
        var controller = new AnimatorController($"{name} animator");
        controller.AddState("Idle", null);
        controller.AddState("Gun", clip);
        controller.DefaultState = "Idle";
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
