using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The player's own state in a level: health and ammunition, drawn on the display every frame, the
/// free-ammunition panel when everything is spent, and the touch screen turned into the walk and look
/// axes ("Horizontal", "Vertical" from the movement joystick, "Mouse X", "Mouse Y" from the look finger).
/// </summary>
public class PlayerController : Behaviour
{
    /// <summary>Current health; 100 is full.</summary>
    public float health = 100f;

    /// <summary>Spare ammunition packs, in whole steps.</summary>
    public float ammoPacks = 5f;

    /// <summary>What is left of the pack in use: 1 full, 0 or less empty.</summary>
    public float currentAmmo = 1f;

    /// <summary>The screen's hit overlay, with the state "Damage".</summary>
    public Animator? damageAnimator;

    /// <summary>The movement joystick.</summary>
    public OnScreenJoystick? joystick;

    [NonSerialized] internal VirtualAxis? m_HorizontalVirtualAxis;
    [NonSerialized] internal VirtualAxis? m_VerticalVirtualAxis;
    [NonSerialized] internal VirtualAxis? m_MouseX;
    [NonSerialized] internal VirtualAxis? m_MouseY;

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

    /// <summary>Look gain while the fire button is held; the settings panel overwrites it.</summary>
    public static float _aimSpeed = 0.03f;

    /// <summary>Look gain otherwise; the settings panel overwrites it.</summary>
    public static float _freeLookSpeed = 0.045f;

    /// <summary>The player of the current level; a destroyed one counts as absent.</summary>
    public static PlayerController? Instance;

    /// <summary>Finger id of the look finger; -1 when none.</summary>
    public int rightFingerId = -1;

    /// <summary>The look finger's movement over the last frame in screen pixels, or zero.</summary>
    public Vector2 lookInput;

    static readonly Func<int, bool> IgnoreLookFinger = pointerId =>
    {
        var player = Instance;
        return player.IsAlive() && player!.rightFingerId >= 0 && pointerId == player.rightFingerId;
    };

    protected override void Awake()
    {
        Instance = this;
        if (freeAmmoButton.IsAlive()) freeAmmoButton!.OnClick.AddListener(OnFreeAmmoButtonPressed);
        // A finger that already looks around cannot also take the movement joystick.
        OnScreenJoystick.IgnorePointer = IgnoreLookFinger;
    }

    protected override void Start()
    {
        if (!ShootButton.Instance.IsAlive()) return;
        m_HorizontalVirtualAxis = new VirtualAxis("Horizontal");
        VirtualInput.RegisterAxis(m_HorizontalVirtualAxis);
        m_VerticalVirtualAxis = new VirtualAxis("Vertical");
        VirtualInput.RegisterAxis(m_VerticalVirtualAxis);
        m_MouseX = new VirtualAxis("Mouse X");
        VirtualInput.RegisterAxis(m_MouseX);
        m_MouseY = new VirtualAxis("Mouse Y");
        VirtualInput.RegisterAxis(m_MouseY);
    }

    protected override void Update()
    {
        if (healthBar.IsAlive()) healthBar!.FillAmount = health / 100f;
        long shownHealth = float.IsFinite(health) ? (long)MathF.Round(health, MidpointRounding.ToEven) : 0;
        if (healthPercentText.IsAlive()) healthPercentText!.SetNumber(shownHealth);
        if (healthPercentText2.IsAlive()) healthPercentText2!.SetNumber(shownHealth);
        if (ammoPacksText.IsAlive()) ammoPacksText!.SetNumber(ammoPacks);
        if (ammoFill.IsAlive()) ammoFill!.FillAmount = currentAmmo;

        if (currentAmmo <= 0f && ammoPacks <= 0f)
        {
            if (noAmmoText.IsAlive()) noAmmoText!.SetActive(true);
            if (!freeAmmoPanelShown)
            {
                if (freeAmmoPanel.IsAlive()) freeAmmoPanel!.SetState("Show");
                freeAmmoPanelShown = true;
            }
        }
        else
        {
            if (noAmmoText.IsAlive()) noAmmoText!.SetActive(false);
            if (freeAmmoPanelShown)
            {
                if (freeAmmoPanel.IsAlive()) freeAmmoPanel!.SetState("Hide");
                freeAmmoPanelShown = false;
            }
        }

        var shootButton = ShootButton.Instance;
        if (!shootButton.IsAlive()) return;

        var stick = joystick.IsAlive() ? joystick : null;
        m_HorizontalVirtualAxis?.Update(stick?.Horizontal ?? 0f);
        m_VerticalVirtualAxis?.Update(stick?.Vertical ?? 0f);

        TouchStep(stick?.FingerId ?? -1);

        float gain = shootButton!.isOver ? _aimSpeed : _freeLookSpeed;
        m_MouseX?.Update(lookInput.X * gain);
        m_MouseY?.Update(lookInput.Y * gain);
    }

    /// <summary>Packs a watched ammunition video pays.</summary>
    public const int FreeAmmoPacks = 5;

    /// <summary>The free-ammunition button: a rewarded video for five packs, or the message that none is available.</summary>
    public void OnFreeAmmoButtonPressed()
    {
        Services.Analytics.Send(Services.AnalyticsEvents.GetAmmoGame);
        Log.Info("Watch ad");
        Services.AdsManagerMediation.OnRewardedVideoFinish = OnFreeAmmoVideoFinish;
        if (Services.AdsManagerMediation.ShowRewardedVideo()) return;
        var settings = Ui.PanelSettings.Instance;
        if (settings.IsAlive() && settings!.panelRewardNotAvailable.IsAlive()) settings.panelRewardNotAvailable!.SetActive(true);
    }

    /// <summary>
    /// The ammunition video's outcome: five packs and the reward message of the open shop (else of the
    /// settings panel), or the no-reward messages where the not-available message is set.
    /// </summary>
    public static void OnFreeAmmoVideoFinish(bool success)
    {
        var shop = Economy.PanelShop.Instance;
        var settings = Ui.PanelSettings.Instance;
        if (success)
        {
            var player = Instance;
            if (player.IsAlive()) player!.ammoPacks += FreeAmmoPacks;
            if (shop.IsAlive())
            {
                if (shop!.panelRewardNotAvailable.IsAlive()) shop.panelRewardNotAvailable!.SetActive(false);
                if (shop.panelAmmoReward.IsAlive()) shop.panelAmmoReward!.SetActive(true);
                return;
            }
            if (settings.IsAlive())
            {
                if (settings!.panelRewardNotAvailable.IsAlive()) settings.panelRewardNotAvailable!.SetActive(false);
                if (settings.panelReward.IsAlive()) settings.panelReward!.SetActive(true);
            }
            return;
        }
        if (shop.IsAlive() && shop!.panelRewardNotAvailable.IsAlive())
        {
            shop.panelRewardNotAvailable!.SetActive(false);
            if (shop.videoSkippedNoRewardPanel.IsAlive()) shop.videoSkippedNoRewardPanel!.SetActive(true);
        }
        if (settings.IsAlive() && settings!.panelRewardNotAvailable.IsAlive())
        {
            settings.panelRewardNotAvailable!.SetActive(false);
            if (settings.videoSkippedNoRewardPanel.IsAlive()) settings.videoSkippedNoRewardPanel!.SetActive(true);
        }
    }

    /// <summary>Picks the look finger among this frame's touches and takes its movement.</summary>
    void TouchStep(int joystickFingerId)
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            ref readonly var touch = ref touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (rightFingerId == -1 && touch.FingerId != joystickFingerId) rightFingerId = touch.FingerId;
                    break;
                case TouchPhase.Moved:
                    if (touch.FingerId == rightFingerId) lookInput = touch.DeltaPosition;
                    break;
                case TouchPhase.Stationary:
                    if (touch.FingerId == rightFingerId) lookInput = Vector2.Zero;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (touch.FingerId == rightFingerId)
                    {
                        rightFingerId = -1;
                        lookInput = Vector2.Zero;
                    }
                    break;
            }
        }
    }

    protected override void OnDestroy()
    {
        VirtualInput.UnregisterAxis("Horizontal");
        VirtualInput.UnregisterAxis("Vertical");
        VirtualInput.UnregisterAxis("Mouse X");
        VirtualInput.UnregisterAxis("Mouse Y");
    }
}
