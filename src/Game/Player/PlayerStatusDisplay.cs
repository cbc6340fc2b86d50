using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Draws the player's state on the display: the health bar and numbers, the spare packs and the pack in use,
/// and, while all ammunition is spent, the no-ammunition text and the free-ammunition panel (shown once,
/// hidden again when ammunition comes back).
/// </summary>
internal static class PlayerStatusDisplay
{
    public static void Show(PlayerController p)
    {
        if (p.healthBar.IsAlive()) p.healthBar!.FillAmount = p.health / 100f;
        long shownHealth = float.IsFinite(p.health) ? (long)MathF.Round(p.health, MidpointRounding.ToEven) : 0;
        if (p.healthPercentText.IsAlive()) p.healthPercentText!.SetNumber(shownHealth);
        if (p.healthPercentText2.IsAlive()) p.healthPercentText2!.SetNumber(shownHealth);
        if (p.ammoPacksText.IsAlive()) p.ammoPacksText!.SetNumber(p.ammoPacks);
        if (p.ammoFill.IsAlive()) p.ammoFill!.FillAmount = p.currentAmmo;

        if (p.currentAmmo <= 0f && p.ammoPacks <= 0f)
        {
            if (p.noAmmoText.IsAlive()) p.noAmmoText!.SetActive(true);
            if (!p.freeAmmoPanelShown)
            {
                if (p.freeAmmoPanel.IsAlive()) p.freeAmmoPanel!.SetState("Show");
                p.freeAmmoPanelShown = true;
            }
        }
        else
        {
            if (p.noAmmoText.IsAlive()) p.noAmmoText!.SetActive(false);
            if (p.freeAmmoPanelShown)
            {
                if (p.freeAmmoPanel.IsAlive()) p.freeAmmoPanel!.SetState("Hide");
                p.freeAmmoPanelShown = false;
            }
        }
    }
}
