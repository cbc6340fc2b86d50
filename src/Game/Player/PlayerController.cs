using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The player's own state in a level: health and ammunition and the parts of the display that show them.
/// Each frame <see cref="PlayerStatusDisplay"/> draws the state (and the free-ammunition panel when everything
/// is spent) and <see cref="PlayerTouchAxes"/> turns the touch screen into the walk and look axes;
/// <see cref="FreeAmmoOffer"/> answers the free-ammunition button.
/// </summary>
// Runs while the game is paused: it draws health and ammunition, and a finger lifted over a panel must still end its touch.
[RunsWhilePaused]
public class PlayerController : Behaviour
{
    /// <summary>Current health; 100 is full.</summary>
    public float health = 100f;

    /// <summary>Spare ammunition packs, in whole steps.</summary>
    public float ammoPacks = 5f;

    /// <summary>What is left of the pack in use: 1 full, 0 or less empty.</summary>
    public float currentAmmo = 1f;

    /// <summary>
    /// Grenades left to throw (the secondary weapon's ammunition); below 0 until the level's grenade thrower
    /// fills it with a full load of the grenade in hand. Ammunition packs fill it up again.
    /// </summary>
    public int grenades = -1;

    /// <summary>The screen's hit overlay, with the state "Damage".</summary>
    public Animator? damageAnimator;

    /// <summary>The movement joystick.</summary>
    public OnScreenJoystick? joystick;

    /// <summary>Fill shows health / 100.</summary>
    public Image? healthBar;

    /// <summary>Both show the health as a whole number.</summary>
    public Text? healthPercentText;

    public Text? healthPercentText2;

    /// <summary>Shows the spare packs.</summary>
    public Text? ammoPacksText;

    /// <summary>Fill shows what is left of the pack in use.</summary>
    public Image? ammoFill;

    /// <summary>Shown while the player is out of ammunition.</summary>
    public SceneObject? noAmmoText;

    /// <summary>The free-ammunition panel, with the states "Show" and "Hide".</summary>
    public Animator? freeAmmoPanel;

    /// <summary>"Show" was the last state asked of the free-ammunition panel.</summary>
    public bool freeAmmoPanelShown;

    /// <summary>The button on the free-ammunition panel.</summary>
    public Button? freeAmmoButton;

    /// <summary>Played by the in-level interface when the mission fails.</summary>
    public SoundSource? missionLostSound;

    /// <summary>Look gain of a finger or the right stick while the fire button is held (never of the mouse); the settings panel overwrites it.</summary>
    public static float _aimSpeed { get => AimSpeedSlot.Value; set => AimSpeedSlot.Value = value; }
    static readonly StaticSlot<float> AimSpeedSlot = new(0.03f);

    /// <summary>Look gain otherwise; the settings panel overwrites it.</summary>
    public static float _freeLookSpeed { get => FreeLookSpeedSlot.Value; set => FreeLookSpeedSlot.Value = value; }
    static readonly StaticSlot<float> FreeLookSpeedSlot = new(0.045f);

    /// <summary>The player of the current level; a destroyed one counts as absent.</summary>
    public static PlayerController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<PlayerController> InstanceSlot = new(ServiceLifetime.Scene);

    /// <summary>Finger id of the look finger; -1 when none.</summary>
    public int rightFingerId = -1;

    /// <summary>The look finger's movement over the last frame in screen pixels, or zero.</summary>
    public Vector2 lookInput;

    /// <summary>
    /// The part of <see cref="lookInput"/> that came from the locked mouse this frame. A mouse is not a
    /// finger: it turns at the look speed whether or not the fire button is held (the aim speed is for a
    /// finger that drags while it holds the fire button, and for the right stick).
    /// </summary>
    [NonSerialized] public Vector2 mouseLookInput;

    [NonSerialized] readonly PlayerTouchAxes _axes = new();
    [NonSerialized] PlayerHit _lastHit;
    [NonSerialized] int _hitCount;

    /// <summary>The last hit taken in this level (empty before the first).</summary>
    public PlayerHit LastHit => _lastHit;

    /// <summary>Hits taken in this level; the display compares it with what it has shown.</summary>
    public int HitCount => _hitCount;

    /// <summary>
    /// Notes a hit that has just lowered <see cref="health"/>: where it came from, the attacker and its
    /// cause, for the display's hit marks and the mission-failed panel's cause line.
    /// </summary>
    public void RecordHit(Vector3 from, Transform? source, string cause)
    {
        _lastHit = new PlayerHit(from, source, cause, Time.TimeSinceLevelLoad);
        _hitCount++;
    }

    /// <summary>The walk and look axes this player feeds.</summary>
    internal PlayerTouchAxes Axes => _axes;

    static readonly Func<int, bool> IgnoreLookFinger = pointerId =>
    {
        var player = Instance;
        return player.IsAlive() && player!.rightFingerId >= 0 && pointerId == player.rightFingerId;
    };

    protected override void Awake()
    {
        Instance = this;
        if (freeAmmoButton.IsAlive()) freeAmmoButton!.OnClick.AddListener(FreeAmmoOffer.Request);
        // A finger that already looks around cannot also take the movement joystick.
        OnScreenJoystick.IgnorePointer = IgnoreLookFinger;
    }

    protected override void Start()
    {
        if (!ShootButton.Instance.IsAlive()) return;
        _axes.Register();
    }

    protected override void Update()
    {
        PlayerStatusDisplay.Show(this);
        var shootButton = ShootButton.Instance;
        if (!shootButton.IsAlive()) return;
        _axes.Step(this, joystick.IsAlive() ? joystick : null, shootButton!.isOver ? _aimSpeed : _freeLookSpeed, _freeLookSpeed);
    }

    protected override void OnDestroy() => PlayerTouchAxes.Unregister();
}
