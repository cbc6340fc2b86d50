using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Aliens;

/// <summary>
/// A small level for the alien tests, stepped one physics step a frame: terrain at height 0, the player's
/// body (a kinematic capsule tagged "Player") with the player state and shooting controller beside it, an
/// in-level interface with its mission-failed panel, and aliens built the way the templates build them.
/// </summary>
internal sealed class AlienScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Body;
    public readonly PlayerController Player;
    public readonly ShootingController Shooter;
    public readonly GameUIManager Ui;
    public readonly List<Alien> Instantiated = new();
    public readonly List<Alien> Destroyed = new();

    public AlienScene(Vector3 playerPosition)
    {
        Host = HeadlessHost.ForTests(frameSeconds: 0.02); // one physics step a frame

        var ground = new SceneObject("Ground") { Tag = Tags.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);

        Body = new SceneObject("PlayerBody") { Tag = Tags.Player };
        Body.Transform.Position = playerPosition;
        Body.AddComponent<RigidBody>().IsKinematic = true;
        var capsule = Body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        Body.AddComponent<RigidbodyFirstPersonController>();

        var playerObject = new SceneObject("Player");
        Player = playerObject.AddComponent<PlayerController>();
        Player.damageAnimator = AddAnimator(new SceneObject("DamageOverlay"), "Damage");
        Shooter = playerObject.AddComponent<ShootingController>();

        Ui = new SceneObject("GameUI").AddComponent<GameUIManager>();
        Ui.panelMissionFailed = new SceneObject("PanelMissionFailed", Ui.Transform);
        Ui.panelMissionFailed.SetActive(false);
        Ui.panelMissionComplete = new SceneObject("PanelMissionComplete", Ui.Transform);
        Ui.panelMissionComplete.SetActive(false);

        Alien.OnAlienInstantiated += Instantiated.Add;
        Alien.OnAlienDestroyed += Destroyed.Add;
    }

    public void Dispose()
    {
        Alien.OnAlienInstantiated -= Instantiated.Add;
        Alien.OnAlienDestroyed -= Destroyed.Add;
        Host.Dispose();
    }

    /// <summary>Runs <paramref name="steps"/> physics steps (frames).</summary>
    public void Step(int steps = 1) => Host.Frames(steps);

    public static Animator AddAnimator(SceneObject o, params string[] states)
    {
        var animator = o.AddComponent<Animator>();
        var controller = new AnimatorController(o.Name);
        foreach (var s in states) controller.AddState(s, new AnimationClip(s, loop: true));
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A short test sound template (0.1 s), switched off so that copies start silent.</summary>
    public static SoundSource SoundTemplate(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<SoundSource>();
        s.Clip = new SoundClip(new float[4410], 44100, 1, name);
        s.PlayOnAwake = false;
        return s;
    }

    public static SceneObject EffectTemplate(string name) => SceneObject.CreateTemplate(name);

    /// <summary>A health bar template: pivot with a filled and an empty part.</summary>
    public static SceneObject HealthBarTemplate()
    {
        var t = SceneObject.CreateTemplate("HealthBar");
        var pivot = new SceneObject("Pivot", t.Transform);
        var left = new SceneObject("Left", pivot.Transform);
        var right = new SceneObject("Right", pivot.Transform);
        var bar = t.AddComponent<AlienHealthBar>();
        bar.healthBarLeft = left.Transform;
        bar.healthBarRight = right.Transform;
        return t;
    }

    /// <summary>Fills an alien the way the alien templates do, on an object that may be a template.</summary>
    public static T Dress<T>(SceneObject o, float moveSpeed) where T : Alien, new()
    {
        o.Tag = Tags.Alien;
        o.Layer = Layers.Aliens;
        o.AddComponent<RigidBody>().IsKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.6f;
        var model = new SceneObject("Model", o.Transform);
        AddAnimator(model, "Idle", "Move");
        var spot = new SceneObject("HealthBarSpot", o.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        var alien = o.AddComponent<T>();
        alien.model = model.Transform;
        alien.moveSpeed = moveSpeed;
        alien.attackSoundPrefab = SoundTemplate("Attack");
        alien.hitAlientSound = SoundTemplate("Hit");
        alien.alienBreakSound = SoundTemplate("Break");
        alien.spottedSoundPrefab = SoundTemplate("Spotted");
        alien.unspottedSoundPrefab = SoundTemplate("Unspotted");
        alien.particleAlienPrefab = EffectTemplate("HitEffect");
        alien.particleAlienBreakPrefab = EffectTemplate("BreakEffect");
        alien.healthBarPrefab = HealthBarTemplate();
        alien.healthBarSpot = spot;
        return alien;
    }

    public Alien AddAlien(Vector3 position, float moveSpeed = 3f)
    {
        var o = new SceneObject("Alien");
        o.Transform.Position = position;
        return Dress<Alien>(o, moveSpeed);
    }

    /// <summary>A static wall box (on the default layer) centred at <paramref name="center"/>.</summary>
    public static SceneObject Wall(Vector3 center, Vector3 size)
    {
        var w = new SceneObject("Wall");
        w.Transform.Position = center;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }

    /// <summary>Copies made under the shooting controller's object, by name.</summary>
    public int CopiesUnderShooter(string name)
    {
        int n = 0;
        var t = Shooter.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == name && !t.GetChild(i).SceneObject.IsPendingDestroy) n++;
        return n;
    }

    public static string? State(Alien alien) => alien._animator?.CurrentStateName;
}
