using Nestbreaker.Engine;

namespace Nestbreaker.Game.Economy;

/// <summary>
/// The weapon shop panel. For now it only publishes itself, so the game counts as paused while a
/// shop exists; its rows, purchases and adverts come with the shop work.
/// </summary>
public class PanelShop : Behaviour
{
    /// <summary>The shop panel created last; a destroyed shop counts as absent.</summary>
    public static PanelShop? Instance;

    protected override void Awake() => Instance = this;
}
