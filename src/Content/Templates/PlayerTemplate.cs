using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Content.Templates;

/// <summary>
/// The player of a level, as one template:
/// <code>
/// Player          DesktopControls, PlayerController, ShootingController, GrenadeThrower (stays at the origin: hit effects hang under it)
///   Body          tag "Player", layer Player: rigid body, capsule, RigidbodyFirstPersonController, BodyCursor, FallGuard, PlatformSpecificSettings
///     FirstPersonCamera   tag "MainCamera": camera, listener
///       WeaponMount       WeaponController: the equipped weapons in hand
///   Display       the canvas of the in-level display (see PlayerDisplay)
///   GameUI        the message line and the mission outcome panels (see OutcomePanels)
///   Inventory     the strip of owned weapons and the shop row, with the weapon keys (see InventoryTemplate)
///   Settings      the pause button and the settings, confirmation, loading and reward panels (see SettingsPanelTemplate)
/// </code>
/// The behaviours on the root come first in each frame, so the look turns the view in the frame the
/// finger or the mouse moves.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>Eye height above the feet.</summary>
    public const float EyeHeight = 1.6f;

    public const float CapsuleHeight = 1.8f;

    public const float CapsuleRadius = 0.4f;

    // Made on first use, and anew after a reset of the class-wide state: it refers to the registers.
    static readonly StaticSlot<SceneObject?> TemplateSlot = new(null);

    static readonly PhysicsMaterial ZeroFriction = new("Player zero friction", 0f, 0f, PhysicsMaterialCombine.Minimum, PhysicsMaterialCombine.Minimum);

    static SoundClip? _missionLost;

    /// <summary>A falling three-note synth sting with a low drone under it, played when the mission fails.</summary>
    public static SoundClip MissionLostClip => _missionLost ??= MakeMissionLost();

    /// <summary>The one player template of the app run.</summary>
    public static SceneObject Template
    {
        get
        {
            if (TemplateSlot.Value.IsAlive()) return TemplateSlot.Value!;
            // Kept for the run: its meshes and pictures are not released with the scene that first asked.
            using var forRun = AssetLifetime.ForRun();
            return TemplateSlot.Value = Create();
        }
    }

    /// <summary>Builds a fresh player template.</summary>
    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate("Player");
        root.AddComponent<DesktopControls>();
        var player = root.AddComponent<PlayerController>();
        var lost = root.AddComponent<SoundSource>();
        lost.Clip = MissionLostClip;
        lost.PlayOnAwake = false;
        lost.Volume = 0.8f;
        player.missionLostSound = lost;
        Combat.CombatTemplates.AddShooting(root);
        root.AddComponent<GrenadeThrower>();

        var body = new SceneObject("Body", root.Transform) { Tag = Tags.Player, Layer = Layers.Player };
        body.Transform.LocalPosition = new Vector3(0, CapsuleHeight / 2f, 0);
        var rigid = body.AddComponent<RigidBody>();
        rigid.Mass = 10f;
        rigid.FreezeRotation = true;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Material = ZeroFriction;

        var camObj = new SceneObject("FirstPersonCamera", body.Transform) { Tag = Tags.MainCamera };
        camObj.Transform.LocalPosition = new Vector3(0, EyeHeight - CapsuleHeight / 2f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 66f;
        cam.NearClip = 0.03f;
        cam.FarClip = 300f;
        cam.ClearMode = CameraClearMode.Sky;
        cam.InFrontMask = 1 << Layers.WeaponsInHand;
        cam.PostProcess.BloomThreshold = 0.72f;
        cam.PostProcess.BloomIntensity = 0.85f;
        camObj.AddComponent<AudioListener>();

        var mount = new SceneObject("WeaponMount", camObj.Transform);
        var weapons = mount.AddComponent<WeaponController>();
        weapons.weaponsRegister = Registers.Weapons;
        weapons.weaponContainer = mount.Transform;

        var controller = body.AddComponent<RigidbodyFirstPersonController>();
        controller.cam = cam;
        body.AddComponent<BodyCursor>();
        body.AddComponent<FallGuard>();
        var platform = body.AddComponent<PlatformSpecificSettings>();
        platform.postProcessLayer = cam;

        PlayerDisplay.Build(root.Transform, player);
        Progression.OutcomePanels.Build(root.Transform);
        Progression.SettingsPanelTemplate.Build(root.Transform, cam);
        Progression.InventoryTemplate.Build(root.Transform);
        return root;
    }

    /// <summary>Puts a copy of the player into the scene being built, feet at <paramref name="feet"/>, facing <paramref name="yawDegrees"/>.</summary>
    public static SceneObject Spawn(Vector3 feet, float yawDegrees)
    {
        var player = SceneObject.Instantiate(Template);
        var body = player.Transform.Find("Body")!;
        body.Position = feet + new Vector3(0, CapsuleHeight / 2f, 0);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);
        return player;
    }

    static SoundClip MakeMissionLost()
    {
        const int rate = 22050;
        const float length = 1.8f;
        var samples = new float[(int)(rate * length)];
        float[] notes = [392f, 311f, 233f]; // G4, E flat 4, B flat 3
        double phase = 0, drone = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            int n = Math.Min(notes.Length - 1, (int)(t / 0.38f));
            float local = t - n * 0.38f;
            float f = notes[n] * (1f - 0.02f * local);
            phase += 2 * Math.PI * f / rate;
            drone += 2 * Math.PI * 55.0 / rate;
            float env = MathF.Exp(-local * (n == notes.Length - 1 ? 1.6f : 5f)) * Mathf.Clamp01(local * 60f);
            float voice = (float)(Math.Sin(phase) * 0.6 + Math.Sin(phase * 2.01) * 0.25 + Math.Sign(Math.Sin(phase)) * 0.08);
            float hum = (float)Math.Sin(drone) * 0.25f * Mathf.Clamp01(t * 3f) * Mathf.Clamp01((length - t) * 2f);
            samples[i] = (voice * env + hum) * 0.6f;
        }
        return new SoundClip(samples, rate, 1, "Mission lost");
    }
}
