using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The look of the first-person body: turns the body about its up axis and the camera about its right
/// axis from the look axes, limits the camera's pitch, and keeps the desktop cursor locked while looking.
/// </summary>
[Serializable]
public sealed class MouseLook
{
    /// <summary>Degrees of yaw per unit of "Mouse X".</summary>
    public float XSensitivity = 2f;

    /// <summary>Degrees of pitch per unit of "Mouse Y".</summary>
    public float YSensitivity = 2f;

    /// <summary>
    /// The player's "invert vertical look" setting: pushing the mouse or the right stick forward (or a
    /// look finger upward) looks down. One flag for every body's look; kept in the preferences by the
    /// settings panel.
    /// </summary>
    public static bool InvertVertical { get => InvertVerticalSlot.Value; set => InvertVerticalSlot.Value = value; }
    static readonly StaticSlot<bool> InvertVerticalSlot = new(false);

    /// <summary>Degrees of pitch per unit of "Mouse Y" as the setting has it: negative with the look inverted.</summary>
    public float SignedYSensitivity => InvertVertical ? -YSensitivity : YSensitivity;

    /// <summary>Limit the camera's pitch to [<see cref="MinimumX"/>, <see cref="MaximumX"/>].</summary>
    public bool clampVerticalRotation = true;

    /// <summary>Lowest pitch in degrees (negative looks up).</summary>
    public float MinimumX = -90f;

    /// <summary>Highest pitch in degrees (positive looks down).</summary>
    public float MaximumX = 90f;

    /// <summary>Ease towards the target rotations instead of setting them.</summary>
    public bool smooth;

    /// <summary>Easing rate, per second.</summary>
    public float smoothTime = 5f;

    /// <summary>Manage the mouse cursor (desktop).</summary>
    public bool lockCursor = true;

    /// <summary>Wanted local rotation of the body.</summary>
    public Quaternion m_CharacterTargetRot = Quaternion.Identity;

    /// <summary>Wanted local rotation of the camera.</summary>
    public Quaternion m_CameraTargetRot = Quaternion.Identity;

    /// <summary>The cursor should be locked.</summary>
    public bool m_cursorIsLocked = true;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    public void LookRotation(Transform character, Transform camera)
    {
        float yRot = Input.GetAxis("Mouse X") * XSensitivity;
        float xRot = Input.GetAxis("Mouse Y") * SignedYSensitivity;

        m_CharacterTargetRot *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, yRot * Mathf.Deg2Rad);
        m_CameraTargetRot *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -xRot * Mathf.Deg2Rad);

        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);

        if (smooth)
        {
            float t = Mathf.Clamp01(smoothTime * Time.DeltaTime);
            character.LocalRotation = Quaternion.Slerp(character.LocalRotation, m_CharacterTargetRot, t);
            camera.LocalRotation = Quaternion.Slerp(camera.LocalRotation, m_CameraTargetRot, t);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }

        if (lockCursor) InternalLockUpdate();
    }

    public void SetCursorLock(bool value)
    {
        lockCursor = value;
        if (!lockCursor)
        {
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
        }
    }

    /// <summary>The free mouse's press went down on a widget (the joystick, the fire button), so its release keeps the cursor free.</summary>
    [NonSerialized] bool _pressOnWidget;

    /// <summary>The cursor was freed for an open panel in an earlier frame.</summary>
    [NonSerialized] bool _heldByPanel;

    /// <summary>
    /// While a panel of the level is open the cursor is free; Escape (or a pad's Start) frees it when
    /// the level has no settings panel to open; a click of the free mouse takes it back, unless the
    /// click went down on a widget: dragging the movement joystick or holding the fire button with the
    /// free mouse leaves the cursor free, as a finger would.
    /// </summary>
    public void InternalLockUpdate()
    {
        // A panel of the level (settings, shop, inventory, an outcome, a keypad) is open: the cursor is
        // free for its buttons and no click takes it back; closing the last panel locks it again.
        if (Ui.PanelSettings.PanelOpen)
        {
            _heldByPanel = true;
            m_cursorIsLocked = false;
            _pressOnWidget = false;
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
            return;
        }
        if (_heldByPanel)
        {
            _heldByPanel = false;
            m_cursorIsLocked = true;
        }

        if (!m_cursorIsLocked && Input.GetMouseButtonDown(0)) _pressOnWidget = PressLandsOnWidget();
        // With a settings panel in the scene, Escape opens it instead (and the panel frees the cursor).
        if (Input.GetButtonUp("Pause") && !Ui.PanelSettings.HandlesPause) m_cursorIsLocked = false;
        else if (Input.GetMouseButtonUp(0))
        {
            if (!_pressOnWidget) m_cursorIsLocked = true;
            _pressOnWidget = false;
        }

        if (m_cursorIsLocked)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
        }
        else
        {
            Cursor.LockState = CursorLockMode.None;
            Cursor.Visible = true;
        }
    }

    // Where this frame's first press of the left button went down; a widget there that takes the press.
    static bool PressLandsOnWidget()
    {
        var ui = InterfaceSystem.Current;
        if (ui == null) return false;
        var at = Input.MousePosition;
        foreach (var e in Input.Events)
        {
            if (e.Kind != InputEventKind.MouseDown || e.Button != 0) continue;
            at = e.Position;
            break;
        }
        return ui.TakesPointerAt(at);
    }

    /// <summary>
    /// Limits the pitch of a rotation: scaled so that w is 1, its x holds tan(pitch / 2), which is clamped
    /// to the allowed range. The result is not renormalised; setting it as a rotation does that.
    /// </summary>
    public Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        if (q.W == 0f || !Mathf.IsFinite(q)) return q;
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;

        float angleX = 2f * Mathf.Rad2Deg * MathF.Atan(q.X);
        angleX = Math.Clamp(angleX, MathF.Min(MinimumX, MaximumX), MathF.Max(MinimumX, MaximumX));
        q.X = MathF.Tan(0.5f * Mathf.Deg2Rad * angleX);
        return q;
    }
}
