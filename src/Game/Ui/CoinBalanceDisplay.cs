using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// Keeps the crystal balance in view on the menu: the number follows the store, and the whole line
/// steps aside while a shop is open, since the shop shows the balance itself.
/// </summary>
[RunsWhilePaused]
public class CoinBalanceDisplay : Behaviour
{
    /// <summary>The line to show or hide (the number's parent with its crystal).</summary>
    public SceneObject? line;

    public Text? amount;

    [NonSerialized] int _shown = int.MinValue;

    protected override void Update()
    {
        bool shopOpen = PanelShop.Instance.IsAlive();
        if (line.IsAlive() && line.ActiveSelf == shopOpen) line.SetActive(!shopOpen);
        if (shopOpen || !amount.IsAlive()) return;
        int balance = CrystalCoins.Balance;
        if (balance == _shown) return;
        _shown = balance;
        amount.SetNumber(balance);
    }
}
