using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>Building blocks for the alien models: shaped mesh parts, materials and looping animation curves.</summary>
internal static class AlienParts
{
    // The models are made of dozens of these, and a level holds dozens of models, so their detail is
    // what the alien crowd costs to draw: enough for a smooth outline at the size a body part is seen.
    public static readonly Mesh Sphere = Primitives.Sphere(0.5f, 16, 12, "Alien sphere");
    public static readonly Mesh SmallSphere = Primitives.Sphere(0.5f, 10, 7, "Alien small sphere");
    public static readonly Mesh Capsule = Primitives.Capsule(0.5f, 2f, 10, 4, "Alien capsule");

    /// <summary>A sphere part no wider than this (eyes, sacs, barbs) gets <see cref="SmallSphere"/>: at a few centimetres across its outline shows no facets.</summary>
    const float SmallPart = 0.25f;
    public static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 14, "Alien cone");
    public static readonly Mesh Cube = Primitives.Box(1f);

    /// <summary>An empty joint under <paramref name="parent"/>.</summary>
    public static SceneObject Joint(SceneObject parent, string name, Vector3 position, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        return o;
    }

    /// <summary>A visible part: a mesh scaled and turned under <paramref name="parent"/>.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var o = Joint(parent, name, position, euler);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh == Sphere && MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) <= SmallPart ? SmallSphere : mesh;
        r.Material = material;
        return o;
    }

    public static Material Skin(string name, Color color, Texture? texture, Color glow, float specular = 0.6f) =>
        new(color, texture, name) { EmissiveColor = glow, Specular = specular, Shininess = 40f };

    public static Material Glow(string name, Color color) =>
        new(color, null, name) { EmissiveColor = color, Unlit = true };

    /// <summary>
    /// A smooth loop lasting <paramref name="duration"/> seconds that repeats <paramref name="cycles"/> times in it:
    /// offset + amplitude × sin(2π (cycles × t / duration + phase)).
    /// </summary>
    public static AnimationCurve Wave(float duration, float offset, float amplitude, float phase = 0f, int cycles = 1)
    {
        int samples = 8 * Math.Max(1, cycles);
        float period = duration / Math.Max(1, cycles);
        var keys = new Keyframe[samples + 1];
        for (int i = 0; i <= samples; i++)
        {
            float t = duration * i / samples;
            float a = MathF.Tau * (t / period + phase);
            float slope = amplitude * MathF.Tau / period * MathF.Cos(a);
            keys[i] = new Keyframe(t, offset + amplitude * MathF.Sin(a), slope, slope);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>The animator on a model with the looping states "Idle" (the default) and "Move".</summary>
    public static Animator Animate(SceneObject model, AnimationClip idle, AnimationClip move)
    {
        var controller = new AnimatorController(model.Name) { DefaultState = "Idle" };
        controller.AddState("Idle", idle);
        controller.AddState("Move", move);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
