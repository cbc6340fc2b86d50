using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Combat;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The touch screen's grenade button beside the fire button: a press throws the grenade in hand (through
/// the level's <see cref="GrenadeThrower"/>); its figure shows how many are left. It is dimmed while none
/// can be thrown and hidden while no grenade is in hand.
/// </summary>
public class GrenadeButton : Behaviour, IPointerDownHandler
{
    /// <summary>The figure of grenades left.</summary>
    public Text? countText;

    /// <summary>The button's face, dimmed while none are left.</summary>
    public Image? face;

    /// <summary>The face's alpha while grenades are left.</summary>
    public float faceAlpha = 0.85f;

    /// <summary>The part hidden while no grenade is in hand (the button's own object by default stays, so presses still land).</summary>
    public SceneObject? shownWithGrenade;

    public void OnPointerDown(PointerEventData eventData)
    {
        var thrower = GrenadeThrower.Instance;
        if (thrower.IsAlive()) thrower!.RequestThrow();
    }

    protected override void Update()
    {
        var player = PlayerController.Instance;
        int left = player.IsAlive() ? Math.Max(0, player!.grenades) : 0;
        bool inHand = GrenadeThrower.GrenadeInHand() != null;
        if (shownWithGrenade.IsAlive() && shownWithGrenade!.ActiveSelf != inHand) shownWithGrenade.SetActive(inHand);
        if (countText.IsAlive()) countText!.SetNumber(left);
        if (face.IsAlive()) face!.SetAlpha(left > 0 ? faceAlpha : faceAlpha * 0.4f);
    }
}
