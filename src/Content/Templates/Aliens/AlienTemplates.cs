using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Content.Templates.Aliens;

/// <summary>
/// Builds the alien templates: the fast crawler, the heavy brute and the egg, each with its model and
/// animator, collider and kinematic body on the alien's own object (tagged "Alien", on the layer the aliens'
/// rays pass through), eye point, health bar, and hit, death and voice effects with their synthesised sounds.
/// </summary>
public static class AlienTemplates
{
    // Made on first use, and anew after a reset of the class-wide state.
    static readonly StaticSlot<AlienTemplateSet?> SharedSlot = new(null);

    /// <summary>The set kept for the run: built by the first level that places aliens, with its meshes and pictures kept for the run.</summary>
    public static AlienTemplateSet Shared
    {
        get
        {
            var shared = SharedSlot.Value;
            if (shared != null && shared.Crawler.IsAlive() && shared.Brute.IsAlive() && shared.Egg.IsAlive()) return shared;
            using var forRun = AssetLifetime.ForRun();
            return SharedSlot.Value = Build();
        }
    }

    /// <summary>A new set of the three templates.</summary>
    public static AlienTemplateSet Build()
    {
        // One bar template is passed to all three builders, so a change to its look or size shows
        // on the crawler, the brute and the egg alike.
        var bar = HealthBar();
        var crawler = Crawler(bar);
        var brute = Brute(bar);
        // The egg keeps a reference to this same crawler template, so the crawler's health, speed
        // and model settings also apply to hatched ones.
        var egg = Egg(bar, crawler);
        return new AlienTemplateSet { Crawler = crawler, Brute = brute, Egg = egg };
    }

    static SceneObject Crawler(SceneObject bar)
    {
        var t = Root("Crawler", radius: 0.38f, height: 1.3f);
        var model = CrawlerModel.Build(t, out var eye);
        var alien = t.AddComponent<Alien>();
        Fill(alien, model, eye, bar, barHeight: 1.6f, pitch: 1.45f, goo: new Color(0.2f, 1f, 0.85f), chunk: Chunk(new Color(0.3f, 0.22f, 0.34f)), size: 0.8f);
        alien.kindName = "crawler";
        alien.defaultHealth = 60f;
        alien.damageScale = 1f; // a blow as the difficulty table gives it
        alien.moveSpeed = 4.2f;
        alien.spottingRange = 22f;
        return t;
    }

    static SceneObject Brute(SceneObject bar)
    {
        var t = Root("Brute", radius: 0.4f, height: 2.1f);
        var model = BruteModel.Build(t, out var eye);
        var alien = t.AddComponent<Alien>();
        Fill(alien, model, eye, bar, barHeight: 2.5f, pitch: 0.7f, goo: new Color(1f, 0.55f, 0.1f), chunk: Chunk(new Color(0.4f, 0.45f, 0.32f)), size: 1.3f);
        alien.kindName = "brute";
        alien.defaultHealth = 220f;
        alien.damageScale = 1f; // heavier, but it hits as a crawler does: its reach and health make it the harder fight
        alien.moveSpeed = 2.2f;
        alien.spottingRange = 28f;
        return t;
    }

    static SceneObject Egg(SceneObject bar, SceneObject hatchling)
    {
        var t = SceneObject.CreateTemplate("AlienEgg");
        t.Tag = Tags.Alien;
        t.Layer = Layers.Aliens;
        var collider = t.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        collider.Center = new Vector3(0f, EggModel.CentreHeight, 0f);
        var shellMaterial = EggModel.ShellMaterial();
        var model = EggModel.Build(t, shellMaterial);
        var shell = EggModel.BuildShell(t, shellMaterial);
        model.Transform.LocalPosition = new Vector3(0f, EggModel.CentreHeight, 0f);
        shell.Transform.LocalPosition = new Vector3(0f, EggModel.CentreHeight, 0f);
        var spot = new SceneObject("HealthBarSpot", t.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, EggModel.CentreHeight + 0.95f, 0f);

        var egg = t.AddComponent<AlienEgg>();
        egg.kindName = "egg";
        egg.defaultHealth = 80f;
        egg.model = model.Transform;
        egg.healthBarPrefab = bar;
        egg.healthBarSpot = spot;
        egg.hitAlientSound = AlienEffects.OneShot("EggHitSound", AlienSounds.Hit(0.9f, 41), 0.8f);
        egg.alienBreakSound = AlienEffects.OneShot("EggBreakSound", AlienSounds.Break(1.2f, 42), 0.9f);
        egg.particleAlienPrefab = AlienEffects.Hit("EggHitEffect", new Color(0.5f, 1.2f, 0.3f));
        egg.particleAlienBreakPrefab = AlienEffects.Hit("EggBreakEffect", new Color(0.6f, 1.3f, 0.35f));
        egg.eggCollider = collider;
        egg.eggShell = shell;
        egg.alienPrefab = hatchling;
        egg.breakEggParticlePrefab = AlienEffects.Hatch(shellMaterial, AlienSounds.EggCrack());
        egg.SpottedFirstTimeOverride = true;

        // The volume that hatches the egg when the player walks up to it.
        var volume = new SceneObject("HatchTrigger", t.Transform);
        volume.Layer = Layers.Aliens;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(5f, 2.5f, 5f);
        box.Center = new Vector3(0f, 1.25f, 0f);
        box.IsTrigger = true;
        volume.AddComponent<AlienEggTrigger>().alienEgg = egg;
        return t;
    }

    /// <summary>
    /// The alien's own object: tag, layer, kinematic body and an upright capsule standing on its origin. The origin
    /// is on the ground so that patrol points on the floor can be reached within a unit and an alien hatched at an
    /// egg's origin stands on the floor.
    /// </summary>
    static SceneObject Root(string name, float radius, float height)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Tag = Tags.Alien;
        t.Layer = Layers.Aliens;
        var body = t.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FreezeRotation = true;
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        return t;
    }

    static void Fill(Alien alien, SceneObject model, Transform eye, SceneObject bar, float barHeight, float pitch, Color goo, Material chunk, float size)
    {
        // The object's name prefixes each sound and effect template, such as "CrawlerHitSound", so
        // the component must already sit on an object that Root has named.
        var name = alien.SceneObject.Name;
        alien.model = model.Transform;
        alien.raycastOrigins = [eye];
        alien.attackSoundPrefab = AlienEffects.Voice(name + "AttackSound", AlienSounds.Attack(pitch), 0.9f);
        alien.hitAlientSound = AlienEffects.OneShot(name + "HitSound", AlienSounds.Hit(pitch), 0.8f);
        alien.alienBreakSound = AlienEffects.OneShot(name + "BreakSound", AlienSounds.Break(pitch), 1f);
        // The hit and break effects take the same goo colour, while only the break effect also
        // gets the chunk material and a size.
        alien.particleAlienPrefab = AlienEffects.Hit(name + "HitEffect", goo);
        alien.particleAlienBreakPrefab = AlienEffects.Break(name + "BreakEffect", goo, chunk, size);
        alien.spottedSoundPrefab = AlienEffects.Voice(name + "SpottedSound", AlienSounds.Spotted(pitch), 0.85f);
        alien.unspottedSoundPrefab = AlienEffects.Voice(name + "UnspottedSound", AlienSounds.Unspotted(pitch), 0.7f);
        alien.healthBarPrefab = bar;
        var spot = new SceneObject("HealthBarSpot", alien.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, barHeight, 0f);
        alien.healthBarSpot = spot;
    }

    static Material Chunk(Color color) => new(color, null, "Alien chunk") { EmissiveColor = new Color(0.05f, 0.08f, 0.04f), Specular = 0.7f };

    /// <summary>A thin bar: a dark frame, the filled part growing from the left end and the empty part from the right end.</summary>
    static SceneObject HealthBar()
    {
        const float width = 0.8f, height = 0.07f;
        var t = SceneObject.CreateTemplate("AlienHealthBar");
        t.Layer = Layers.Aliens;
        var pivot = new SceneObject("Pivot", t.Transform);
        var frame = new Material(new Color(0.03f, 0.03f, 0.04f, 0.8f), null, "Bar frame") { Unlit = true, Transparent = true };
        var fill = new Material(new Color(1f, 0.22f, 0.12f), null, "Bar fill") { Unlit = true, EmissiveColor = new Color(0.9f, 0.15f, 0.08f) };
        var empty = new Material(new Color(0.22f, 0.24f, 0.26f, 0.85f), null, "Bar empty") { Unlit = true, Transparent = true };
        AlienParts.Part(pivot, "Frame", AlienParts.Cube, frame, new Vector3(0f, 0f, 0.012f), new Vector3(width + 0.04f, height + 0.04f, 0.01f));
        var left = AlienParts.Joint(pivot, "Left", new Vector3(-width * 0.5f, 0f, 0f));
        AlienParts.Part(left, "Fill", AlienParts.Cube, fill, new Vector3(width * 0.5f, 0f, 0f), new Vector3(width, height, 0.012f));
        var right = AlienParts.Joint(pivot, "Right", new Vector3(width * 0.5f, 0f, 0f));
        AlienParts.Part(right, "Empty", AlienParts.Cube, empty, new Vector3(-width * 0.5f, 0f, 0f), new Vector3(width, height, 0.012f));
        var bar = t.AddComponent<AlienHealthBar>();
        bar.healthBarLeft = left.Transform;
        bar.healthBarRight = right.Transform;
        return t;
    }
}
