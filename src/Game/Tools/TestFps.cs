using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tools;

/// <summary>
/// A bare walk-and-look rig for trying out a scene without the game's player: each frame it moves
/// <see cref="Rigid"/>'s transform straight along its own forward and right axes by the device's own
/// "Vertical" and "Horizontal" axes (W/A/S/D, arrows, a stick; not the touch controls' virtual axes),
/// turns it about its up axis by "Mouse X", and tilts the main camera by "Mouse Y" (mouse up looks up,
/// with no limit). It moves the transform, not through forces; the body's collider still keeps it out
/// of walls and on the floor. The cursor is locked while the rig runs.
/// </summary>
[RunsWhilePaused]
public class TestFps : Behaviour
{
    /// <summary>The body that is moved and turned.</summary>
    public RigidBody? Rigid;

    /// <summary>Degrees per unit of mouse axis.</summary>
    public float MouseSensitivity = 2f;

    /// <summary>Units per second.</summary>
    public float MoveSpeed = 5f;

    /// <summary>Kept for the designer's setting; the rig does not jump.</summary>
    public float JumpForce = 5f;

    protected override void Start()
    {
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
    }

    protected override void Update()
    {
        if (!Rigid.IsAlive()) return;
        var t = Rigid!.Transform;
        float dt = Time.DeltaTime;
        float v = Input.GetDeviceAxis("Vertical"), h = Input.GetDeviceAxis("Horizontal");
        float mx = Input.GetDeviceAxis("Mouse X"), my = Input.GetDeviceAxis("Mouse Y");
        if (v != 0f) t.Position += t.Forward * (v * MoveSpeed * dt);
        if (h != 0f) t.Position += t.Right * (h * MoveSpeed * dt);
        if (mx != 0f) t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, mx * MouseSensitivity * Mathf.Deg2Rad);
        var cam = Camera.Main;
        if (my != 0f && cam.IsAlive())
            cam!.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(-Vector3.UnitX, my * MouseSensitivity * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Builds a rig standing at <paramref name="feet"/> facing <paramref name="yawDegrees"/> (0 is +Z):
    /// a capsule body that gravity keeps on the floor, with the main camera at eye height.
    /// </summary>
    public static TestFps Spawn(Vector3 feet, float yawDegrees)
    {
        const float height = 1.8f, radius = 0.4f, eye = 1.6f;
        var root = new SceneObject("Test rig") { Tag = Tags.Player };
        root.Transform.Position = feet + new Vector3(0, height / 2f, 0);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 10f;
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;
        var camObj = new SceneObject("Rig camera", root.Transform) { Tag = Tags.MainCamera };
        camObj.Transform.LocalPosition = new Vector3(0, eye - height / 2f, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 66f;
        cam.NearClip = 0.03f;
        cam.FarClip = 300f;
        cam.ClearMode = CameraClearMode.Sky;
        camObj.AddComponent<AudioListener>();
        var rig = root.AddComponent<TestFps>();
        rig.Rigid = body;
        return rig;
    }

    /// <summary>
    /// From now on every scene that starts gets the rig in place of the player: where the player's body
    /// stands (or, in a scene without one, where the main camera is), the player (or that camera) goes
    /// and a rig comes, facing the same way.
    /// </summary>
    public static void ReplacePlayerInEveryScene()
    {
        SceneManager.SceneActivated -= ReplacePlayer;
        SceneManager.SceneActivated += ReplacePlayer;
    }

    static void ReplacePlayer(Scene scene)
    {
        var body = SceneObject.FindObjectOfType<RigidbodyFirstPersonController>();
        Transform? from = null;
        if (body != null)
        {
            from = body.Transform;
            var root = body.Transform.Root.SceneObject;
            var feet = from.Position - new Vector3(0, (body.GetComponent<CapsuleCollider>()?.Height ?? 1.8f) / 2f, 0);
            float yaw = Yaw(from);
            root.SetActive(false);
            Destroy(root);
            Spawn(feet, yaw);
            return;
        }
        var cam = Camera.Main;
        // Nothing to walk in where there is no camera, or where the camera shows a video (the loader).
        if (!cam.IsAlive() || cam!.GetComponent<Engine.Video.VideoPlayer>() != null) return;
        var at = cam.Transform;
        var start = at.Position - new Vector3(0, 1.6f, 0);
        float camYaw = Yaw(at);
        cam.SceneObject.SetActive(false);
        Spawn(start, camYaw);
    }

    static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }
}
