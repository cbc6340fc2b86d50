/*
 * Builds the two looks of the egg, the whole one with its pulse and the broken cup with its slime,
 * both measured from the egg's centre. The caller makes the shell material once, passes it to
 * Build and BuildShell, and then raises both results by CentreHeight so that they rest on the
 * ground.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using static Nestbreaker.Content.Templates.Aliens.AlienParts;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>
/// The alien egg: a leathery, half-translucent shell with a glowing embryo inside, gripped by roots at its
/// base; it slowly pulses ("Idle"). The broken shell left behind is a jagged cup in a pool of slime.
/// </summary>
internal static class EggModel
{
    /// <summary>
    /// Roots and slime pool are placed at minus this value plus 0.02, which leaves them just above
    /// the floor once the caller has raised the model.
    /// </summary>
    public const float CentreHeight = 0.6f;

    public static Material ShellMaterial()
    {
        var noise = TextureGenerator.Noise(128, new Color(0.2f, 0.12f, 0.16f), new Color(0.55f, 0.4f, 0.42f), 6f, 4, 31, "Egg shell");
        return new Material(new Color(0.9f, 0.8f, 0.85f, 0.82f), noise, "Egg shell") { Transparent = true, EmissiveColor = new Color(0.06f, 0.12f, 0.04f), Specular = 0.7f, Shininess = 60f };
    }

    /// <summary>The whole egg under <paramref name="parent"/>, whose origin is the egg's centre.</summary>
    public static SceneObject Build(SceneObject parent, Material shell)
    {
        var roots = new Material(new Color(0.18f, 0.12f, 0.14f), null, "Egg roots") { Specular = 0.2f };
        var embryo = Glow("Egg embryo", new Color(0.45f, 1.2f, 0.35f));

        var model = Joint(parent, "Model", Vector3.Zero);
        // Only the pod is scaled by the pulse. The roots hang from the model instead, so they keep
        // their grip on the ground while the egg swells.
        var pod = Joint(model, "Pod", Vector3.Zero);
        Part(pod, "Embryo", Sphere, embryo, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.6f, 0.42f));
        Part(pod, "Shell", Sphere, shell, Vector3.Zero, new Vector3(0.85f, 1.15f, 0.85f));
        for (int i = 0; i < 4; i++)
        {
            // Four ridges a quarter turn apart, at radius 0.4. With a half width of 0.04 they
            // reach 0.44 and so stand out slightly from the shell's 0.425.
            float a = MathF.Tau * i / 4f + 0.4f;
            Part(pod, $"Ridge{i}", Sphere, roots, new Vector3(MathF.Cos(a) * 0.4f, 0f, MathF.Sin(a) * 0.4f), new Vector3(0.08f, 1.0f, 0.08f), new Vector3(0f, -a * Mathf.Rad2Deg, 0f));
        }
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            var from = new Vector3(MathF.Cos(a) * 0.3f, -0.45f, MathF.Sin(a) * 0.3f);
            // Adding 0.3 radians at the far end makes the roots curl round the egg instead of
            // running straight outwards.
            var to = new Vector3(MathF.Cos(a + 0.3f) * 0.85f, -CentreHeight + 0.02f, MathF.Sin(a + 0.3f) * 0.85f);
            AlienLimbs.Between(model, $"Root{i}", from, to, 0.06f, roots, pointed: true);
        }

        var idle = new AnimationClip("Egg pulse", loop: true);
        idle.SetCurve("Pod", AnimatedProperty.LocalScaleX, Wave(2.2f, 1f, 0.035f));
        idle.SetCurve("Pod", AnimatedProperty.LocalScaleZ, Wave(2.2f, 1f, 0.035f));
        // Half a cycle against the width, so the pod gets shorter as it gets wider: 1.035 wide and
        // 0.98 high after 0.55 seconds.
        idle.SetCurve("Pod", AnimatedProperty.LocalScaleY, Wave(2.2f, 1f, 0.02f, 0.5f));
        // A full turn in the same 2.2 seconds as the pulse, so the jump from 360 back to 0 cannot
        // be seen.
        idle.SetCurve("Pod/Embryo", AnimatedProperty.LocalEulerY, AnimationCurve.Linear((0f, 0f), (2.2f, 360f)));
        // Animate wants a clip for "Move" as well; the egg stays put, so both states play the
        // pulse.
        Animate(model, idle, idle);
        return model;
    }

    /// <summary>The broken cup left behind, hidden until the egg hatches.</summary>
    public static SceneObject BuildShell(SceneObject parent, Material shell)
    {
        var slime = new Material(new Color(0.3f, 0.7f, 0.2f, 0.8f), null, "Egg slime") { Transparent = true, EmissiveColor = new Color(0.1f, 0.35f, 0.05f), Specular = 1f, Shininess = 90f };
        var cup = Joint(parent, "Shell", Vector3.Zero);
        Part(cup, "Cup", Sphere, shell, new Vector3(0f, -0.32f, 0f), new Vector3(0.88f, 0.55f, 0.88f));
        Part(cup, "Pool", Sphere, slime, new Vector3(0f, -CentreHeight + 0.02f, 0f), new Vector3(1.6f, 0.05f, 1.4f));
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f;
            var at = new Vector3(MathF.Cos(a) * 0.36f, -0.2f, MathF.Sin(a) * 0.36f);
            // The remainder of i by 3 varies the shard heights, 0.22, 0.3, 0.38 and again, for a
            // jagged rim, while the tips lean out from radius 0.36 to 0.48.
            var tip = at + new Vector3(MathF.Cos(a) * 0.12f, 0.22f + (i % 3) * 0.08f, MathF.Sin(a) * 0.12f);
            AlienLimbs.Between(cup, $"Shard{i}", at, tip, 0.07f, shell, pointed: true);
        }
        return cup;
    }
}
