using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Building;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using static Nestbreaker.Content.Templates.Aliens.AlienParts;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>Templates of the aliens' effects and sounds; every copy removes itself when it has finished.</summary>
internal static class AlienEffects
{
    /// <summary>A sound the alien keeps as its own child (attack, spotted, unspotted): heard from where the alien is.</summary>
    public static SoundSource Voice(string name, SoundClip clip, float volume) => EffectKit.SpatialSound(name, clip, volume, 2f, 35f);

    /// <summary>A sound copied once per hit or death and played by the alien; the copy removes itself when it stops.</summary>
    public static SoundSource OneShot(string name, SoundClip clip, float volume)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<SoundSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.PlayOnAwake = false;
        t.AddComponent<TimedEffect>().detach = false;
        return s;
    }

    /// <summary>A spray of goo towards the viewer where a shot landed.</summary>
    public static SceneObject Hit(string name, Color goo)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.Aliens;
        var spray = t.AddComponent<ParticleEmitter>();
        Burst(spray, 22, 0.45f, 3.2f, 45f, goo, 0.13f);
        spray.Gravity = new Vector3(0f, -7f, 0f);
        var flash = new SceneObject("Flash", t.Transform).AddComponent<ParticleEmitter>();
        Burst(flash, 3, 0.12f, 0.2f, 180f, new Color(goo.R * 1.5f + 0.3f, goo.G * 1.5f + 0.3f, goo.B * 1.5f + 0.3f), 0.45f);
        t.AddComponent<TimedEffect>();
        return t;
    }

    /// <summary>The alien bursting: goo in every direction, dark mist and chunks of its body thrown about.</summary>
    public static SceneObject Break(string name, Color goo, Material chunk, float size)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.Aliens;
        var burst = t.AddComponent<ParticleEmitter>();
        Burst(burst, 90, 0.9f, 4.5f * size, 180f, goo, 0.2f * size);
        burst.Gravity = new Vector3(0f, -6f, 0f);
        var mist = new SceneObject("Mist", t.Transform).AddComponent<ParticleEmitter>();
        Burst(mist, 24, 1.6f, 0.8f, 180f, new Color(0.08f, 0.1f, 0.08f, 0.7f), 0.7f * size);
        mist.Additive = false;
        mist.EndSize = 1.4f * size;
        mist.Drag = 1.5f;
        var effect = t.AddComponent<TimedEffect>();
        effect.lifetime = 2.6f;
        effect.debrisSpeed = 3.5f;
        effect.debris = Debris(t, "Chunk", 5, 0.16f * size, chunk, Sphere);
        return t;
    }

    /// <summary>An egg breaking open: slime and sparks upwards, the shell's pieces thrown out and the crack of the shell.</summary>
    public static SceneObject Hatch(Material shell, SoundClip crack)
    {
        var t = SceneObject.CreateTemplate("EggHatch");
        t.Layer = Layers.Aliens;
        var up = new SceneObject("Slime", t.Transform);
        up.Transform.LocalPosition = new Vector3(0f, EggModel.CentreHeight, 0f);
        up.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var slime = up.AddComponent<ParticleEmitter>();
        Burst(slime, 70, 1.1f, 3.5f, 50f, new Color(0.5f, 1.2f, 0.3f), 0.16f);
        slime.Gravity = new Vector3(0f, -7f, 0f);
        var glow = new SceneObject("Spores", t.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, EggModel.CentreHeight + 0.3f, 0f);
        glow.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var spores = glow.AddComponent<ParticleEmitter>();
        Burst(spores, 40, 2f, 1.2f, 70f, new Color(0.4f, 1f, 0.7f), 0.08f);
        spores.Drag = 0.8f;
        var sound = t.AddComponent<SoundSource>();
        sound.Clip = crack;
        sound.SpatialBlend = 1f;
        sound.MinDistance = 3f;
        sound.MaxDistance = 40f;
        var effect = t.AddComponent<TimedEffect>();
        effect.lifetime = 3.5f;
        effect.debrisSpeed = 2.5f;
        effect.debris = Debris(t, "ShellPiece", 7, 0.18f, shell, Sphere);
        foreach (var piece in effect.debris) piece.Transform.LocalPosition += new Vector3(0f, EggModel.CentreHeight - 0.1f, 0f);
        return t;
    }

    /// <summary>A burst that fades out to clear and shrinks to under a third of its size.</summary>
    static void Burst(ParticleEmitter e, int count, float life, float speed, float spread, Color color, float size) =>
        EffectKit.Burst(e, count, life, speed, spread, color, new Color(color.R, color.G, color.B, 0f), size, size * 0.3f);

    static RigidBody[] Debris(SceneObject parent, string name, int count, float size, Material material, Mesh mesh)
    {
        var pieces = new RigidBody[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            var piece = Part(parent, $"{name}{i}", mesh, material, new Vector3(MathF.Cos(a) * 0.2f, 0.25f + (i % 2) * 0.15f, MathF.Sin(a) * 0.2f),
                new Vector3(size * (1.2f - (i % 3) * 0.2f), size * 0.5f, size), new Vector3(i * 37f, i * 53f, 0f));
            piece.Layer = Layers.Aliens;
            var body = piece.AddComponent<RigidBody>();
            body.Mass = 0.2f;
            body.Drag = 0.3f;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
            pieces[i] = body;
        }
        return pieces;
    }
}
