using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using static Nestbreaker.Content.Building.EffectKit;

namespace Nestbreaker.Content.Templates.Combat;

/// <summary>
/// The grenades' flying copies: the grenade's own model on a small bouncing ball of a rigid body (on the
/// grenades' layer, which the thrower's body lets through), with its fuse, reach and blast: the frag
/// grenade's fireball, sparks, smoke and boom, and the stun grenade's blue flash and crackle. Each
/// template is switched off, so a copy wakes only once the thrower has placed it.
/// </summary>
public static class GrenadeTemplates
{
    /// <summary>The frag grenade's reach, and the stun grenade's.</summary>
    public const float FragRadius = 5f, StunRadius = 6f;

    /// <summary>Seconds a stun grenade holds the aliens it reaches.</summary>
    public const float StunSeconds = 4f;

    public const float Fuse = 1.8f;

    // Grippy and a little bouncy: it bounces off walls and floors and then stops near where it landed.
    static readonly PhysicsMaterial Bouncy = new("Grenade", 1.2f, 0.3f, PhysicsMaterialCombine.Maximum);

    /// <summary>The frag grenade thrown: it goes off in a fireball that hurts aliens and eggs within <see cref="FragRadius"/>.</summary>
    public static SceneObject Frag(Action<Transform> model)
    {
        var t = Body("FragGrenade", model, FragRadius, 0f);
        t.GetComponent<Grenade>()!.blastPrefab = FragBlast();
        return t;
    }

    /// <summary>The stun grenade thrown: a blue flash that holds aliens within <see cref="StunRadius"/> for <see cref="StunSeconds"/>.</summary>
    public static SceneObject Stun(Action<Transform> model)
    {
        var t = Body("StunGrenade", model, StunRadius, StunSeconds);
        t.GetComponent<Grenade>()!.blastPrefab = StunBlast();
        return t;
    }

    static SceneObject Body(string name, Action<Transform> model, float radius, float stun)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.Grenades;
        var body = t.AddComponent<RigidBody>();
        body.Mass = 0.4f;
        body.Drag = 0.5f;
        body.AngularDrag = 4f;
        // A short can rather than a ball, so it tumbles to a stop instead of rolling away.
        var can = t.AddComponent<BoxCollider>();
        can.Size = new Vector3(0.12f, 0.14f, 0.12f);
        can.Material = Bouncy;
        var look = new SceneObject("Model", t.Transform);
        look.Layer = Layers.Grenades;
        model(look.Transform);
        foreach (var part in look.GetComponentsInChildren<MeshRenderer>(true)) part.SceneObject.Layer = Layers.Grenades;
        var grenade = t.AddComponent<Grenade>();
        grenade.rigidBody = body;
        grenade.fuse = Fuse;
        grenade.radius = radius;
        grenade.stunSeconds = stun;
        // A blinking light, so the grenade can be followed in the dark.
        var blink = new SceneObject("Blink", t.Transform).AddComponent<Billboard>();
        blink.Color = stun > 0f ? new Color(0.4f, 0.7f, 1f, 0.8f) : new Color(1f, 0.25f, 0.15f, 0.8f);
        blink.Size = new Vector2(0.18f, 0.18f);
        t.SetActive(false);
        return t;
    }

    static SceneObject FragBlast()
    {
        var t = SceneObject.CreateTemplate("FragBlast");
        t.Layer = Layers.Aliens;
        var fire = t.AddComponent<ParticleEmitter>();
        Burst(fire, 120, 0.9f, 6f, 180f, new Color(1.7f, 1.1f, 0.45f, 1f), new Color(0.5f, 0.12f, 0.05f, 0f), 0.9f, 2.4f);
        fire.Drag = 2.2f;
        fire.Gravity = new Vector3(0f, 1.5f, 0f);
        var sparks = new SceneObject("Sparks", t.Transform).AddComponent<ParticleEmitter>();
        Burst(sparks, 80, 0.8f, 12f, 180f, new Color(1.8f, 1.4f, 0.6f, 1f), new Color(1f, 0.3f, 0.05f, 0f), 0.1f, 0.03f);
        sparks.Gravity = new Vector3(0f, -9f, 0f);
        var smoke = new SceneObject("Smoke", t.Transform).AddComponent<ParticleEmitter>();
        Burst(smoke, 30, 2.4f, 1.6f, 150f, new Color(0.25f, 0.24f, 0.23f, 0.8f), new Color(0.12f, 0.12f, 0.12f, 0f), 1f, 3.4f);
        smoke.Additive = false;
        smoke.Drag = 1f;
        smoke.Gravity = new Vector3(0f, 0.8f, 0f);
        Flash(t, new Color(1f, 0.6f, 0.25f), 4f, 12f);
        Sound(t, HitSounds.Blast(), 1f);
        t.AddComponent<TimedEffect>().lifetime = 2.6f;
        t.SetActive(false);
        return t;
    }

    static SceneObject StunBlast()
    {
        var t = SceneObject.CreateTemplate("StunBlast");
        t.Layer = Layers.Aliens;
        var flash = t.AddComponent<ParticleEmitter>();
        Burst(flash, 6, 0.35f, 0.5f, 180f, new Color(1.4f, 1.8f, 2.4f, 1f), new Color(0.3f, 0.6f, 1f, 0f), 1.6f, 6f);
        var arcs = new SceneObject("Arcs", t.Transform).AddComponent<ParticleEmitter>();
        Burst(arcs, 90, 0.6f, 9f, 180f, new Color(1.2f, 1.6f, 2.2f, 1f), new Color(0.3f, 0.5f, 1f, 0f), 0.08f, 0.02f);
        arcs.Drag = 2.5f;
        Flash(t, new Color(0.5f, 0.75f, 1f), 3.5f, 14f);
        Sound(t, HitSounds.StunBurst(), 0.9f);
        t.AddComponent<TimedEffect>().lifetime = 1.4f;
        t.SetActive(false);
        return t;
    }

    // A light that lights the room for a moment, fading out (the effect removes itself soon after).
    static void Flash(SceneObject t, Color color, float intensity, float range)
    {
        var light = new SceneObject("Flash light", t.Transform).AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.SceneObject.AddComponent<LightFade>().seconds = 0.5f;
    }

    static void Sound(SceneObject t, SoundClip clip, float volume)
    {
        var s = t.AddComponent<SoundSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.PlayOnAwake = true;
        s.SpatialBlend = 1f;
        s.MinDistance = 3f;
        s.MaxDistance = 60f;
    }
}
