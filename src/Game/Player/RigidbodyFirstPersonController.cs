using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The player's physics body: turns the body and camera from the look axes each frame, and each physics
/// step checks the ground, pushes the body towards the wanted walking speed, jumps, follows downward
/// slopes and lets the body rest when idle. An elevator that carries the player sets <see cref="ActiveElevator"/>.
/// It stops with the world while the game is paused; <see cref="BodyCursor"/> frees the cursor for the panel then.
/// </summary>
public class RigidbodyFirstPersonController : Behaviour
{
    /// <summary>Walking and jumping values.</summary>
    [Serializable]
    public sealed class MovementSettings
    {
        /// <summary>Target speed when moving forwards.</summary>
        public float ForwardSpeed = 8f;

        /// <summary>Target speed when moving backwards.</summary>
        public float BackwardSpeed = 4f;

        /// <summary>Target speed when moving sideways.</summary>
        public float StrafeSpeed = 4f;

        /// <summary>Upward impulse of a jump.</summary>
        public float JumpForce = 30f;

        /// <summary>Push factor by ground slope in degrees.</summary>
        public AnimationCurve SlopeCurveModifier = new(new Keyframe(-90f, 1f), new Keyframe(0f, 1f), new Keyframe(90f, 0f));

        /// <summary>The target speed chosen from the last input.</summary>
        public float CurrentTargetSpeed = 8f;

        /// <summary>Chooses the target speed from the input; no input keeps the last one.</summary>
        public void UpdateDesiredTargetSpeed(Vector2 input)
        {
            if (input.LengthSquared() < 1e-10f) return;
            if (input.X != 0f) CurrentTargetSpeed = StrafeSpeed;
            if (input.Y < 0f) CurrentTargetSpeed = BackwardSpeed;
            if (input.Y > 0f) CurrentTargetSpeed = ForwardSpeed;
        }
    }

    /// <summary>Ground checks and air control.</summary>
    [Serializable]
    public sealed class AdvancedSettings
    {
        /// <summary>Extra reach of the ground check below the capsule.</summary>
        public float groundCheckDistance = 0.01f;

        /// <summary>Extra reach of the stick-to-ground check.</summary>
        public float stickToGroundHelperDistance = 0.5f;

        /// <summary>Steering and view-following of momentum also while airborne.</summary>
        public bool airControl;

        /// <summary>Fraction by which the check sphere is thinner than the capsule.</summary>
        public float shellOffset;
    }

    /// <summary>The first-person camera, a child of the body.</summary>
    public Camera? cam;

    public MovementSettings movementSettings = new();

    public MouseLook mouseLook = new();

    public AdvancedSettings advancedSettings = new();

    internal RigidBody? m_RigidBody;
    internal CapsuleCollider? m_Capsule;
    internal Vector3 m_GroundContactNormal = Vector3.UnitY;
    internal bool m_Jump;
    internal bool m_PreviouslyGrounded;
    internal bool m_Jumping;
    internal bool m_IsGrounded;

    /// <summary>The elevator that currently carries the player; set and cleared by elevator scripts.</summary>
    public SceneObject? ActiveElevator;

    /// <summary>The body controller of the current level; a destroyed one counts as absent.</summary>
    public static RigidbodyFirstPersonController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<RigidbodyFirstPersonController> InstanceSlot = new(ServiceLifetime.Scene);

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        m_RigidBody = GetComponent<RigidBody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (cam.IsAlive()) mouseLook.Init(Transform, cam!.Transform);
        else Log.Warning($"RigidbodyFirstPersonController on '{SceneObject.Path}': no camera is set; the view does not turn.");
        if (m_RigidBody == null) Log.Warning($"RigidbodyFirstPersonController on '{SceneObject.Path}': no rigid body; the body does not move.");
        if (m_Capsule == null) Log.Warning($"RigidbodyFirstPersonController on '{SceneObject.Path}': no capsule collider; the body never finds ground.");
    }

    protected override void Update()
    {
        RotateView();
        if (Input.GetButtonDown("Jump") && !m_Jump) m_Jump = true;
    }

    protected override void FixedUpdate()
    {
        GroundCheck();
        Vector2 input = GetInput();
        var body = m_RigidBody;
        if (body == null) { m_Jump = false; return; }

        if (input != Vector2.Zero && (advancedSettings.airControl || m_IsGrounded))
        {
            var right = (cam.IsAlive() ? cam!.Transform : Transform).Right;
            var forward = Vector3.Cross(right, Vector3.UnitY);
            var desired = forward * input.Y + right * input.X;
            desired = Mathf.ProjectOnPlane(desired, m_GroundContactNormal);
            float length = desired.Length();
            desired = length > 1e-5f ? desired / length : Vector3.Zero;
            float target = movementSettings.CurrentTargetSpeed;
            desired *= target;
            if (body.Velocity.LengthSquared() < target * target)
                body.AddForce(desired * SlopeMultiplier(), ForceMode.Impulse);
        }

        if (m_IsGrounded)
        {
            body.Drag = 5f;
            if (!ActiveElevator.IsAlive())
            {
                if (m_Jump)
                {
                    body.Drag = 0f;
                    var v = body.Velocity;
                    body.Velocity = new Vector3(v.X, 0f, v.Z);
                    body.AddForce(new Vector3(0f, movementSettings.JumpForce, 0f), ForceMode.Impulse);
                    m_Jumping = true;
                }
                else if (!m_Jumping && input == Vector2.Zero && body.Velocity.LengthSquared() < 1f)
                {
                    body.Sleep();
                }
            }
        }
        else if (!ActiveElevator.IsAlive())
        {
            body.Drag = 0f;
            if (m_PreviouslyGrounded && !m_Jumping) StickToGroundHelper();
        }
        m_Jump = false;
    }

    /// <summary>Turns the view; on the ground (or with air control) the body's momentum turns with it.</summary>
    public void RotateView()
    {
        if (!cam.IsAlive()) return;
        float oldYRotation = Mathf.ToEuler(Transform.Rotation).Y;
        mouseLook.LookRotation(Transform, cam!.Transform);
        if ((m_IsGrounded || advancedSettings.airControl) && m_RigidBody != null)
        {
            float turn = Mathf.ToEuler(Transform.Rotation).Y - oldYRotation;
            if (turn != 0f)
            {
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathf.Deg2Rad);
                m_RigidBody.Velocity = Vector3.Transform(m_RigidBody.Velocity, q);
            }
        }
    }

    /// <summary>Casts the capsule's lower sphere a little below the body to find ground and its normal.</summary>
    public void GroundCheck()
    {
        m_PreviouslyGrounded = m_IsGrounded;
        if (CastDown(advancedSettings.groundCheckDistance, out var hit))
        {
            m_IsGrounded = true;
            m_GroundContactNormal = hit.Normal;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundContactNormal = Vector3.UnitY;
        }
        if (!m_PreviouslyGrounded && m_IsGrounded && m_Jumping) m_Jumping = false;
    }

    /// <summary>The walking input ("Horizontal", "Vertical"); also picks the target speed.</summary>
    public Vector2 GetInput()
    {
        var input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        movementSettings.UpdateDesiredTargetSpeed(input);
        return input;
    }

    /// <summary>The push factor for the slope of the ground under the body.</summary>
    public float SlopeMultiplier()
    {
        float angle = Mathf.Angle(m_GroundContactNormal, Vector3.UnitY);
        var curve = movementSettings.SlopeCurveModifier;
        return curve != null ? curve.Evaluate(angle) : 1f;
    }

    /// <summary>Just after walking off an edge, keeps the body on a surface close below by flattening its velocity onto it.</summary>
    public void StickToGroundHelper()
    {
        if (m_RigidBody == null) return;
        if (!CastDown(advancedSettings.stickToGroundHelperDistance, out var hit)) return;
        if (MathF.Abs(Mathf.Angle(hit.Normal, Vector3.UnitY)) < 85f)
            m_RigidBody.Velocity = Mathf.ProjectOnPlane(m_RigidBody.Velocity, hit.Normal);
    }

    bool CastDown(float extra, out RaycastHit hit)
    {
        var capsule = m_Capsule;
        if (capsule == null) { hit = default; return false; }
        // A shell offset of 1 or more would leave no sphere to cast; a thin one stands in for it.
        float radius = MathF.Max(capsule.Radius * (1f - advancedSettings.shellOffset), 1e-3f);
        float length = capsule.Height / 2f - capsule.Radius + extra;
        return Physics.SphereCast(Transform.Position, radius, Vector3.UnitY * -1f, out hit, length,
            Physics.AllLayers, QueryTriggerInteraction.Ignore);
    }
}
