using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Content.Templates;

/// <summary>
/// The player of a level, as one template:
/// <code>
/// Player          DesktopControls, PlayerController (stays at the origin: hit effects hang under it)
///   Body          tag "Player": rigid body, capsule, RigidbodyFirstPersonController, PlatformSpecificSettings
///     FirstPersonCamera   tag "MainCamera": camera, listener
///       WeaponMount       WeaponController: the equipped weapons in hand
///   Display       the canvas of the in-level display (see PlayerDisplay)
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

    static SceneObject? _template;

    static readonly PhysicsMaterial ZeroFriction = new("Player zero friction", 0f, 0f, PhysicsMaterialCombine.Minimum, PhysicsMaterialCombine.Minimum);

    /// <summary>The one player template of the app run.</summary>
    public static SceneObject Template => _template.IsAlive() ? _template! : _template = Create();

    /// <summary>Builds a fresh player template.</summary>
    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate("Player");
        root.AddComponent<DesktopControls>();
        var player = root.AddComponent<PlayerController>();

        var body = new SceneObject("Body", root.Transform) { Tag = "Player" };
        body.Transform.LocalPosition = new Vector3(0, CapsuleHeight / 2f, 0);
        var rigid = body.AddComponent<RigidBody>();
        rigid.Mass = 10f;
        rigid.FreezeRotation = true;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Material = ZeroFriction;

        var camObj = new SceneObject("FirstPersonCamera", body.Transform) { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = new Vector3(0, EyeHeight - CapsuleHeight / 2f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 66f;
        cam.NearClip = 0.03f;
        cam.FarClip = 300f;
        cam.ClearMode = CameraClearMode.Sky;
        cam.PostProcess.BloomThreshold = 0.72f;
        cam.PostProcess.BloomIntensity = 0.85f;
        camObj.AddComponent<AudioListener>();

        var mount = new SceneObject("WeaponMount", camObj.Transform);
        var weapons = mount.AddComponent<WeaponController>();
        weapons.weaponsRegister = Registers.Weapons;
        weapons.weaponContainer = mount.Transform;

        var controller = body.AddComponent<RigidbodyFirstPersonController>();
        controller.cam = cam;
        var platform = body.AddComponent<PlatformSpecificSettings>();
        platform.postProcessLayer = cam;

        PlayerDisplay.Build(root.Transform, player);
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
}
