using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;

namespace Nestbreaker.Content.Templates.Combat;

/// <summary>
/// The gun's content: a glowing tracer bullet (no gravity, a trigger volume, on a layer the aim ray
/// passes through), sparks with a flash and a puff of smoke where a shot lands, a scorched bullet hole
/// with a hot glow that cools, and the shot and hit sounds. Every template is switched off, so a copy
/// wakes only once the shooting controller has placed it; every copy removes itself when finished.
/// </summary>
public static class CombatTemplates
{
    /// <summary>Seconds a bullet that touched nothing flies before it goes.</summary>
    public const float BulletLifetime = 3f;

    /// <summary>Adds the shooting controller with its templates and shot sound to the player's root object.</summary>
    public static ShootingController AddShooting(SceneObject playerRoot)
    {
        var shooting = playerRoot.AddComponent<ShootingController>();
        shooting.bulletPrefab = Bullet();
        shooting.particlePrefab = Impact();
        shooting.decalPrefab = BulletHole();

        var shot = new SceneObject("ShotSound", playerRoot.Transform).AddComponent<SoundSource>();
        shot.Clip = HitSounds.Shot();
        shot.PlayOnAwake = false;
        shot.Volume = 0.5f;
        shooting.shootSound = shot;

        shooting.hitMetalSound = HitMetal();
        shooting.hitStoneSound = HitStone();
        return shooting;
    }

    /// <summary>The tracer: a thin glowing rod with a halo, flying straight, a trigger volume around it.</summary>
    public static SceneObject Bullet()
    {
        var t = SceneObject.CreateTemplate("Bullet");
        t.Layer = Layers.Bullets;
        var body = t.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 0.05f;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        body.FreezeRotation = true;
        var volume = t.AddComponent<BoxCollider>();
        // Long enough that a flight of 0.6 units a physics step cannot pass through a thin wall between two steps.
        volume.Size = new Vector3(0.12f, 0.12f, 0.7f);
        volume.IsTrigger = true;
        var bullet = t.AddComponent<Bullet>();
        bullet.rigidBody = body;
        t.AddComponent<TimedEffect>().lifetime = BulletLifetime;

        var rod = new SceneObject("Tracer", t.Transform);
        rod.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f); // the capsule's long axis onto the flight
        var renderer = rod.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Capsule(0.03f, 0.55f, 8, 3, "Tracer");
        renderer.Material = new Material(new Color(0.75f, 1f, 1f), null, "Tracer")
        {
            EmissiveColor = new Color(1.4f, 2.2f, 2.6f),
            Unlit = true,
        };
        var halo = new SceneObject("Halo", t.Transform).AddComponent<Billboard>();
        halo.Color = new Color(0.35f, 0.85f, 1f, 0.55f);
        halo.Size = new Vector2(0.22f, 0.22f);
        t.SetActive(false);
        return t;
    }

    /// <summary>Where a shot lands on a surface: hot sparks thrown back towards the viewer, a flash and a puff of smoke.</summary>
    public static SceneObject Impact()
    {
        var t = SceneObject.CreateTemplate("Impact");
        var sparks = t.AddComponent<ParticleEmitter>();
        Burst(sparks, 28, 0.4f, 5.5f, 55f, new Color(1f, 0.85f, 0.5f), new Color(1f, 0.3f, 0.05f, 0f), 0.07f, 0.015f);
        sparks.Gravity = new Vector3(0f, -9f, 0f);
        sparks.SpeedRandomness = 0.6f;
        sparks.Drag = 0.8f;

        var flash = new SceneObject("Flash", t.Transform).AddComponent<ParticleEmitter>();
        Burst(flash, 2, 0.09f, 0.1f, 180f, new Color(1f, 0.95f, 0.8f, 0.95f), new Color(1f, 0.6f, 0.3f, 0f), 0.55f, 0.9f);

        var smoke = new SceneObject("Smoke", t.Transform).AddComponent<ParticleEmitter>();
        Burst(smoke, 6, 0.8f, 0.7f, 40f, new Color(0.32f, 0.33f, 0.36f, 0.5f), new Color(0.2f, 0.2f, 0.22f, 0f), 0.12f, 0.55f);
        smoke.Additive = false;
        smoke.Drag = 2f;
        smoke.Gravity = new Vector3(0f, 0.4f, 0f);

        t.AddComponent<TimedEffect>().detach = false; // it hangs under the player's root, as the controller puts it
        t.SetActive(false);
        return t;
    }

    /// <summary>A scorched hole with a ring of soot, and a hot glow in it that cools within a second.</summary>
    public static SceneObject BulletHole()
    {
        var t = SceneObject.CreateTemplate("BulletHole");
        var hole = t.AddComponent<Decal>();
        hole.Texture = HoleTexture();
        hole.Size = new Vector2(0.18f, 0.18f);
        t.AddComponent<DecalFade>();

        var glow = new SceneObject("Glow", t.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f);
        var hot = glow.AddComponent<Decal>();
        hot.Texture = TextureGenerator.Glow(32, 2.5f, "Hole glow");
        hot.Color = new Color(1f, 0.45f, 0.1f, 1f);
        hot.Additive = true;
        hot.Size = new Vector2(0.11f, 0.11f);
        var cooling = glow.AddComponent<DecalFade>();
        cooling.lifetime = 0.9f;
        cooling.fade = 0.9f;
        t.SetActive(false);
        return t;
    }

    /// <summary>The ringing hit on metal (any surface not tagged "Terrain").</summary>
    public static SoundSource HitMetal() => HitSound("HitMetal", HitSounds.Metal(), 0.8f);

    /// <summary>The dull hit on stone and ground (surfaces tagged "Terrain").</summary>
    public static SoundSource HitStone() => HitSound("HitStone", HitSounds.Stone(), 0.9f);

    /// <summary>A hit sound heard from where the shot landed; the copy removes itself when it stops.</summary>
    static SoundSource HitSound(string name, SoundClip clip, float volume)
    {
        var source = EffectKit.SpatialSound(name, clip, volume, 3f, 45f);
        var t = source.SceneObject;
        t.AddComponent<TimedEffect>().detach = false;
        t.SetActive(false);
        return source;
    }

    /// <summary>A burst whose particles live more unevenly than the emitter's default, with room for at least four.</summary>
    static void Burst(ParticleEmitter e, int count, float life, float speed, float spread, Color start, Color end, float startSize, float endSize)
    {
        EffectKit.Burst(e, count, life, speed, spread, start, end, startSize, endSize);
        e.LifetimeRandomness = 0.35f;
        e.MaxParticles = Math.Max(count, 4);
    }

    static Texture HoleTexture()
    {
        const int size = 64;
        var t = new Texture(size, size, "Bullet hole") { Wrap = TextureWrap.Clamp };
        float c = (size - 1) * 0.5f;
        uint rng = 0x2545F491u;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                rng ^= rng << 13;
                rng ^= rng >> 17;
                rng ^= rng << 5;
                float noise = (rng & 0xFFFF) / 65535f;
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float angle = MathF.Atan2(dy, dx);
                // A ragged edge: the radius wobbles with the angle.
                float edge = 0.24f + 0.04f * MathF.Sin(angle * 5f + 1.3f) + 0.02f * MathF.Sin(angle * 11f);
                Color px;
                if (r < edge) px = new Color(0.02f, 0.02f, 0.02f, 0.97f);
                else if (r < edge + 0.06f) px = new Color(0.18f, 0.16f, 0.14f, 0.9f);
                else
                {
                    float soot = Math.Clamp(1f - (r - edge) / 0.6f, 0f, 1f);
                    px = new Color(0.06f, 0.055f, 0.05f, soot * soot * (0.55f + 0.3f * noise));
                }
                t.SetPixel(x, y, px);
            }
        t.Apply();
        return t;
    }
}
